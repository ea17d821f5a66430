using Zandrel.Engine;

namespace Zandrel.Texts;

/// <summary>
/// The language the screens are drawn in, on the engine's services. The host chooses the first one (the command
/// line, the remembered choice, or the system locale) and says how a choice is remembered; the title's settings
/// change it, and every <see cref="LocalizedText"/> follows at once.
/// </summary>
public sealed class GameLanguage(Language initial, Action<Language>? remember = null)
{
    public Language Current { get; private set; } = initial;

    /// <summary>Raised after <see cref="Current"/> changes.</summary>
    public event Action<Language>? Changed;

    public string this[Localized text] => text.In(Current);

    public string Format(Localized text, params object?[] args) => text.Format(Current, args);

    /// <summary>The player's choice: drawn at once and remembered for the next start.</summary>
    public void Choose(Language language)
    {
        if (language == Current)
        {
            return;
        }
        Current = language;
        remember?.Invoke(language);
        Changed?.Invoke(language);
    }

    /// <summary>The engine's language; English (not remembered) when the host set none, as in most tests.</summary>
    public static GameLanguage Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var language = engine.Services.Find<GameLanguage>();
        if (language is null)
        {
            language = new GameLanguage(Language.English);
            engine.Services.Set(language);
        }
        return language;
    }
}
