using Zandrel.Engine;
using Zandrel.Engine.Widgets;

namespace Zandrel.Texts;

/// <summary>Keeps the placeholder of the node's <see cref="TextField"/> in the game's language.</summary>
public sealed class LocalizedPlaceholder(Localized text) : LanguageFollower
{
    protected override void Apply(Language language)
    {
        if (Node.Get<TextField>() is { } field)
        {
            field.Placeholder = text.In(language);
        }
    }
}
