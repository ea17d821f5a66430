using System.Diagnostics;
using System.Text;

namespace Zandrel.Tests.Reliability;

/// <summary>
/// Runs tests/Zandrel.SaveCrasher, the program that saves through the game and is killed. It is found next to the
/// tests when they reference it, else in the solution's build output of the same configuration (the solution's
/// test command builds it).
/// </summary>
internal static class SaveCrasherProcess
{
    public static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    public static string Dll => TestProgram.Dll("Zandrel.SaveCrasher");

    /// <summary>Runs the crasher with the arguments; the exit code and everything it printed.</summary>
    public static (int ExitCode, string Output) Run(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Dll);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        var text = new StringBuilder();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) => Append(text, e.Data);
        process.ErrorDataReceived += (_, e) => Append(text, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"The save crasher did not finish within {Timeout.TotalMinutes} minutes:\n{Read(text)}");
        }
        process.WaitForExit();
        return (process.ExitCode, Read(text));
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
}
