using System.ComponentModel;
using System.Diagnostics;
using Zandrel.Engine;

namespace Zandrel.Platform;

/// <summary>
/// Finding the desktop's helper programs (clipboard tools, the folder opener) on the search path, and starting them
/// safely: never through a shell, every argument its own entry, so no path or text is ever read as a command.
/// </summary>
public static class ShareCommandLine
{
    /// <summary>The folders of the PATH variable, in order.</summary>
    public static IReadOnlyList<string> SearchFolders() =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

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
        if (textOnStandardInput)
        {
            info.StandardInputEncoding = new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
        }
        foreach (var a in arguments)
        {
            info.ArgumentList.Add(a);
        }
        return info;
    }

    /// <summary>
    /// Starts the program and lets it run on its own (a clipboard tool stays to serve the clipboard, an opener may
    /// hand over to the file manager); an exit with an error is logged as one line when it comes. The text, when
    /// given, is written to its standard input, which is then closed. Returns the failure, or null when started.
    /// Programs that report success with other exit codes (Windows' explorer) are started with
    /// <paramref name="reportExitCode"/> false.
    /// </summary>
    public static string? Launch(ProcessStartInfo info, string? standardInput, DebugLog log, bool reportExitCode = true)
    {
        ArgumentNullException.ThrowIfNull(info);
        ArgumentNullException.ThrowIfNull(log);
        var name = Path.GetFileName(info.FileName);
        var process = new Process { StartInfo = info, EnableRaisingEvents = true };
        process.Exited += (_, _) =>
        {
            try
            {
                if (reportExitCode && process.ExitCode != 0)
                {
                    log.Error($"{name} ended with exit code {process.ExitCode}.");
                }
            }
            catch (InvalidOperationException)
            {
            }
            finally
            {
                process.Dispose();
            }
        };
        bool started;
        try
        {
            started = process.Start();
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            process.Dispose();
            return $"{name} could not be started: {ex.Message}";
        }
        if (!started)
        {
            process.Dispose();
            return $"{name} could not be started.";
        }
        if (standardInput is not null)
        {
            try
            {
                process.StandardInput.Write(standardInput);
                process.StandardInput.Close();
            }
            catch (Exception ex) when (ex is IOException or InvalidOperationException or ObjectDisposedException)
            {
                // The program ended before it read its input; its exit notice tells why.
            }
        }
        return null;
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
