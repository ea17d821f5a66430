using CsCheck;
using Zandrel.Core;

namespace Zandrel.Tests.Reliability;

/// <summary>
/// Mutated save files through the game manager's own <see cref="GameManager.Load"/>: nothing escapes, nothing hangs, and
/// each load either gives the values the file holds or leaves <see cref="GameManager.data"/> as it was. The bench
/// command runs a hundred thousand; the corpus of files worth keeping is <see cref="SaveCorpus"/>.
/// </summary>
[Collection("Engine statics")]
public sealed class SaveFuzzTests
{
    private const int Files = 10_000;
    private static readonly TimeSpan HangLimit = TimeSpan.FromMinutes(3);

    [Fact]
    public void MutatedFilesNeverThrowOrHang_AndLoadTheirOwnValuesOrLeaveDataAlone()
    {
        using var game = new GameHarness().Start();
        var gm = GameManager.singleton!;
        var outcomes = new int[Enum.GetValues<FuzzOutcome>().Length];
        byte[]? current = null;
        Exception? failure = null;
        var worker = new Thread(() =>
        {
            try
            {
                SaveFuzzer.Mutants.Sample(bytes =>
                {
                    Volatile.Write(ref current, bytes);
                    var problem = SaveFuzzer.Check(gm, game.SavePath, bytes, out var outcome);
                    Assert.True(problem is null, problem);
                    outcomes[(int)outcome]++;
                }, iter: Files, threads: 1, print: SaveFuzzer.Hex);
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        worker.Start();

        if (!worker.Join(HangLimit))
        {
            Assert.Fail($"Loading a save file hung (still running after {HangLimit.TotalMinutes} minutes) on {SaveFuzzer.Hex(Volatile.Read(ref current) ?? [])}");
        }
        Assert.Null(failure);
        // Both ways out were taken many times, so the check saw refusals as well as loads.
        Assert.True(outcomes[(int)FuzzOutcome.Unchanged] > Files / 10, string.Join(", ", outcomes));
        Assert.True(outcomes[(int)FuzzOutcome.LoadedAsWritten] > Files / 10, string.Join(", ", outcomes));
    }
}
