namespace Zandrel.Contracts;

/// <summary>The outcome of <see cref="DisplayNameRules.Check"/>: the name as it is stored (NFC), or why it is refused.</summary>
public readonly record struct DisplayNameCheck(string? Name, DisplayNameProblem Problem)
{
    public bool IsValid => Problem == DisplayNameProblem.None;

    /// <summary>The reason as the backend's error message words it (it never repeats the name).</summary>
    public string Message => DisplayNameRules.Describe(Problem);

    internal static DisplayNameCheck Refused(DisplayNameProblem problem) => new(null, problem);
}
