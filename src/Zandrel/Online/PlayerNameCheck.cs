using Zandrel.Contracts;

namespace Zandrel.Online;

/// <summary>
/// The player-name field's check: the backend's own display-name rules (<see cref="DisplayNameRules"/>), with the
/// reason a name is refused worded for the player.
/// </summary>
public static class PlayerNameCheck
{
    /// <summary>
    /// The name as the field keeps and sends it (spaces at both ends trimmed, NFC), or null with the reason in
    /// <paramref name="refusal"/>.
    /// </summary>
    public static string? Check(string typed, out string refusal)
    {
        ArgumentNullException.ThrowIfNull(typed);
        var check = DisplayNameRules.Check(typed.Trim());
        refusal = Reason(check.Problem);
        return check.Name;
    }

    /// <summary>One short sentence for the field's status line; empty for <see cref="DisplayNameProblem.None"/>.</summary>
    public static string Reason(DisplayNameProblem problem) => problem switch
    {
        DisplayNameProblem.None => "",
        DisplayNameProblem.Missing => "Type a name.",
        DisplayNameProblem.NotText => "That is not valid text.",
        DisplayNameProblem.Invisible => "Invisible characters are not allowed.",
        DisplayNameProblem.NotAllowed => "Use only letters, digits, spaces and . _ -",
        DisplayNameProblem.LoneMark => "An accent must sit on a letter.",
        DisplayNameProblem.TooManyMarks => $"At most {DisplayNameRules.MaxMarksPerLetter} accents on one letter.",
        DisplayNameProblem.SpaceAtEdge => "No space at the start or the end.",
        DisplayNameProblem.DoubleSpace => "Only one space between words.",
        DisplayNameProblem.TooShort => $"Too short: at least {DisplayNameRules.MinLength} characters.",
        DisplayNameProblem.TooLong => $"Too long: at most {DisplayNameRules.MaxLength} characters.",
        DisplayNameProblem.NoLetter => "Use at least one letter.",
        _ => throw new ArgumentOutOfRangeException(nameof(problem), problem, null),
    };
}
