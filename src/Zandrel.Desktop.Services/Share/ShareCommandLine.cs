using System.ComponentModel;
using System.Diagnostics;

namespace Zandrel.Desktop.Services.Share;

/// <summary>
/// Finding the desktop's helper programs (clipboard tools, the folder opener) on the search path, and starting them
/// safely: never through a shell, every argument its own entry, so no path or text is ever read as a command.
/// </summary>
public static class ShareCommandLine
{
    /// <summary>How long a helper program is waited for unless told otherwise.</summary>
    public static readonly TimeSpan DefaultPatience = TimeSpan.FromSeconds(5);

    /// <summary>The folders of the PATH variable, in order; on Windows also the Windows and system folders, where
    /// explorer and clip live (on the search path on every ordinary set-up, but not always).</summary>
    public static IReadOnlyList<string> SearchFolders()
    {
        var folders = (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (!OperatingSystem.IsWindows())
        {
            return folders;
        }
        string[] system = [Environment.GetFolderPath(Environment.SpecialFolder.System), Environment.GetFolderPath(Environment.SpecialFolder.Windows)];
        return [.. folders, .. system.Where(f => f.Length > 0)];
    }

    /// <summary>The full path of an executable file of that name in the first folder that has one, or null.</summary>
    public static string? Find(string program, IReadOnlyList<string> folders)
    {
        ArgumentNullException.ThrowIfNull(program);
        ArgumentNullException.ThrowIfNull(folders);
        if (program.Length == 0 || program.IndexOfAny(['/', '\\']) >= 0)
        {
            return null;
        }
        foreach (var folder in folders)
        {
            if (!Path.IsPathFullyQualified(folder))
            {
                // A relative entry would find programs in whatever folder the game runs from.
                continue;
            }
            foreach (var name in OperatingSystem.IsWindows() ? [program + ".exe", program] : new[] { program })
            {
                var candidate = Path.Combine(folder, name);
                if (IsExecutableFile(candidate))
                {
                    return candidate;
                }
            }
        }
        return null;
    }

    /// <summary>How to start <paramref name="executable"/> with the arguments, without a shell.</summary>
    public static ProcessStartInfo StartInfo(string executable, IEnumerable<string> arguments, bool textOnStandardInput)
    {
        ArgumentNullException.ThrowIfNull(executable);
        ArgumentNullException.ThrowIfNull(arguments);
        var info = new ProcessStartInfo(executable)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = textOnStandardInput,
        };
        foreach (var a in arguments)
        {
            info.ArgumentList.Add(a);
        }
        return info;
    }

    /// <summary>
    /// Starts the program, writes <paramref name="standardInput"/> (when given) to its standard input and closes it,
    /// and waits for the program to end, for at most <paramref name="patience"/>. Call it off the main thread; it never
    /// throws for the program's sake. A program still running when the wait runs out is stopped (with what it started)
    /// when <paramref name="stopWhenOverdue"/> is true, and left running otherwise (an opener may stay to show a file
    /// manager of its own).
    /// </summary>
    public static async Task<HelperRun> RunAsync(ProcessStartInfo info, byte[]? standardInput, TimeSpan patience, bool stopWhenOverdue)
    {
        ArgumentNullException.ThrowIfNull(info);
        using var process = new Process { StartInfo = info };
        try
        {
            if (!process.Start())
            {
                return HelperRun.NotStarted("it did not start");
            }
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            return HelperRun.NotStarted(ex.Message);
        }
        using var overdue = new CancellationTokenSource(patience);
        try
        {
            if (standardInput is not null)
            {
                // A program that never reads would block this write once the pipe is full; the wait bounds it too.
                await WriteAndCloseAsync(process.StandardInput, standardInput).WaitAsync(overdue.Token).ConfigureAwait(false);
            }
            await process.WaitForExitAsync(overdue.Token).ConfigureAwait(false);
            return HelperRun.Exited(process.ExitCode);
        }
        catch (OperationCanceledException) when (overdue.IsCancellationRequested)
        {
            if (stopWhenOverdue)
            {
                Stop(process);
            }
            return HelperRun.StillRunning;
        }
    }

    private static async Task WriteAndCloseAsync(StreamWriter input, byte[] bytes)
    {
        try
        {
            await input.BaseStream.WriteAsync(bytes).ConfigureAwait(false);
            await input.BaseStream.FlushAsync().ConfigureAwait(false);
            input.Close();
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            // The program ended before it read all of its input; its exit code tells how it went.
        }
    }

    private static void Stop(Process process)
    {
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (Exception ex) when (ex is InvalidOperationException or Win32Exception or NotSupportedException)
        {
            // It ended meanwhile, or cannot be stopped from here.
        }
    }

    private static bool IsExecutableFile(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return false;
            }
            if (OperatingSystem.IsWindows())
            {
                return true;
            }
            const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
            return (File.GetUnixFileMode(path) & anyExecute) != 0;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
