using Zandrel.Engine;

namespace Zandrel.Texts;

/// <summary>
/// A component that shows something in the game's language: <see cref="Apply"/> runs when it is added and again
/// whenever the player chooses another language, until the component goes.
/// </summary>
public abstract class LanguageFollower : Component
{
    private GameLanguage? _language;

    /// <summary>The language now (English before the component is added).</summary>
    protected Language Current => _language?.Current ?? Language.English;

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

    /// <summary>Shows the node's text or picture in <paramref name="language"/>.</summary>
    protected abstract void Apply(Language language);
}
