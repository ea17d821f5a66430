using System.Globalization;

namespace Zandrel.Engine.Widgets;

/// <summary>
/// Fits a text into a box with the host's measure of a line (<see cref="TextField.TextMeasure"/>): the font size
/// shrinks until the text fits on its lines, down to a smallest size; when it still does not fit, the text is broken
/// into two lines (at the space nearest the middle, else between two letters) at the largest size that fits them,
/// shrinking below the smallest size only when nothing else keeps it inside the box. A line is taken as
/// <see cref="LineHeightEms"/> of the font size tall (the game's font is a little under that).
/// </summary>
public static class TextFit
{
    public const string Ellipsis = "...";

    /// <summary>
    /// <paramref name="text"/> when it fits <paramref name="width"/>; else its longest start (whole letters, a letter
    /// with its marks never split) that fits with "..." after it, without a space before the dots. Nothing fits: "...".
    /// </summary>
    public static string Ellipsize(string text, float width, Func<string, float> measure)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(measure);
        if (text.Length == 0 || measure(text) <= width)
        {
            return text;
        }
        // Where each letter starts: a cut there keeps the letters before it whole.
        var starts = StringInfo.ParseCombiningCharacters(text);
        int low = 0, high = starts.Length - 1;
        while (low < high)
        {
            var mid = (low + high + 1) / 2;
            if (measure(text[..starts[mid]].TrimEnd() + Ellipsis) <= width)
            {
                low = mid;
            }
            else
            {
                high = mid - 1;
            }
        }
        var kept = text[..starts[low]].TrimEnd();
        return kept + Ellipsis;
    }

    public const float LineHeightEms = 1.2f;

    /// <summary>Size steps are this share of the starting size.</summary>
    private const float Step = 0.04f;

    /// <summary>The hard floor, as a share of the starting size, for text that fits no other way.</summary>
    private const float Floor = 0.3f;

    /// <summary>What to draw: the text (with a line feed where it was broken) and its font size.</summary>
    public readonly record struct Result(string Text, float FontSize);

    public static Result Fit(string text, float width, float height, float fontSize, float minFontSize, TextField.TextMeasure measure)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(measure);
        if (text.Length == 0 || !(fontSize > 0f) || !(width > 0f))
        {
            return new Result(text, fontSize);
        }
        var min = Math.Clamp(minFontSize, fontSize * Floor, fontSize);
        var step = fontSize * Step;
        var lines = text.Split('\n');
        for (var size = fontSize; size >= min - 0.01f; size -= step)
        {
            if (Fits(lines, size, width, height, measure))
            {
                return new Result(text, size);
            }
        }
        // A text of one line breaks into two; one with line feeds of its own keeps them.
        var broken = lines.Length == 1 && Break(text, min, measure) is { } two ? two : lines;
        var floor = fontSize * Floor;
        for (var size = fontSize; size > floor; size -= step)
        {
            if (Fits(broken, size, width, height, measure))
            {
                return new Result(string.Join('\n', broken), size);
            }
        }
        return new Result(string.Join('\n', broken), floor);
    }

    private static bool Fits(string[] lines, float size, float width, float height, TextField.TextMeasure measure)
    {
        if (lines.Length * size * LineHeightEms > height + 0.5f)
        {
            return false;
        }
        foreach (var line in lines)
        {
            if (measure(line, size) > width + 0.5f)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The two lines whose wider one is narrowest: split at a space when there is one, else between letters.</summary>
    private static string[]? Break(string text, float size, TextField.TextMeasure measure)
    {
        var cuts = new List<int>();
        for (var i = 1; i < text.Length - 1; i++)
        {
            if (text[i] == ' ')
            {
                cuts.Add(i);
            }
        }
        var atSpaces = cuts.Count > 0;
        if (!atSpaces)
        {
            var e = StringInfo.GetTextElementEnumerator(text);
            while (e.MoveNext())
            {
                if (e.ElementIndex > 0)
                {
                    cuts.Add(e.ElementIndex);
                }
            }
        }
        string[]? best = null;
        var bestWidth = float.MaxValue;
        foreach (var cut in cuts)
        {
            var first = text[..cut].TrimEnd();
            var second = text[(atSpaces ? cut + 1 : cut)..].TrimStart();
            if (first.Length == 0 || second.Length == 0)
            {
                continue;
            }
            var wider = MathF.Max(measure(first, size), measure(second, size));
            if (wider < bestWidth)
            {
                bestWidth = wider;
                best = [first, second];
            }
        }
        return best;
    }
}
