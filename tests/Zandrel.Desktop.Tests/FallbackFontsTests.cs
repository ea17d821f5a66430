/*
 * Checks which font face FallbackFonts picks for a character, and how FontconfigLookup words its
 * query and reads the reply. The face tests build a FallbackFonts from a list of shipped fonts, a
 * resolver and an optional machine lookup, then compare the Name of what FaceFor returns.
 * FakeSystemFonts plays the machine and records each question, so a test can also count the
 * lookups.
 */
using Zandrel.Desktop.Text;

namespace Zandrel.Desktop.Tests;

public sealed class FallbackFontsTests
{
    /// <summary>
    /// A null font means that no face may be found. Code points above U+FFFF, such as 0x20B9F, do
    /// not fit in a char, hence the int column.
    /// </summary>
    public static TheoryData<string, int, string?> Characters => new()
    {
        { "Latin with a diaeresis", 'ë', ShippedFonts.Latin },
        { "Latin with a ring", 'Å', ShippedFonts.Latin },
        { "sharp s", 'ß', ShippedFonts.Latin },
        { "Latin Extended-B", 0x01EB, ShippedFonts.Latin },
        { "Greek", 'Ω', ShippedFonts.Latin },
        { "Cyrillic", 'Ж', ShippedFonts.Latin },
        { "a Hangul syllable beyond the baked ones", '김', ShippedFonts.Hangul },
        { "a compatibility jamo", 'ㄱ', ShippedFonts.Hangul },
        { "Hiragana", 'あ', ShippedFonts.Cjk },
        { "Katakana", 'カ', ShippedFonts.Cjk },
        { "an ideograph of every set", '王', ShippedFonts.Cjk },
        { "a simplified ideograph", '们', ShippedFonts.Cjk },
        { "a Joyo kanji outside JIS X 0208", 0x20B9F, ShippedFonts.Cjk },
        { "a symbol in the CJK blocks that the CJK face lacks", 0x4DC0, ShippedFonts.Latin },
        { "Thai, which no shipped font has", 0x0E01, null },
        { "a private use code point", 0x10FFFD, null },
    };

    [Theory]
    [MemberData(nameof(Characters))]
    public void Each_character_comes_from_the_shipped_font_of_its_script(string what, int codepoint, string? font)
    {
        var fonts = new FallbackFonts(FallbackFonts.Shipped, ShippedFonts.Resolve, system: null, log: null);

        var face = fonts.FaceFor(codepoint);

        // Two nulls compare equal, so this also passes the rows that expect no font.
        Assert.True(font == face?.Name, $"{what} (U+{codepoint:X4}) came from {face?.Name ?? "no font"}, not {font ?? "no font"}.");
    }

    [Fact]
    public void A_character_no_shipped_font_has_comes_from_the_machine_and_its_font_serves_the_next_ones()
    {
        var system = new FakeSystemFonts(new SystemFontFile(ShippedFonts.Require(ShippedFonts.Hangul), 0));
        // Only the Latin font is listed, so a Hangul syllable has to go to the machine.
        var latinOnly = new[] { FallbackFonts.Shipped.Single(f => f.Resource == ShippedFonts.Latin) };
        var fonts = new FallbackFonts(latinOnly, ShippedFonts.Resolve, system, log: null);

        Assert.Equal(ShippedFonts.Require(ShippedFonts.Hangul), fonts.FaceFor('김')?.Name);
        Assert.Same(fonts.FaceFor('김'), fonts.FaceFor('철'));
        // Three calls for '김' and one for '철' led to a single question: the face found first is
        // reused.
        Assert.Equal(['김'], system.Asked);
    }

    [Fact]
    public void A_machine_font_that_lacks_the_character_draws_none_of_it()
    {
        // The fake gives the Latin font for any character, even one that font cannot draw.
        var system = new FakeSystemFonts(new SystemFontFile(ShippedFonts.Require(ShippedFonts.Latin), 0));
        var fonts = new FallbackFonts([], ShippedFonts.Resolve, system, log: null);

        Assert.Null(fonts.FaceFor('김'));
        Assert.Equal(ShippedFonts.Require(ShippedFonts.Latin), fonts.FaceFor('A')?.Name);
    }

    [Fact]
    public void A_missing_shipped_font_leaves_its_characters_to_the_others()
    {
        // The resolver returns null for the Hangul font alone, and with no machine lookup nothing
        // else can supply '김'.
        var fonts = new FallbackFonts(FallbackFonts.Shipped, r => r == ShippedFonts.Hangul ? null : ShippedFonts.Resolve(r), system: null, log: null);

        Assert.Null(fonts.FaceFor('김'));
        Assert.Equal(ShippedFonts.Cjk, fonts.FaceFor('王')?.Name);
    }

    [Fact]
    public void The_machine_is_asked_about_a_bounded_number_of_characters()
    {
        var system = new FakeSystemFonts(null);
        var fonts = new FallbackFonts([], ShippedFonts.Resolve, system, log: null);

        // Each code point is new and goes past the empty shipped list, so only the limit can stop
        // the questions at half of them.
        for (var cp = 0x0E01; cp < 0x0E01 + (2 * FallbackFonts.MaxSystemLookups); cp++)
        {
            Assert.Null(fonts.FaceFor(cp));
        }

        Assert.Equal(FallbackFonts.MaxSystemLookups, system.Asked.Count);
    }

    /// <summary>
    /// The first line of the output is the path and the second the face index. An empty index reads
    /// as 0; an empty or relative path gives no file, and then the index column is not compared.
    /// </summary>
    public static TheoryData<string, string?, int> FcMatchAnswers => new()
    {
        { "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc\n2\n", "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc", 2 },
        { "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf\n0\n", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", 0 },
        { "/fonts/a font.ttf\n\n", "/fonts/a font.ttf", 0 },
        { "", null, 0 },
        { "\n0\n", null, 0 },
        { "relative.ttf\n0\n", null, 0 },
    };

    [Theory]
    [MemberData(nameof(FcMatchAnswers))]
    public void Fc_match_answers_are_read_as_a_file_and_a_face_index(string output, string? path, int index)
    {
        var file = FontconfigLookup.Parse(output);

        Assert.Equal(path, file?.Path);
        if (path is not null)
        {
            Assert.Equal(index, file!.Value.Index);
        }
    }

    [Fact]
    public void Fc_match_is_asked_for_a_bold_outline_face_holding_the_character()
    {
        // '가' is U+AC00, passed as lower-case hex. The doubled backslash hands fc-match a literal
        // \n to expand, which puts file and index on the separate lines that Parse reads.
        Assert.Equal(["-f", "%{file}\\n%{index}\\n", "sans-serif:weight=bold:outline=True:color=False:charset=ac00"], FontconfigLookup.Arguments('가'));
    }

    private sealed class FakeSystemFonts(SystemFontFile? answer) : ISystemFonts
    {
        public List<int> Asked { get; } = [];

        public SystemFontFile? Find(int codepoint)
        {
            // Recorded before answering, so questions that find nothing count too.
            Asked.Add(codepoint);
            return answer;
        }
    }
}
