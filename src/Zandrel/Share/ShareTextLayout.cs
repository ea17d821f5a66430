using System.Globalization;
using Zandrel.Engine;
using Zandrel.Engine.Widgets;

namespace Zandrel.Share;

/// <summary>
/// Breaks shared text into lines that fit a width: at spaces where it can, inside a word (a web address) where a
/// word alone is too wide; the text's own line feeds stay. Widths come from the host's font measure when it
/// registered one (<see cref="TextField.TextMeasure"/>), else from an estimate that counts Hangul and other wide
/// letters as a full em and the rest as a little more than half.
/// </summary>
public static class ShareTextLayout
{
    private const float NarrowAdvance = 0.64f;

    public static Func<string, float> MeasureFor(GameEngine engine, float fontSize)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.Find<TextField.TextMeasure>() is { } measure
            ? text => measure(text, fontSize)
            : text => EstimateWidth(text, fontSize);
    }

    public static float EstimateWidth(string text, float fontSize)
    {
        ArgumentNullException.ThrowIfNull(text);
        var ems = 0f;
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext())
        {
            var cp = char.ConvertToUtf32(text, e.ElementIndex);
            ems += IsWide(cp) ? 1f : NarrowAdvance;
        }
        return ems * fontSize;
    }

    /// <summary>The lines of <paramref name="text"/>, each at most <paramref name="maxWidth"/> wide (a single letter wider
    /// than that makes a line of its own).</summary>
    public static List<string> Wrap(string text, float maxWidth, Func<string, float> width)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(width);
        var lines = new List<string>();
        foreach (var raw in text.Split('\n'))
        {
            var paragraph = raw.TrimEnd('\r');
            if (width(paragraph) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }
            var current = string.Empty;
            foreach (var word in paragraph.Split(' '))
            {
                var joined = current.Length == 0 ? word : current + " " + word;
                if (width(joined) <= maxWidth)
                {
                    current = joined;
                    continue;
                }
                if (current.Length > 0)
                {
                    lines.Add(current);
                }
                current = word;
                while (current.Length > 0 && width(current) > maxWidth)
                {
                    var cut = LongestFittingPrefix(current, maxWidth, width);
                    lines.Add(current[..cut]);
                    current = current[cut..];
                }
            }
            lines.Add(current);
        }
        return lines;
    }

    /// <summary>At most <paramref name="maxLines"/> lines; the last one shown ends in "..." when some are left out.</summary>
    public static List<string> Limit(List<string> lines, int maxLines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        if (lines.Count <= Math.Max(1, maxLines))
        {
            return lines;
        }
        var kept = lines.GetRange(0, Math.Max(1, maxLines));
        var last = kept[^1];
        kept[^1] = (last.Length > 3 ? last[..^3] : last) + "...";
        return kept;
    }

    private static int LongestFittingPrefix(string word, float maxWidth, Func<string, float> width)
    {
        var best = StringInfo.GetNextTextElementLength(word);
        var e = StringInfo.GetTextElementEnumerator(word);
        while (e.MoveNext())
        {
            var end = e.ElementIndex + ((string)e.Current).Length;
            if (width(word[..end]) > maxWidth)
            {
                break;
            }
            best = end;
        }
        return best;
    }

    private static bool IsWide(int cp) =>
        cp is (>= 0x1100 and <= 0x11FF) or (>= 0x2E80 and <= 0x9FFF) or (>= 0xA960 and <= 0xA97F)
            or (>= 0xAC00 and <= 0xD7FF) or (>= 0xF900 and <= 0xFAFF) or (>= 0xFF00 and <= 0xFF60) or (>= 0x20000 and <= 0x3FFFF);
}
