
namespace Zandrel.Desktop.Services.Share;

/// <summary>How the run of a desktop helper program ended, as <see cref="ShareCommandLine.RunAsync"/> saw it.</summary>
public sealed record HelperRun(HelperRunEnd End, int ExitCode = 0, string? StartFailure = null)
{
    public static HelperRun Exited(int exitCode) => new(HelperRunEnd.Exited, exitCode);

    public static HelperRun NotStarted(string why) => new(HelperRunEnd.NotStarted, StartFailure: why);

    public static HelperRun StillRunning { get; } = new(HelperRunEnd.StillRunning);
}
