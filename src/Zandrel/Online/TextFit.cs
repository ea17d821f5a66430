using System.Globalization;

namespace Zandrel.Online;

/// <summary>Cuts a text to a width, ending it in "..." where letters had to go.</summary>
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
}
