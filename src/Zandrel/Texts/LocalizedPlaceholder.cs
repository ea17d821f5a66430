using Zandrel.Engine;
using Zandrel.Engine.Widgets;

namespace Zandrel.Texts;

/// <summary>Keeps the placeholder of the node's <see cref="TextField"/> in the game's language.</summary>
public sealed class LocalizedPlaceholder(Localized text) : Component
{
    private GameLanguage? _language;

    protected override void Created()
    {
        _language = GameLanguage.Of(Engine);
        _language.Changed += Apply;
        Apply(_language.Current);
    }

    protected override void Removed()
    {
        _language?.Changed -= Apply;
        _language = null;
    }

    private void Apply(Language language)
    {
        if (Node.Get<TextField>() is { } field)
        {
            field.Placeholder = text.In(language);
        }
    }
}
