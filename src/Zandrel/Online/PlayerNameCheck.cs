using Zandrel.Contracts;
using Zandrel.Texts;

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

    /// <summary>As <see cref="Check(string, out string)"/>, with the reason also in every language of the game.</summary>
    public static string? Check(string typed, out string refusal, out Localized reason)
    {
        ArgumentNullException.ThrowIfNull(typed);
        var check = DisplayNameRules.Check(typed.Trim());
        reason = ReasonText(check.Problem);
        refusal = reason.English;
        return check.Name;
    }

    /// <summary>One short sentence for the field's status line; empty for <see cref="DisplayNameProblem.None"/>.</summary>
    public static string Reason(DisplayNameProblem problem) => ReasonText(problem).English;

    /// <summary>The sentence of <see cref="Reason"/> in every language of the game.</summary>
    public static Localized ReasonText(DisplayNameProblem problem) => problem switch
    {
        DisplayNameProblem.None => new Localized("", ""),
        DisplayNameProblem.Missing => OnlineTexts.NameMissing,
        DisplayNameProblem.NotText => OnlineTexts.NameNotText,
        DisplayNameProblem.Invisible => OnlineTexts.NameInvisible,
        DisplayNameProblem.NotAllowed => OnlineTexts.NameNotAllowed,
        DisplayNameProblem.LoneMark => OnlineTexts.NameLoneMark,
        DisplayNameProblem.TooManyMarks => OnlineTexts.NameTooManyMarks,
        DisplayNameProblem.SpaceAtEdge => OnlineTexts.NameSpaceAtEdge,
        DisplayNameProblem.DoubleSpace => OnlineTexts.NameDoubleSpace,
        DisplayNameProblem.TooShort => OnlineTexts.NameTooShort,
        DisplayNameProblem.TooLong => OnlineTexts.NameTooLong,
        DisplayNameProblem.NoLetter => OnlineTexts.NameNoLetter,
        _ => throw new ArgumentOutOfRangeException(nameof(problem), problem, null),
    };
}
