
namespace Zandrel.Desktop.Services.Share;

public enum HelperRunEnd
{
    /// <summary>The program ended by itself; its exit code is known.</summary>
    Exited,

    /// <summary>The program could not be started.</summary>
    NotStarted,

    /// <summary>The program was still running when the wait for it ran out.</summary>
    StillRunning,
}
