using System.Collections.Frozen;
using Zandrel.Texts;

namespace Zandrel.Online;

/// <summary>
/// Country names for the leaderboard, in English and Korean, for every ISO 3166-1 alpha-2 code (CountryNames.tsv,
/// built into the game from Unicode CLDR by tools/countries/make-country-names.py). .NET's own region names are no use
/// here: they come in the system's language only, and not at all where ICU is missing.
/// </summary>
public static class CountryNames
{
    private const string Resource = "Zandrel.Online.CountryNames.tsv";

    private static readonly Lazy<FrozenDictionary<string, Localized>> Table = new(Load);

    /// <summary>How many countries the table names.</summary>
    public static int Count => Table.Value.Count;

    /// <summary>
    /// The name of the country a leaderboard entry reports, in <paramref name="language"/>; empty for "NoCountry", an
    /// empty code and anything that is no country code. A well-formed code the table lacks (one assigned after it was
    /// made) shows as the code itself.
    /// </summary>
    public static string Name(string? code, Language language)
    {
        if (code is not { Length: 2 } || !char.IsAsciiLetter(code[0]) || !char.IsAsciiLetter(code[1]))
        {
            return string.Empty;
        }
        var upper = code.ToUpperInvariant();
        return Table.Value.TryGetValue(upper, out var name) ? name.In(language) : upper;
    }

    private static FrozenDictionary<string, Localized> Load()
    {
        using var stream = typeof(CountryNames).Assembly.GetManifestResourceStream(Resource)
            ?? throw new InvalidOperationException($"The game is built without its country names ({Resource}).");
        using var reader = new StreamReader(stream);
        var names = new Dictionary<string, Localized>(StringComparer.Ordinal);
        while (reader.ReadLine() is { } line)
        {
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }
            var parts = line.Split('\t');
            if (parts.Length != 3)
            {
                throw new InvalidDataException($"{Resource}: the line '{line}' is not a code, an English and a Korean name.");
            }
            names[parts[0]] = new Localized(parts[1], parts[2]);
        }
        return names.ToFrozenDictionary(StringComparer.Ordinal);
    }
}
