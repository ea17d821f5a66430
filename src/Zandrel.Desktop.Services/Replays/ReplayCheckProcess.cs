using System.Buffers.Binary;
using System.Globalization;
using Zandrel.Desktop.Services.Equations;
using Zandrel.Replays;
using Zandrel.Services.Equations;

namespace Zandrel.Desktop.Services.Replays;

/// <summary>
/// A replay checker in a process of its own, for the game backend: it reads replays from standard input and writes
/// one verdict line for each to standard output, checking them one after another with the game's own simulation in
/// a headless host (no window, no sound, the equation database its only asset). The game keeps state in static
/// fields, so checks of replays from others never run inside a process that plays; a check that takes too long or
/// too much memory ends with its process, never with the server.
/// <para>
/// Input: each replay as a 4-byte little-endian length and its bytes; a length of 0, or the end of the input, ends
/// the process. Output, one line per replay, fields separated by tabs:
/// <c>ACCEPTED score answers finalStage mode timeAttack(0|1) stage version</c>, or <c>REFUSED reason</c>.
/// Arguments: <c>--max-steps N</c> (the longest run it plays) and <c>--min-answer-steps N</c> (the fewest steps
/// between a question appearing and its answer).
/// </para>
/// </summary>
public static class ReplayCheckProcess
{
    /// <summary>The game's hidden option that turns its executable into a checker.</summary>
    public const string Argument = "--verify-replay";

    public const string Accepted = "ACCEPTED";
    public const string Refused = "REFUSED";

    /// <summary>The largest replay it reads; the backend refuses far smaller ones before they get here.</summary>
    public const int MaxReplayBytes = 1024 * 1024;

    private static IEquationDatabase? _equations;

    /// <summary>Runs the checker until its input ends. Returns the exit code: 0, or 2 for bad arguments or input.</summary>
    public static int Run(IReadOnlyList<string> args, Stream input, Stream output, string? assetRoot = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(output);
        if (!TryParse(args, out var limits, out var problem))
        {
            Console.Error.WriteLine("replay check: " + problem);
            return 2;
        }
        using var writer = new StreamWriter(output, new System.Text.UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
        Span<byte> head = stackalloc byte[4];
        while (true)
        {
            if (!ReadExactly(input, head))
            {
                return 0;
            }
            var length = BinaryPrimitives.ReadInt32LittleEndian(head);
            if (length == 0)
            {
                return 0;
            }
            if (length is < 0 or > MaxReplayBytes)
            {
                Console.Error.WriteLine("replay check: a replay of " + length.ToString(CultureInfo.InvariantCulture) + " bytes is not read");
                return 2;
            }
            var bytes = new byte[length];
            if (!ReadExactly(input, bytes))
            {
                return 2;
            }
            writer.WriteLine(Verdict(bytes, limits, assetRoot));
        }
    }

    /// <summary>The verdict line on one replay.</summary>
    public static string Verdict(byte[] bytes, ReplayLimits limits, string? assetRoot = null)
    {
        ArgumentNullException.ThrowIfNull(limits);
        var check = ReplayVerifier.Verify(bytes, (engine, options) =>
        {
            // The equation tables are read from the file once per process, not once per check.
            engine.Services.Set<IEquationDatabase>(_equations ??= new KeptEquations(new SqliteEquationDatabase(
                engine.Resources.ResolveFile(ZandrelGame.EquationDatabaseFile) ?? Path.Combine(engine.Resources.AssetRoot, ZandrelGame.EquationDatabaseFile))));
            DesktopServices.Compose(engine, options);
        }, limits, assetRoot);
        if (!check.Accepted || check.Replay is not { } replay)
        {
            return Refused + "\t" + OneLine(check.Refusal ?? "refused");
        }
        var s = replay.Start;
        return string.Join('\t', Accepted, Int(check.Score), Int(check.Answers), Int(check.Stage), s.Mode.ToString(),
            s.TimeAttack ? "1" : "0", Int(s.Stage), OneLine(replay.GameVersion));
    }

    private static bool TryParse(IReadOnlyList<string> args, out ReplayLimits limits, out string problem)
    {
        var maxSteps = 60 * 60 * 30;
        var minAnswerSteps = 0;
        limits = ReplayLimits.None;
        problem = string.Empty;
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (name == Argument)
            {
                continue;
            }
            if (i + 1 >= args.Count || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var value))
            {
                problem = name + " needs a whole number";
                return false;
            }
            i++;
            switch (name)
            {
                case "--max-steps":
                    maxSteps = value;
                    break;
                case "--min-answer-steps":
                    minAnswerSteps = value;
                    break;
                default:
                    problem = "unknown option " + name;
                    return false;
            }
        }
        limits = new ReplayLimits { MaxSteps = maxSteps, MinAnswerSteps = minAnswerSteps };
        return true;
    }

    private static bool ReadExactly(Stream input, Span<byte> buffer)
    {
        var read = 0;
        while (read < buffer.Length)
        {
            var n = input.Read(buffer[read..]);
            if (n == 0)
            {
                return false;
            }
            read += n;
        }
        return true;
    }

    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string OneLine(string text) => text.Replace('\t', ' ').Replace('\r', ' ').Replace('\n', ' ');
}
