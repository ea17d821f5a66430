using Zandrel.Services.Share;
using Zandrel.Texts;

namespace Zandrel.Services.Share;

/// <summary>
/// What a desktop helper (the clipboard tool, the folder opener) did: done, or a few plain words for the player on
/// what went wrong ("xclip failed (exit code 1)"), which the share panel puts after its own "Couldn't copy: ".
/// </summary>
public sealed record ShareToolResult
{
    private ShareToolResult(string? problem, Localized? words = null)
    {
        Problem = problem;
        _words = words;
    }

    private readonly Localized? _words;

    public static ShareToolResult Done { get; } = new((string?)null);

    /// <summary>Null when the helper did its work.</summary>
    public string? Problem { get; }

    public bool Succeeded => Problem is null;

    /// <summary>What went wrong in a language of the game (the English <see cref="Problem"/> when the helper gave no
    /// other words); null when it did its work.</summary>
    public string? ProblemIn(Language language) => Problem is null ? null : _words is { } words ? words.In(language) : Problem;

    public static ShareToolResult Failed(string problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(problem);
        return new(problem);
    }

    /// <summary>A failure in every language of the game; <see cref="Problem"/> holds the English words.</summary>
    public static ShareToolResult Failed(Localized problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(problem.English);
        return new(problem.English, problem);
    }
}
