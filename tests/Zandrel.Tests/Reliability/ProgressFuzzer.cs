using System.Text.Json;
using CsCheck;
using Zandrel.Core;
using Zandrel.Quiz;

namespace Zandrel.Tests.Reliability;

/// <summary>How one mutated progress file came out of <see cref="Progress.Load"/>.</summary>
internal enum ProgressFuzzOutcome
{
    /// <summary>Read as it stands: the file is left alone.</summary>
    Loaded,
    /// <summary>Damaged: kept aside with one error line, and a fresh file of empty progress written.</summary>
    SetAside,
}

/// <summary>
/// Mutated progress files (random bests and stages of random modes, then the edits of <see cref="ByteMutations"/>)
/// and the check of what <see cref="Progress.Load"/> makes of each. Shared by the test run and the bench command.
/// </summary>
internal static class ProgressFuzzer
{
    private static readonly Gen<StageProgress> GenStage =
        Gen.Select(Gen.Int[0, 400], Gen.Int[1, StageStars.Most], (best, stars) => new StageProgress(true, best, stars));

    private static readonly Gen<ModeProgress> GenMode = Gen.Select(
        Gen.Int[0, 100_000], Gen.Int[0, 60], Gen.Dictionary(Gen.Int[1, ProgressFormat.StageCount], GenStage)[0, 6],
        (best, stage, stages) =>
        {
            var p = new ModeProgress { BestScore = best, BestStage = stage };
            foreach (var (n, s) in stages)
            {
                p.Stages[n] = s;
            }
            return p;
        });

    private static readonly Gen<Dictionary<MathsType, ModeProgress>> GenProgress =
        Gen.Dictionary(Gen.OneOfConst(ModeNames.All), GenMode)[0, 5];

    /// <summary>A progress file as the game writes it, with zero to four edits.</summary>
    public static readonly Gen<byte[]> Mutants =
        Gen.Select(GenProgress, ByteMutations.Edits, (modes, edits) => ByteMutations.Apply(ProgressFormat.Encode(modes), edits));

    /// <summary>
    /// Writes <paramref name="bytes"/> as the progress file of <paramref name="folder"/>, loads it as the game does, and
    /// says what is wrong (null: nothing). A file that loads is left as it was and loads the same again; a file that does
    /// not is kept aside byte for byte with exactly one error line, and the fresh file beside it loads as empty progress.
    /// </summary>
    public static string? Check(string folder, byte[] bytes, out ProgressFuzzOutcome outcome)
    {
        outcome = ProgressFuzzOutcome.Loaded;
        var path = Path.Combine(folder, Progress.FileName);
        var damaged = path + ".damaged";
        File.Delete(damaged);
        File.WriteAllBytes(path, bytes);
        var errors = new List<string>();
        Progress progress;
        try
        {
            progress = Progress.Load(folder, errors.Add);
        }
        catch (Exception e)
        {
            return $"Load threw {e.GetType().Name}: {e.Message}";
        }
        var again = new List<string>();
        var reloaded = Progress.Load(folder, again.Add);
        if (again.Count > 0)
        {
            return "the file left after the load does not load: " + again[0];
        }
        if (errors.Count == 0)
        {
            if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes) || File.Exists(damaged))
            {
                return "a file that loaded was changed or set aside";
            }
            if (!IsJson(bytes))
            {
                return "a file that is not JSON loaded";
            }
            return Describe(progress) == Describe(reloaded) ? null : "loading the same file twice gave two progresses";
        }
        outcome = ProgressFuzzOutcome.SetAside;
        if (errors.Count != 1 || !errors[0].Contains("is damaged", StringComparison.Ordinal))
        {
            return "a damaged file gave these error lines: " + string.Join(" / ", errors);
        }
        if (!File.Exists(damaged) || !File.ReadAllBytes(damaged).AsSpan().SequenceEqual(bytes))
        {
            return "the damaged file was not kept aside as it was";
        }
        var empty = Describe(new Progress());
        return Describe(progress) == empty && Describe(reloaded) == empty ? null : "a damaged file left some progress behind";
    }

    /// <summary>Every mode's bests and every stage, in one line.</summary>
    public static string Describe(Progress progress) => string.Join(";", ModeNames.All.Select(m =>
        $"{m}:{progress.BestTimeAttack(m)}/{progress.BestTimeAttackStage(m)}:"
        + string.Join(",", Enumerable.Range(1, ProgressFormat.StageCount).Select(s => progress.Stage(m, s)))));

    public static string Text(byte[] bytes) => Convert.ToHexString(bytes);

    private static bool IsJson(byte[] bytes)
    {
        try
        {
            using var _ = JsonDocument.Parse(bytes);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
