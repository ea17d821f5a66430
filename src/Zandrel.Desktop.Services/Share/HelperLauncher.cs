using System.Diagnostics;
using Zandrel.Engine;
using Zandrel.Services.Share;

namespace Zandrel.Desktop.Services.Share;

/// <summary>
/// What the clipboard and the folder opener share: the helper programs to try in order, where they are looked for,
/// how long a run is waited for, the first of the programs that is found, and how a run that failed is written to the log and told
/// back (one line for the log, a short reason for the player).
/// </summary>
public sealed class HelperLauncher<TTool>
{
    private readonly Func<TTool, string> _program;

    /// <param name="tools">The tools to try, in order.</param>
    /// <param name="program">The name of a tool's program, as it is looked for on the search path.</param>
    /// <param name="searchFolders">Where to look for the programs; the PATH folders when null.</param>
    /// <param name="patience">How long a run is waited for; <see cref="ShareCommandLine.DefaultPatience"/> when null.</param>
    public HelperLauncher(DebugLog log, IReadOnlyList<TTool> tools, Func<TTool, string> program, IReadOnlyList<string>? searchFolders, TimeSpan? patience)
    {
        ArgumentNullException.ThrowIfNull(log);
        Log = log;
        Tools = tools;
        _program = program;
        SearchFolders = searchFolders ?? ShareCommandLine.SearchFolders();
        Patience = patience ?? ShareCommandLine.DefaultPatience;
    }

    public DebugLog Log { get; }

    public IReadOnlyList<TTool> Tools { get; }

    public IReadOnlyList<string> SearchFolders { get; }

    public TimeSpan Patience { get; }

    /// <summary>The programs looked for, in order.</summary>
    public IEnumerable<string> Programs => Tools.Select(_program);

    /// <summary>The first of the tools whose program is on the search path, with its full path; null when none is.</summary>
    public (TTool Tool, string Path)? FindFirst()
    {
        foreach (var tool in Tools)
        {
            if (ShareCommandLine.Find(_program(tool), SearchFolders) is { } path)
            {
                return (tool, path);
            }
        }
        return null;
    }

    /// <summary>Runs the program and waits for it for at most <see cref="Patience"/> (see <see cref="ShareCommandLine.RunAsync"/>).</summary>
    public Task<HelperRun> RunAsync(ProcessStartInfo info, byte[]? standardInput, bool stopWhenOverdue) =>
        ShareCommandLine.RunAsync(info, standardInput, Patience, stopWhenOverdue);

    /// <summary>
    /// A run that ended with an exit code other than success, or did not start, written to the log as
    /// "<paramref name="failed"/>: …" and told back as the program's failure.
    /// </summary>
    public ShareToolResult Failed(string failed, string program, string path, HelperRun run)
    {
        if (run.End == HelperRunEnd.NotStarted)
        {
            Log.Error($"{failed}: {path} could not be started ({run.StartFailure}).");
            return ShareToolResult.Failed(ShareToolTexts.Fill(ShareToolTexts.CouldNotStart, program));
        }
        Log.Error($"{failed}: {path} ended with exit code {run.ExitCode}.");
        return ShareToolResult.Failed(ShareToolTexts.Fill(ShareToolTexts.ExitCode, program, run.ExitCode));
    }
}
