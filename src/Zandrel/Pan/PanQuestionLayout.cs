using Zandrel.Engine;
using Zandrel.Engine.Widgets;

namespace Zandrel.Pan;

/// <summary>
/// Lays the question out on its board as one line, "a + b = c", centred, with even gaps however many digits the
/// numbers have; a line too wide for the board is set smaller. It works from the widths of the game's font
/// (a digit is 0.70 of the font size, "+" and "=" 0.83) and lays out again only when a number changes.
/// </summary>
public sealed class PanQuestionLayout : Component, IFrameTick
{
    public const float DigitWidth = 0.70f;
    public const float SignWidth = 0.83f;
    /// <summary>The gap on each side of a sign, as a share of the numbers' font size.</summary>
    public const float Gap = 0.16f;

    public TextLabel? valueA;
    public TextLabel? plus;
    public TextLabel? valueB;
    public TextLabel? equals;
    public TextLabel? valueAnswer;
    /// <summary>Font size of the numbers when the line fits; the signs are set at <see cref="signScale"/> of it.</summary>
    public float numberSize = 150f;
    public float signScale = 0.8f;
    /// <summary>The width the line may take, in layout units.</summary>
    public float maxWidth = 860f;

    private string? _a;
    private string? _b;
    private string? _answer;

    /// <summary>The line's width at a font size, for numbers of these lengths.</summary>
    public static float LineWidth(int aLength, int bLength, int answerLength, float size, float signScale) =>
        (size * DigitWidth * (aLength + bLength + answerLength)) + (2 * size * signScale * SignWidth) + (4 * size * Gap);

    protected override void Start() => Layout();

    public void FrameTick(float dt)
    {
        if (!ReferenceEquals(_a, valueA?.Text) || !ReferenceEquals(_b, valueB?.Text) || !ReferenceEquals(_answer, valueAnswer?.Text))
        {
            Layout();
        }
    }

    private void Layout()
    {
        if (valueA is null || plus is null || valueB is null || equals is null || valueAnswer is null)
        {
            return;
        }
        _a = valueA.Text;
        _b = valueB.Text;
        _answer = valueAnswer.Text;
        var size = numberSize;
        var width = LineWidth(_a.Length, _b.Length, _answer.Length, size, signScale);
        if (width > maxWidth)
        {
            size *= maxWidth / width;
            width = maxWidth;
        }
        var digit = size * DigitWidth;
        var sign = size * signScale * SignWidth;
        var gap = size * Gap;
        var x = -width / 2f;
        x = Place(valueA, x, digit * _a.Length, size) + gap;
        x = Place(plus, x, sign, size * signScale) + gap;
        x = Place(valueB, x, digit * _b.Length, size) + gap;
        x = Place(equals, x, sign, size * signScale) + gap;
        Place(valueAnswer, x, digit * _answer.Length, size);
    }

    /// <summary>Centres a label on its share of the line; returns where the share ends.</summary>
    private static float Place(TextLabel label, float left, float width, float size)
    {
        var node = label.Node;
        var p = node.LocalPosition;
        node.LocalPosition = p with { X = left + (width / 2f) };
        node.Size = node.Size with { X = Math.Max(width, size * DigitWidth) + 20f };
        label.FontSize = size;
        return left + width;
    }
}
