using System.Diagnostics;
using System.Text;

namespace Zandrel.Desktop.Tests;

/// <summary>The outcome of one run of the desktop game.</summary>
public sealed record ProcessResult(int ExitCode, string StdOut, string StdErr)
{
    /// <summary>The non-empty lines of standard error.</summary>
    public string[] ErrorLines => StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public override string ToString() => $"exit code {ExitCode}\n--- stdout ---\n{StdOut}\n--- stderr ---\n{StdErr}";
}

/// <summary>
/// Runs the built desktop game (Zandrel.Desktop.dll next to the test assembly) as its own process, with a
/// timeout after which the process is killed and the test fails with what it printed.
/// </summary>
public static class DesktopProcess
{
    // Long enough for the longest scripted run (about a minute at 60 fps) on a busy machine; a hang is still caught.
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(240);

    public static string GameDll
    {
        get
        {
            var path = Path.Combine(AppContext.BaseDirectory, "Zandrel.Desktop.dll");
            Assert.True(File.Exists(path), $"The desktop game is not built next to the tests: {path} is missing.");
            return path;
        }
    }

    /// <summary>Runs the game without a display (for runs that must end before a window would open).</summary>
    public static ProcessResult Run(params string[] args) => Start("dotnet", [GameDll, .. args], DefaultTimeout, withDisplay: false);

    /// <summary>Runs the game in a virtual X display of 1280x1024 (xvfb-run).</summary>
    public static ProcessResult RunInVirtualDisplay(params string[] args)
    {
        var xvfbRun = FindOnPath("xvfb-run");
        Assert.True(xvfbRun is not null,
            "xvfb-run is not installed, so the window tests cannot open a window. Install it (Debian: apt-get install -y xvfb xauth); .ci/run does.");
        return Start(xvfbRun!, ["-a", "-s", "-screen 0 1280x1024x24", "dotnet", GameDll, .. args], DefaultTimeout, withDisplay: true);
    }

    /// <summary>Runs another program of the tests (a .NET assembly) in a virtual X display of 1280x1024.</summary>
    public static ProcessResult RunProgramInVirtualDisplay(string dll, params string[] args)
    {
        var xvfbRun = FindOnPath("xvfb-run");
        Assert.True(xvfbRun is not null,
            "xvfb-run is not installed, so the window tests cannot open a window. Install it (Debian: apt-get install -y xvfb xauth); .ci/run does.");
        return Start(xvfbRun!, ["-a", "-s", "-screen 0 1280x1024x24", "dotnet", dll, .. args], DefaultTimeout, withDisplay: true);
    }

    /// <summary>
    /// Runs the game in a virtual display and, as soon as its window shows, has xdotool act on it: the words of
    /// <paramref name="actions"/> follow "xdotool search --sync --onlyvisible --name ^Zandrel$", so "%1" is the window.
    /// </summary>
    public static ProcessResult RunInVirtualDisplayWithInput(string[] actions, params string[] args)
    {
        ArgumentNullException.ThrowIfNull(actions);
        var xvfbRun = FindOnPath("xvfb-run");
        var xdotool = FindOnPath("xdotool");
        Assert.True(xvfbRun is not null && xdotool is not null,
            "xvfb-run or xdotool is not installed, so the input tests cannot drive a window. Install them (Debian: apt-get install -y xvfb xauth xdotool); .ci/run does.");
        // In the display: the game in the background, xdotool once its window is mapped; the game's exit code is the run's.
        var script = "\"$0\" \"$@\" & game=$!; "
            + $"{Quote(xdotool!)} search --sync --onlyvisible --name '^Zandrel$' {string.Join(' ', actions.Select(Quote))} & input=$!; "
            + "wait $game; code=$?; kill $input 2>/dev/null; exit $code";
        return Start(xvfbRun!, ["-a", "-s", "-screen 0 1280x1024x24", "sh", "-c", script, "dotnet", GameDll, .. args], DefaultTimeout, withDisplay: true);
    }

    /// <summary>
    /// As <see cref="RunInVirtualDisplayWithInput"/>, in steps: each step's xdotool words are sent once the game's
    /// log file (<paramref name="logFile"/>, which the arguments must name with --log-file) holds a line containing
    /// the step's text, or as soon as the window shows for a step without one.
    /// </summary>
    public static ProcessResult RunInVirtualDisplayWithSteps(string logFile, (string? AfterLogLine, string[] Actions)[] steps, params string[] args)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var xvfbRun = FindOnPath("xvfb-run");
        var xdotool = FindOnPath("xdotool");
        Assert.True(xvfbRun is not null && xdotool is not null,
            "xvfb-run or xdotool is not installed, so the input tests cannot drive a window. Install them (Debian: apt-get install -y xvfb xauth xdotool); .ci/run does.");
        var input = new StringBuilder();
        foreach (var (line, actions) in steps)
        {
            if (line is not null)
            {
                // Polls for the line the game writes; the run's timeout ends a wait that never comes true.
                input.Append($"until grep -qF -- {Quote(line)} {Quote(logFile)} 2>/dev/null; do sleep 0.05; done; ");
            }
            input.Append($"{Quote(xdotool!)} search --sync --onlyvisible --name '^Zandrel$' {string.Join(' ', actions.Select(Quote))}; ");
        }
        var script = "\"$0\" \"$@\" & game=$!; "
            + $"( {input}) & input=$!; "
            + "wait $game; code=$?; kill $input 2>/dev/null; exit $code";
        return Start(xvfbRun!, ["-a", "-s", "-screen 0 1280x1024x24", "sh", "-c", script, "dotnet", GameDll, .. args], DefaultTimeout, withDisplay: true);
    }

    private static string Quote(string word) => "'" + word.Replace("'", "'\\''", StringComparison.Ordinal) + "'";

    private static ProcessResult Start(string program, string[] args, TimeSpan timeout, bool withDisplay)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        if (!withDisplay)
        {
            // Without a display a window cannot open, so a run that tried would fail instead of passing by luck.
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        }
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) => Append(stdout, e.Data);
        process.ErrorDataReceived += (_, e) => Append(stderr, e.Data);
        process.Start();
        process.StandardInput.Close();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"'{program} {string.Join(' ', args)}' did not finish within {timeout.TotalSeconds} s and was killed.\n"
                + new ProcessResult(-1, Read(stdout), Read(stderr)));
        }
        process.WaitForExit(); // drains the output readers
        return new ProcessResult(process.ExitCode, Read(stdout), Read(stderr));
    }

    private static void Append(StringBuilder sb, string? line)
    {
        if (line is null)
        {
            return;
        }
        lock (sb)
        {
            sb.Append(line).Append('\n');
        }
    }

    private static string Read(StringBuilder sb)
    {
        lock (sb)
        {
            return sb.ToString();
        }
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}
