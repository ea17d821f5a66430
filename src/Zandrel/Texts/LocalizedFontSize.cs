using Zandrel.Engine.Widgets;

namespace Zandrel.Texts;

/// <summary>
/// Sets the node's <see cref="TextLabel"/> font size by the game's language, for a label whose Korean text is so
/// much shorter than the English that it would look lost at the English size (a mode's name on its pill).
/// </summary>
public sealed class LocalizedFontSize(float english, float korean) : LanguageFollower
{
    protected override void Apply(Language language)
    {
        if (Node.Get<TextLabel>() is { } label)
        {
            label.FontSize = language == Language.Korean ? korean : english;
            label.OutlineWidth = label.OutlineWidth > 0f ? Math.Max(2f, label.FontSize / 14f) : 0f;
        }
    }
}
