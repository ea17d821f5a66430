using Zandrel.Services.Share;

namespace Zandrel.Services.Share;

/// <summary>
/// A send intent as the receiving app sees it: the action, the type, the extras the game put in (null when absent),
/// and whether it was started directly or through the system chooser, with the chooser's title.
/// </summary>
public sealed record ShareIntent
{
    public const string FileScheme = "file://";

    public string? Action { get; init; }
    public string? Type { get; init; }

    /// <summary>The text extra; null when the intent carries none (the empty string is a text extra).</summary>
    public string? Text { get; init; }

    /// <summary>The stream extra, the text of its URI ("file://" and a path); null when absent.</summary>
    public string? StreamUri { get; init; }

    /// <summary>The subject extra; null when absent.</summary>
    public string? Subject { get; init; }

    public bool StartedThroughChooser { get; init; }

    /// <summary>The chooser's title; null when the intent was started directly.</summary>
    public string? ChooserTitle { get; init; }

    /// <summary>The file the stream extra names: the path after "file://"; null when there is no stream or no path.</summary>
    public string? StreamFilePath =>
        StreamUri is { } uri && uri.StartsWith(FileScheme, StringComparison.Ordinal) && uri.Length > FileScheme.Length
            ? uri[FileScheme.Length..]
            : null;
}
