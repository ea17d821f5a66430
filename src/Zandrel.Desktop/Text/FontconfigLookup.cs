using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using Zandrel.Engine;

namespace Zandrel.Desktop.Text;

/// <summary>
/// The machine's fonts through fontconfig's fc-match: the best bold sans-serif outline face that has the character
/// (fontconfig ranks the character set above the family). The program is started with an argument list, no shell,
/// from the rasterizer's thread, and given <see cref="Timeout"/> to answer. fc-match always names some font; the
/// caller checks the face really has the character.
/// </summary>
public sealed class FontconfigLookup : ISystemFonts
{
    public const string Program = "fc-match";
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    private readonly string _program;
    private readonly DebugLog? _log;
    private bool _broken;

    private FontconfigLookup(string program, DebugLog? log)
    {
        _program = program;
        _log = log;
    }

    /// <summary>The lookup when fc-match is on the PATH; null otherwise (Windows, macOS without fontconfig).</summary>
    public static FontconfigLookup? Find(DebugLog? log)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, Program);
            if (File.Exists(candidate))
            {
                return new FontconfigLookup(candidate, log);
            }
        }
        return null;
    }

    /// <summary>fc-match's arguments for a character: print the file and the face index, one a line.</summary>
    public static IReadOnlyList<string> Arguments(int codepoint) =>
    [
        "-f", "%{file}\\n%{index}\\n",
        string.Create(CultureInfo.InvariantCulture, $"sans-serif:weight=bold:outline=True:color=False:charset={codepoint:x}"),
    ];

    /// <summary>The font file in fc-match's answer; null when it names none.</summary>
    public static SystemFontFile? Parse(string output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var lines = output.Split('\n', StringSplitOptions.TrimEntries);
        if (lines.Length < 1 || lines[0].Length == 0 || !Path.IsPathRooted(lines[0]))
        {
            return null;
        }
        var index = lines.Length > 1 && int.TryParse(lines[1], NumberStyles.None, CultureInfo.InvariantCulture, out var i) ? i : 0;
        return new SystemFontFile(lines[0], index);
    }

    public SystemFontFile? Find(int codepoint)
    {
        if (_broken)
        {
            return null;
        }
        var info = new ProcessStartInfo(_program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (var a in Arguments(codepoint))
        {
            info.ArgumentList.Add(a);
        }
        try
        {
            using var process = Process.Start(info);
            if (process is null)
            {
                return null;
            }
            process.StandardInput.Close();
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Timeout))
            {
                process.Kill(entireProcessTree: true);
                _broken = true;
                _log?.Warning($"Text: {Program} did not answer within {Timeout.TotalSeconds} s; the machine's fonts are not asked again.");
                return null;
            }
            return process.ExitCode == 0 && output.Wait(Timeout) ? Parse(output.Result) : null;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException)
        {
            _broken = true;
            _log?.Warning($"Text: {Program} could not run ({ex.Message}); only the shipped fonts draw text.");
            return null;
        }
    }
}
