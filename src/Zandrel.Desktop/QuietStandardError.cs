using System.Runtime.InteropServices;

namespace Zandrel.Desktop;

/// <summary>
/// Points the process's standard error at /dev/null for a moment. The sound library's ALSA back end prints
/// dozens of lines there while it looks for a sound card that a server or CI machine does not have; the game
/// says so itself in one warning. Only native writes are hushed: .NET's Console.Error writes through a copy of
/// the descriptor made when it started. Does nothing where the trick is not available.
/// </summary>
public sealed partial class QuietStandardError : IDisposable
{
    private const int StandardErrorFd = 2;
    private readonly int _saved = -1;

    private QuietStandardError()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            Console.Error.Flush();
            using var devNull = File.OpenHandle("/dev/null", FileMode.Open, FileAccess.Write);
            _saved = Dup(StandardErrorFd);
            if (_saved >= 0 && Dup2((int)devNull.DangerousGetHandle(), StandardErrorFd) < 0)
            {
                Close(_saved);
                _saved = -1;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            _saved = -1;
        }
    }

    public static QuietStandardError Begin() => new();

    public void Dispose()
    {
        if (_saved < 0)
        {
            return;
        }
        Dup2(_saved, StandardErrorFd);
        Close(_saved);
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
