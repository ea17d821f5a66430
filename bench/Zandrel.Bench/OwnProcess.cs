using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Zandrel.Bench;

/// <summary>Runs a bench program in a fresh process, with "--json FILE", and takes back the figures it writes there.</summary>
internal static class OwnProcess
{
    /// <summary>One part of this bench in a fresh process of this program.</summary>
    public static IEnumerable<Figure> Run(string part) => RunProgram(typeof(OwnProcess).Assembly.Location, part, [part]);

    public static IEnumerable<Figure> RunProgram(string dll, string label, IEnumerable<string> args)
    {
        var json = Path.Combine(Path.GetTempPath(), string.Create(CultureInfo.InvariantCulture, $"zandrel-bench-{label.Replace(' ', '-')}-{Environment.ProcessId}.json"));
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        foreach (var a in args.Prepend(dll).Append("--json").Append(json))
        {
            info.ArgumentList.Add(a);
        }
        using (var process = Process.Start(info) ?? throw new InvalidOperationException($"The {label} could not be started."))
        {
            process.WaitForExit();
            if (process.ExitCode != 0 || !File.Exists(json))
            {
                return [new Figure($"{label} (exited with {process.ExitCode}: no figures)", double.NaN, "", "runs", false)];
            }
        }
        try
        {
            return JsonSerializer.Deserialize<List<Figure>>(File.ReadAllText(json)) ?? [];
        }
        finally
        {
            File.Delete(json);
        }
    }
}
