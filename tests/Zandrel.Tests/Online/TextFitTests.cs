/*
 * Checks how TextFit.Ellipsize shortens a text, using a measure that counts text elements, so a
 * width of 10 means ten letters: "Maximil" and three dots.
 */
using System.Globalization;
using Zandrel.Engine.Widgets;

namespace Zandrel.Tests.Online;

public sealed class TextFitTests
{
    /// <summary>Every letter (with its marks) one unit wide.</summary>
    private static float Letters(string text) => new StringInfo(text).LengthInTextElements;

    [Theory]
    [InlineData("Short", 10f, "Short")]
    [InlineData("Exactly10!", 10f, "Exactly10!")]
    [InlineData("Maximilian Alexander", 10f, "Maximil...")]
    [InlineData("Max Alexander", 7f, "Max...")]  // no space before the dots
    [InlineData("Nguyê\u0303n Văn An", 8f, "Nguyê\u0303...")]  // a letter keeps its marks
    [InlineData("김철수김철수김철수", 5f, "김철...")]
    [InlineData("Anything", 2f, "...")]
    [InlineData("", 0f, "")]
    public void A_text_wider_than_its_room_ends_in_dots_and_fits(string text, float width, string expected)
    {
        var fitted = TextFit.Ellipsize(text, width, Letters);
        Assert.Equal(expected, fitted);
        // The dots are not cut further: at width 2 the result "..." still measures 3, hence the
        // floor of 3.
        Assert.True(Letters(fitted) <= Math.Max(width, 3f));
    }
}
