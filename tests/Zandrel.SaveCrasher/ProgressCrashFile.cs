using System.Globalization;
using System.Text;
using Zandrel.Core;
using Zandrel.Quiz;

namespace Zandrel.SaveCrasher;

/// <summary>
/// "progress.json": each write is one record of play, a time-attack run or a stage clear of some mode, through the
/// game manager's <see cref="Progress"/>. A state is every mode's bests and stages in one line. The parent finds the
/// states a kill may leave by replaying the announced records on the state the child loaded, in a scratch folder.
/// </summary>
public sealed class ProgressCrashFile : CrashedFile
{
    public static readonly ProgressCrashFile Instance = new();

    private ProgressCrashFile()
    {
    }

    public override string Name => "progress";

    public override string FileName => Progress.FileName;

    public override string SetAsidePath(string folder) => Path.Combine(folder, Progress.FileName + ".damaged");

    public override void WriteFirst(string folder, int worker) =>
        Progress.Load(folder, Fail).RecordTimeAttack(MathsType.addition, worker + 1, 1);

    public override bool TryRead(string folder, out string state, out string failure)
    {
        // The game's reader sets a damaged file aside and writes a fresh one; it reads a copy, so the folder stays as it is.
        using var scratch = new Scratch();
        var source = Path.Combine(folder, FileName);
        if (!File.Exists(source))
        {
            (state, failure) = (string.Empty, "missing");
            return false;
        }
        File.Copy(source, Path.Combine(scratch.Path, FileName));
        var errors = new List<string>();
        var progress = Progress.Load(scratch.Path, errors.Add);
        state = errors.Count == 0 ? Describe(progress) : string.Empty;
        failure = string.Join(" / ", errors);
        return errors.Count == 0;
    }

    public override (string Newest, string Previous) Expected(string before, IReadOnlyList<string> written)
    {
        // Progress in memory only: the same rules as the file's, no file written.
        var progress = new Progress();
        Apply(progress, Parse(before));
        foreach (var record in written.Take(written.Count - 1))
        {
            Apply(progress, record);
        }
        var previous = Describe(progress);
        Apply(progress, written[^1]);
        return (Describe(progress), previous);
    }

    /// <summary>Every mode's time-attack best and best stage, and each cleared stage as number=best/stars.</summary>
    public static string Describe(Progress progress)
    {
        ArgumentNullException.ThrowIfNull(progress);
        var sb = new StringBuilder();
        foreach (var mode in ModeNames.All)
        {
            sb.Append(CultureInfo.InvariantCulture, $"{ProgressFormat.ModeName(mode)}:{progress.BestTimeAttack(mode)}/{progress.BestTimeAttackStage(mode)}");
            for (var stage = 1; stage <= ProgressFormat.StageCount; stage++)
            {
                if (progress.Stage(mode, stage) is { Cleared: true } s)
                {
                    sb.Append(CultureInfo.InvariantCulture, $" {stage}={s.BestScore}/{s.Stars}");
                }
            }
            sb.Append(';');
        }
        return sb.ToString();
    }

    internal override ICrashWriter StartChild(GameManager gm, int seed) => new Writer(gm.progress, seed);

    /// <summary>The <paramref name="i"/>-th record of a child: "T mode score stage" or "S mode stage score stars".</summary>
    public static string Make(int seed, int i)
    {
        var mode = ProgressFormat.ModeName(ModeNames.All[i % ModeNames.All.Length]);
        var score = (int)((uint)unchecked((seed * 7_919) + (i * 104_729)) % 100_000);
        var stage = 1 + (i * 7 % ProgressFormat.StageCount);
        return i % 2 == 0
            ? string.Create(CultureInfo.InvariantCulture, $"T {mode} {score} {stage}")
            : string.Create(CultureInfo.InvariantCulture, $"S {mode} {stage} {score} {1 + (i % 3)}");
    }

    private static void Apply(Progress progress, string record)
    {
        var p = record.Split(' ');
        var mode = Enum.Parse<MathsType>(p[1]);
        var n = p.Skip(2).Select(t => int.Parse(t, NumberStyles.Integer, CultureInfo.InvariantCulture)).ToArray();
        if (p[0] == "T")
        {
            progress.RecordTimeAttack(mode, n[0], n[1]);
        }
        else
        {
            progress.RecordStageClear(mode, n[0], n[1], n[2]);
        }
    }

    /// <summary>The records that build a described state from nothing (a time-attack record, then one per stage).</summary>
    private static IEnumerable<string> Parse(string state)
    {
        foreach (var part in state.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var colon = part.IndexOf(':', StringComparison.Ordinal);
            var mode = part[..colon];
            var fields = part[(colon + 1)..].Split(' ');
            var bests = fields[0].Split('/');
            yield return $"T {mode} {bests[0]} {bests[1]}";
            foreach (var stage in fields.Skip(1))
            {
                var eq = stage.IndexOf('=', StringComparison.Ordinal);
                var values = stage[(eq + 1)..].Split('/');
                yield return $"S {mode} {stage[..eq]} {values[0]} {values[1]}";
            }
        }
    }

    private static void Apply(Progress progress, IEnumerable<string> records)
    {
        foreach (var r in records)
        {
            Apply(progress, r);
        }
    }

    private static void Fail(string error) => throw new IOException(error);

    private sealed class Writer(Progress progress, int seed) : ICrashWriter
    {
        public string Loaded { get; } = Describe(progress);

        public (string Announce, Action Write) Next(int i)
        {
            var record = Make(seed, i);
            return (record, () => Apply(progress, record));
        }
    }

    private sealed class Scratch : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("zandrel-crash-progress-").FullName;

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
