using System.Globalization;
using System.Text;
using Zandrel.Engine;

namespace Zandrel.Desktop;

/// <summary>
/// What the game leaves behind when it breaks: a text file in the data folder with the version, the system, the
/// exception and the last log lines, named "crash-YYYYMMDD-HHMMSS.txt" (a new name when one exists already). It only
/// ever creates its own file: the save file and the settings are never touched.
/// </summary>
public static class CrashReport
{
    private static (string Folder, DebugLog Log)? s_armed;

    /// <summary>From now on <see cref="WriteForUnhandled"/> writes into this data folder with this log's last lines.</summary>
    public static void Arm(string dataFolder, DebugLog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        s_armed = (dataFolder, log);
    }

    public static void Disarm() => s_armed = null;

    /// <summary>A report for a failure outside the frame loop (a background thread); null when none could be written or nothing is armed.</summary>
    public static string? WriteForUnhandled(Exception exception) =>
        s_armed is { } armed ? Write(armed.Folder, exception, armed.Log, DateTime.Now) : null;

    /// <summary>Writes the report and returns its path, or null when it cannot be written (the failure is not made worse).</summary>
    public static string? Write(string dataFolder, Exception exception, DebugLog log, DateTime now)
    {
        ArgumentNullException.ThrowIfNull(exception);
        ArgumentNullException.ThrowIfNull(log);
        var text = Describe(exception, log, now);
        var stem = "crash-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            Directory.CreateDirectory(dataFolder);
            for (var n = 0; n < 100; n++)
            {
                var path = Path.Combine(dataFolder, n == 0 ? stem + ".txt" : $"{stem}-{n}.txt");
                try
                {
                    using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
                    file.Write(Encoding.UTF8.GetBytes(text));
                    file.Flush(flushToDisk: true);
                    return path;
                }
                catch (IOException) when (File.Exists(path))
                {
                    // Another report of the same second: try the next name.
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Nowhere to write: the one line on standard error still says what happened.
        }
        return null;
    }

    /// <summary>The report's text.</summary>
    public static string Describe(Exception exception, DebugLog log, DateTime now)
    {
        ArgumentNullException.ThrowIfNull(exception);
        ArgumentNullException.ThrowIfNull(log);
        var report = new StringBuilder();
        report.Append("Zandrel ").Append(DesktopSettings.ProgramVersion is { Length: > 0 } v ? v : "(unknown version)").Append(" stopped at ").Append(now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)).Append('\n');
        report.Append("System: ").Append(System.Runtime.InteropServices.RuntimeInformation.OSDescription)
            .Append(" (").Append(System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture).Append("), .NET ")
            .Append(Environment.Version).Append('\n');
        report.Append("Frame: ").Append(log.Frame.ToString(CultureInfo.InvariantCulture)).Append("\n\n");
        report.Append(exception).Append("\n\n");
        Span<LogLine> tail = new LogLine[64];
        var count = log.CopyTail(tail);
        report.Append("The last ").Append(count.ToString(CultureInfo.InvariantCulture)).Append(" log lines:\n");
        foreach (var line in tail[..count])
        {
            report.Append(DebugLog.Format(line)).Append('\n');
        }
        return report.ToString();
    }
}
