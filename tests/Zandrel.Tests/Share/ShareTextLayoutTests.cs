/*
 * Checks ShareTextLayout's wrapping and line limit without a font or an engine, by handing Wrap
 * the class's own width estimate as its measuring function.
 */
using Zandrel.Share;

namespace Zandrel.Tests.Share;

public sealed class ShareTextLayoutTests
{
    private const float Font = 40f;

    private static float Width(string s) => ShareTextLayout.EstimateWidth(s, Font);

    [Theory]
    [InlineData("Zandrel 내 점수는 0점!!!\nGoogle PlayStore\nhttps://store.example.org/apps/details?id=org.example.zandrel&hl=ko\nApple AppStore\nhttps://store.example.org/kr/app/zandrel/id42", 820f)]
    [InlineData("QEV 다운받으세요!", 200f)]
    [InlineData("a few short words that go on and on past the edge of a narrow box", 300f)]
    [InlineData("averyveryverylongwordwithoutanyspacesatall", 150f)]
    [InlineData("두 줄\n\n사이에 빈 줄", 120f)]
    public void EveryLineFitsAndNothingIsLostButTheBreakingSpaces(string text, float width)
    {
        // Runs at one width per case; a word wider than the box has to be broken inside the word.
        var lines = ShareTextLayout.Wrap(text, width, Width);
        Assert.All(lines, l => Assert.True(Width(l) <= width, $"'{l}' is {Width(l)} wide"));
        static string Bare(string s) => s.Replace(" ", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal);
        Assert.Equal(Bare(text), Bare(string.Join('\n', lines)));
        // The comparison above strips newlines, so only this count notices a dropped blank line:
        // the last case needs at least three lines.
        Assert.True(lines.Count >= text.Split('\n').Length);
    }

    [Fact]
    public void TheTextsOwnLinesStayWhenTheyFit()
    {
        var text = "one\ntwo\n\nfour";
        Assert.Equal(["one", "two", "", "four"], ShareTextLayout.Wrap(text, 1000f, Width));
    }

    [Fact]
    public void HangulCountsWiderThanLatin()
    {
        Assert.True(Width("점수") > Width("ab"));
        // Each syllable counts as one full font size, 2 × 40 = 80.
        Assert.Equal(2 * Font, Width("점수"));
    }

    [Fact]
    public void TooManyLinesEndWithAnEllipsis()
    {
        // The last line allowed gives up its own ending for the dots, "second" becoming "sec...";
        // a list within the limit stays as it is.
        var limited = ShareTextLayout.Limit(["first", "second", "third"], 2);
        Assert.Equal(["first", "sec..."], limited);
        Assert.Equal(["a", "b"], ShareTextLayout.Limit(["a", "b"], 2));
    }
}
