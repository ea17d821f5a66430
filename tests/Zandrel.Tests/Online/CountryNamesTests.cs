/*
 * Checks the lookup that turns a two-letter country code and a language into the name shown to the
 * player. One test walks through codes of good and bad form, the other checks the size of the
 * table and samples its entries.
 */
using Zandrel.Online;
using Zandrel.Texts;

namespace Zandrel.Tests.Online;

public sealed class CountryNamesTests
{
    /// <summary>
    /// Letter case does not matter, as "se" shows. Null, empty, a wrong length or a digit gives an
    /// empty string, while two unknown letters come back as they are.
    /// </summary>
    [Theory]
    [InlineData("KR", Language.English, "South Korea")]
    [InlineData("KR", Language.Korean, "한국")]
    [InlineData("se", Language.English, "Sweden")]
    [InlineData("JP", Language.Korean, "일본")]
    [InlineData("US", Language.English, "United States")]
    [InlineData("HK", Language.English, "Hong Kong")]
    [InlineData("XK", Language.Korean, "코소보")]
    [InlineData("QQ", Language.English, "QQ")]  // well formed, but no country the table knows: the code itself
    [InlineData("NoCountry", Language.English, "")]
    [InlineData("", Language.Korean, "")]
    [InlineData(null, Language.English, "")]
    [InlineData("1A", Language.English, "")]
    [InlineData("K", Language.English, "")]
    public void A_code_shows_as_the_countrys_name_in_the_game_language(string? code, Language language, string expected)
    {
        Assert.Equal(expected, CountryNames.Name(code, language));
    }

    [Fact]
    public void The_table_names_every_country_of_ISO_3166_in_both_languages()
    {
        // 249 countries of ISO 3166-1 and Kosovo, which devices report as XK.
        Assert.Equal(250, CountryNames.Count);
        foreach (var code in (string[])["AD", "AQ", "CI", "GB", "NZ", "ZW"])
        {
            // An unknown code is returned unchanged, so a result that differs from the code proves
            // that the table has an entry.
            Assert.NotEqual(code, CountryNames.Name(code, Language.English));
            Assert.NotEqual(code, CountryNames.Name(code, Language.Korean));
            // The range spans the Hangul syllables, so one such character shows the name is
            // written in Korean.
            Assert.Contains(CountryNames.Name(code, Language.Korean), c => c is >= '\uAC00' and <= '\uD7A3');
        }
    }
}
