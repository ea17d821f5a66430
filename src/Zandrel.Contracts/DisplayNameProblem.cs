namespace Zandrel.Contracts;

/// <summary>Why a display name is refused (<see cref="DisplayNameRules.Check"/>).</summary>
public enum DisplayNameProblem
{
    None,
    Missing,
    NotText,
    Invisible,
    NotAllowed,
    LoneMark,
    TooManyMarks,
    SpaceAtEdge,
    DoubleSpace,
    TooShort,
    TooLong,
    NoLetter,
}
