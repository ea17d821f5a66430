using System.Globalization;
using System.Text;

namespace Zandrel.Contracts;

/// <summary>
/// What a leaderboard display name may be; the game checks a name with these rules before it sends it, and the
/// backend checks every name it receives with the same rules.
/// <para>
/// After NFC normalisation: <see cref="MinLength"/> to <see cref="MaxLength"/> code points; letters and digits of any
/// script, at least one letter; combining marks only after a letter, at most <see cref="MaxMarksPerLetter"/> on one
/// letter; single spaces between words; and <c>. _ -</c>. No default-ignorable code point (<see cref="DefaultIgnorable"/>:
/// fillers, zero-width spaces and joiners, bidi controls, variation selectors, tags) and nothing else (symbols, emoji,
/// punctuation, control and format characters, other spaces).
/// </para>
/// </summary>
public static class DisplayNameRules
{
    /// <summary>The "error" code of the backend's answer that refuses a display name (HTTP 400).</summary>
    public const string ErrorCode = "InvalidDisplayName";

    public const int MinLength = 3;
    public const int MaxLength = 25;

    /// <summary>
    /// The most combining marks one letter may carry: enough for Vietnamese, Indic and Thai syllables (two at most
    /// after NFC) and Tibetan stacks, too few for a tower of marks over the line.
    /// </summary>
    public const int MaxMarksPerLetter = 3;

    /// <summary>More UTF-16 code units than this are refused before any other work.</summary>
    public const int MaxInputLength = MaxLength * 4;

    public static DisplayNameCheck Check(string? candidate)
    {
        if (candidate is null)
        {
            return DisplayNameCheck.Refused(DisplayNameProblem.Missing);
        }
        if (candidate.Length > MaxInputLength)
        {
            return DisplayNameCheck.Refused(DisplayNameProblem.TooLong);
        }
        string name;
        try
        {
            name = candidate.Normalize(NormalizationForm.FormC);
        }
        catch (ArgumentException)
        {
            return DisplayNameCheck.Refused(DisplayNameProblem.NotText);
        }

        var length = 0;
        var marks = 0;
        var letters = 0;
        var previous = Kind.Start;
        foreach (var rune in name.EnumerateRunes())
        {
            length++;
            var kind = KindOf(rune);
            switch (kind)
            {
                case Kind.Invisible:
                    return DisplayNameCheck.Refused(DisplayNameProblem.Invisible);
                case Kind.Other:
                    return DisplayNameCheck.Refused(DisplayNameProblem.NotAllowed);
                case Kind.Mark:
                    if (previous is not (Kind.Letter or Kind.Mark))
                    {
                        return DisplayNameCheck.Refused(DisplayNameProblem.LoneMark);
                    }
                    if (++marks > MaxMarksPerLetter)
                    {
                        return DisplayNameCheck.Refused(DisplayNameProblem.TooManyMarks);
                    }
                    break;
                case Kind.Space:
                    if (previous == Kind.Start)
                    {
                        return DisplayNameCheck.Refused(DisplayNameProblem.SpaceAtEdge);
                    }
                    if (previous == Kind.Space)
                    {
                        return DisplayNameCheck.Refused(DisplayNameProblem.DoubleSpace);
                    }
                    break;
                case Kind.Letter:
                    letters++;
                    marks = 0;
                    break;
                default:
                    marks = 0;
                    break;
            }
            previous = kind;
        }
        if (previous == Kind.Space)
        {
            return DisplayNameCheck.Refused(DisplayNameProblem.SpaceAtEdge);
        }
        if (length < MinLength)
        {
            return DisplayNameCheck.Refused(DisplayNameProblem.TooShort);
        }
        if (length > MaxLength)
        {
            return DisplayNameCheck.Refused(DisplayNameProblem.TooLong);
        }
        if (letters == 0)
        {
            return DisplayNameCheck.Refused(DisplayNameProblem.NoLetter);
        }
        return new DisplayNameCheck(name, DisplayNameProblem.None);
    }

    /// <summary>True for a rune a name may hold anywhere: a letter, a digit, or one of <c>. _ -</c>.</summary>
    public static bool IsNameCharacter(Rune rune) => KindOf(rune) is Kind.Letter or Kind.Digit or Kind.Sign;

    /// <summary>True for a combining mark a name may put on a letter (non-spacing or spacing, not default-ignorable).</summary>
    public static bool IsCombiningMark(Rune rune) => KindOf(rune) == Kind.Mark;

    /// <summary>The backend's error message for a problem. It names the rule, never the name.</summary>
    public static string Describe(DisplayNameProblem problem) => problem switch
    {
        DisplayNameProblem.None => "",
        DisplayNameProblem.Missing => "DisplayName is required.",
        DisplayNameProblem.NotText => "DisplayName is not valid Unicode text.",
        DisplayNameProblem.Invisible => "DisplayName may not hold invisible characters (fillers, joiners, variation selectors or other default-ignorables).",
        DisplayNameProblem.NotAllowed => "DisplayName may hold only letters, digits, single spaces and . _ -",
        DisplayNameProblem.LoneMark => "DisplayName may hold combining marks only on a letter.",
        DisplayNameProblem.TooManyMarks => $"DisplayName may put at most {MaxMarksPerLetter} combining marks on one letter.",
        DisplayNameProblem.SpaceAtEdge => "DisplayName may not start or end with a space.",
        DisplayNameProblem.DoubleSpace => "DisplayName may hold only single spaces between words.",
        DisplayNameProblem.TooShort or DisplayNameProblem.TooLong => $"DisplayName must be {MinLength} to {MaxLength} characters long.",
        DisplayNameProblem.NoLetter => "DisplayName must hold at least one letter.",
        _ => throw new ArgumentOutOfRangeException(nameof(problem), problem, null),
    };

    private enum Kind
    {
        Start,
        Letter,
        Digit,
        Sign,
        Space,
        Mark,
        Invisible,
        Other,
    }

    private static Kind KindOf(Rune rune)
    {
        // First: some fillers are letters (Lo) and some joiners are marks (Mn) by category.
        if (DefaultIgnorable.Contains(rune))
        {
            return Kind.Invisible;
        }
        if (Rune.IsLetter(rune))
        {
            return Kind.Letter;
        }
        if (Rune.IsDigit(rune))
        {
            return Kind.Digit;
        }
        return rune.Value switch
        {
            '.' or '_' or '-' => Kind.Sign,
            ' ' => Kind.Space,
            _ => Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark ? Kind.Mark : Kind.Other,
        };
    }
}
