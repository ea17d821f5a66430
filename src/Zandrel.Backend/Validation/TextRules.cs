using System.Globalization;
using System.Text;

namespace Zandrel.Backend.Validation;

/// <summary>Small checks shared by the identity and analytics inputs.</summary>
internal static class TextRules
{
    /// <summary>1 to <paramref name="maxLength"/> characters with no control, format or unassigned characters.</summary>
    public static bool IsPrintable(string? text, int maxLength)
    {
        if (string.IsNullOrEmpty(text) || text.Length > maxLength * 2) return false;
        var length = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            length++;
            if (rune == Rune.ReplacementChar) return false;
            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
                or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator) return false;
        }
        return length <= maxLength;
    }

    /// <summary>1 to <paramref name="maxLength"/> ASCII letters, digits and the given extra characters.</summary>
    public static bool IsToken(string? text, int maxLength, string extra)
    {
        if (string.IsNullOrEmpty(text) || text.Length > maxLength) return false;
        foreach (var c in text)
        {
            if (!char.IsAsciiLetterOrDigit(c) && !extra.Contains(c)) return false;
        }
        return true;
    }

    /// <summary>Lower-case hexadecimal of exactly <paramref name="length"/> digits.</summary>
    public static bool IsLowerHex(string? text, int length)
    {
        if (text is null || text.Length != length) return false;
        foreach (var c in text)
        {
            if (!char.IsAsciiDigit(c) && c is not (>= 'a' and <= 'f')) return false;
        }
        return true;
    }
}
