using System.Globalization;

namespace Zandrel.Texts;

/// <summary>The languages the game's screens are written in.</summary>
public enum Language
{
    English,
    Korean,
}

/// <summary>Language codes as the command line, the settings file and the system locale spell them.</summary>
public static class Languages
{
    /// <summary>"en" or "ko": the code kept in the settings file.</summary>
    public static string Code(Language language) => language == Language.Korean ? "ko" : "en";

    /// <summary>
    /// Reads "en", "ko", "english", "korean", or a locale name ("ko_KR.UTF-8", "ko-KR", "en_GB"), in any case.
    /// Anything else is not a language of the game.
    /// </summary>
    public static bool TryParse(string? text, out Language language)
    {
        language = Language.English;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }
        var code = text.Trim();
        var cut = code.IndexOfAny(['_', '-', '.', '@']);
        if (cut >= 0)
        {
            code = code[..cut];
        }
        switch (code.ToUpperInvariant())
        {
            case "EN":
            case "ENGLISH":
                language = Language.English;
                return true;
            case "KO":
            case "KOREAN":
                language = Language.Korean;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// The language for a system locale: Korean for a Korean locale, English for every other one. On Linux the
    /// locale is read the way C programs read it (LC_ALL, then LC_MESSAGES, then LANG), since .NET's culture falls
    /// back to the invariant one when ICU is missing.
    /// </summary>
    public static Language FromSystem(Func<string, string?>? environment = null, CultureInfo? culture = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        foreach (var name in (string[])["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = environment(name);
            if (!string.IsNullOrEmpty(value))
            {
                return TryParse(value, out var fromEnvironment) ? fromEnvironment : Language.English;
            }
        }
        culture ??= CultureInfo.CurrentUICulture;
        return culture.TwoLetterISOLanguageName == "ko" ? Language.Korean : Language.English;
    }
}
