using System.Globalization;
using System.Text;

namespace Zandrel.Backend.Validation;

/// <summary>
/// Display names on the leaderboard: 3 to 25 characters after NFC normalisation; letters and digits of any
/// script (with their combining marks), single spaces inside, and . _ - . Everything else (markup, quotes,
/// control and format characters, symbols) is refused.
/// </summary>
internal static class DisplayNameRules
{
    public const int MinLength = 3;
    public const int MaxLength = 25;

    /// <summary>The name as stored (NFC), or null with the reason it is refused.</summary>
    public static string? Check(string? candidate, out string problem)
    {
        problem = "";
        if (candidate is null)
        {
            problem = "DisplayName is required.";
            return null;
        }
        if (candidate.Length > MaxLength * 4)
        {
            problem = $"DisplayName must be {MinLength} to {MaxLength} characters long.";
            return null;
        }
        string name;
        try
        {
            name = candidate.Normalize(NormalizationForm.FormC);
        }
        catch (ArgumentException)
        {
            problem = "DisplayName is not valid Unicode text.";
            return null;
        }

        var length = 0;
        var previous = default(Rune?);
        foreach (var rune in name.EnumerateRunes())
        {
            length++;
            if (!IsAllowed(rune, previous))
            {
                problem = "DisplayName may hold only letters, digits, single spaces and . _ -";
                return null;
            }
            previous = rune;
        }
        if (length < MinLength || length > MaxLength)
        {
            problem = $"DisplayName must be {MinLength} to {MaxLength} characters long.";
            return null;
        }
        if (name[0] == ' ' || name[^1] == ' ')
        {
            problem = "DisplayName may not start or end with a space.";
            return null;
        }
        return name;
    }

    private static bool IsAllowed(Rune rune, Rune? previous)
    {
        if (Rune.IsLetterOrDigit(rune)) return true;
        if (rune.Value is '.' or '_' or '-') return true;
        if (rune.Value == ' ') return previous is { Value: not ' ' };
        // Combining marks belong to the letter before them (Devanagari, Thai, ...).
        var category = Rune.GetUnicodeCategory(rune);
        return category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark
            && previous is { } p && (Rune.IsLetter(p) || IsMark(p));
    }

    private static bool IsMark(Rune rune) =>
        Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark;
}
