using Zandrel.Engine.Rendering;
using Zandrel.Engine.Tests.Support;
using Zandrel.Engine.Widgets;

namespace Zandrel.Engine.Tests;

/// <summary>A label fitted into its box with the host's measure: every letter half an em wide, a wide one (Hangul) a full em.</summary>
public sealed class TextLabelFitTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    private static float Measure(string text, float size) =>
        text.Sum(c => c is >= '\uAC00' and <= '\uD7A3' ? 1f : 0.5f) * size;

    private TextLabel Boot(string text, float width, float height, float fontSize, bool fit = true, bool measure = true, float min = 0f)
    {
        if (measure)
        {
            _t.Engine.Services.Set<TextField.TextMeasure>(Measure);
        }
        TextLabel label = null!;
        _t.Boot(root => label = root.CreateChild("Label", 0, 0, width, height).Add(new TextLabel
        {
            Text = text,
            FontSize = fontSize,
            FitToBox = fit,
            MinFontSize = min,
        }));
        _t.Host.Step();
        return label;
    }

    public static TheoryData<string, float, float, float, string, float> Cases => new()
    {
        // text, box width and height, font size: the text drawn and its size.
        { "PLAY", 400, 100, 40, "PLAY", 40 },                                  // fits as it is
        { "NEXT STAGE", 200, 60, 40, "NEXT STAGE", 40 },                        // exactly as wide as the box
        { "NEXT STAGE", 180, 60, 40, "NEXT STAGE", 35.2f },                     // a little smaller
        { "Authentication failed.", 300, 100, 40, "Authentication failed.", 27.2f }, // smaller, still above the smallest size
        { "Authentication failed.", 200, 100, 40, "Authentication\nfailed.", 27.2f }, // too long even at the smallest size: two lines
        { "스테이지 다시 하기", 200, 100, 40, "스테이지\n다시 하기", 40 },          // Korean, broken at the space nearest the middle
        { "일시정지중입니다", 180, 100, 40, "일시정지\n중입니다", 40 },              // no space: broken between letters, in the middle
        { "A long text that fits nowhere at all", 100, 30, 40, "A long text that\nfits nowhere at all", 12f }, // the hard floor
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ATextTooBigForItsBoxShrinksThenBreaksIntoTwoLines(string text, float width, float height, float fontSize, string shown, float size)
    {
        var label = Boot(text, width, height, fontSize);
        Assert.Equal(shown, label.ShownText);
        Assert.Equal(size, label.ShownFontSize, 2);
        Assert.Equal(text, label.Text);
        var drawn = Assert.Single(_t.Engine.SceneDrawList.Commands.ToArray(), c => c.Kind == DrawKind.Text);
        Assert.Equal((shown, size), (drawn.Text, MathF.Round(drawn.FontSize, 2)));
        var lines = shown.Split('\n');
        if (size > fontSize * 0.3f)
        {
            Assert.All(lines, l => Assert.True(Measure(l, label.ShownFontSize) <= width + 0.5f, l));
            Assert.True(lines.Length * label.ShownFontSize * TextFit.LineHeightEms <= height + 0.5f);
        }
    }

    [Fact]
    public void ANewTextIsFittedAgainAndTheMinimumSizeIsKept()
    {
        var label = Boot("OK", 200, 60, 40, min: 36f);
        Assert.Equal(("OK", 40f), (label.ShownText, label.ShownFontSize));
        label.Text = "NEXT STAGE!";
        Assert.Equal("NEXT\nSTAGE!", label.ShownText);
        Assert.Equal(24f, label.ShownFontSize, 2);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void WithoutFittingOrWithoutAMeasureTheTextIsDrawnAsItIs(bool fit, bool measure)
    {
        var label = Boot("Authentication failed.", 100, 40, 40, fit, measure);
        Assert.Equal(("Authentication failed.", 40f), (label.ShownText, label.ShownFontSize));
    }
}
