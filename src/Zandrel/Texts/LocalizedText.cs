using Zandrel.Engine;
using Zandrel.Engine.Widgets;

namespace Zandrel.Texts;

/// <summary>
/// Keeps the node's <see cref="TextLabel"/> in the game's language: the text is set when the component is added
/// and again whenever the player chooses another language. A text made from game state (a score, a stage number)
/// is a <see cref="Func{Language, String}"/> instead.
/// </summary>
public sealed class LocalizedText : Component
{
    private readonly Func<Language, string> _text;
    private GameLanguage? _language;

    public LocalizedText(Localized text) => _text = text.In;

    public LocalizedText(Func<Language, string> text) => _text = text ?? throw new ArgumentNullException(nameof(text));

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

    /// <summary>Sets the label's text now (a text made from game state calls this when the state changes).</summary>
    public void Refresh()
    {
        if (_language is not null)
        {
            Apply(_language.Current);
        }
    }

    private void Apply(Language language)
    {
        if (Node.Get<TextLabel>() is { } label)
        {
            label.Text = _text(language);
        }
    }
}
