using Zandrel.Services.Share;

namespace Zandrel.Services.Share;

/// <summary>
/// What a desktop helper (the clipboard tool, the folder opener) did: done, or a few plain words for the player on
/// what went wrong ("xclip failed (exit code 1)"), which the share panel puts after its own "Couldn't copy: ".
/// </summary>
public sealed record ShareToolResult
{
    private ShareToolResult(string? problem) => Problem = problem;

    public static ShareToolResult Done { get; } = new((string?)null);

    /// <summary>Null when the helper did its work.</summary>
    public string? Problem { get; }

    public bool Succeeded => Problem is null;

    public static ShareToolResult Failed(string problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(problem);
        return new(problem);
    }
}
