using Zandrel.Engine.Widgets;

namespace Zandrel.Texts;

/// <summary>
/// Keeps the node's <see cref="TextLabel"/> in the game's language: the text is set when the component is added
/// and again whenever the player chooses another language. A text made from game state (a score, a stage number)
/// is a <see cref="Func{Language, String}"/> instead.
/// </summary>
public sealed class LocalizedText : LanguageFollower
{
    private readonly Func<Language, string> _text;

    public LocalizedText(Localized text) => _text = text.In;

    public LocalizedText(Func<Language, string> text) => _text = text ?? throw new ArgumentNullException(nameof(text));

    /// <summary>Sets the label's text now (a text made from game state calls this when the state changes).</summary>
    public void Refresh()
    {
        if (IsCreated && !IsRemoved)
        {
            Apply(Current);
        }
    }

    protected override void Apply(Language language)
    {
        if (Node.Get<TextLabel>() is { } label)
        {
            label.Text = _text(language);
        }
    }
}
