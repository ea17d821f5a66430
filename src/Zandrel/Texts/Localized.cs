using System.Globalization;

namespace Zandrel.Texts;

/// <summary>
/// A text the player reads, in every language of the game. Texts with placeholders ("{0}") are filled with
/// <see cref="Format"/>. Log lines are never localized: they stay as they are in every language.
/// </summary>
public readonly record struct Localized(string English, string Korean)
{
    public string In(Language language) => language == Language.Korean ? Korean : English;

    public string Format(Language language, params object?[] args) =>
        string.Format(CultureInfo.InvariantCulture, In(language), args);
}
