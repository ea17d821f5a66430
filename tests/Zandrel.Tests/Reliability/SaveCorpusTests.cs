/*
 * Starts the game on each corpus file, then loads the same bytes again through SaveFuzzer.Check,
 * and compares both results with the expected text paired with the file. Values turns that text
 * into a GameData, or null for a refused file, and the null picks which assertions apply. The
 * start is judged first because Check rewrites the save file and replaces gm.data.
 */
using System.Globalization;
using Zandrel.Core;
using Zandrel.Engine.Hosting;

namespace Zandrel.Tests.Reliability;

/// <summary>The kept save files (<see cref="SaveCorpus"/>) through the game: when it starts on them, and through Load.</summary>
[Collection("Engine statics")]
public sealed class SaveCorpusTests
{
    [Theory]
    [MemberData(nameof(SaveCorpus.Files), MemberType = typeof(SaveCorpus))]
    public void TheGameStartsOnEachKeptFile_TakingItsValuesOrKeepingItAsideAndStartingFresh(string name, string hex, string expected)
    {
        var bytes = Convert.FromHexString(hex);
        using var folder = new ScratchFolder("zandrel-corpus-");
        var save = Path.Combine(folder.Path, SaveFileStore.FileName);
        File.WriteAllBytes(save, bytes);
        using var game = new GameHarness(new HeadlessOptions { DataFolder = folder.Path }).Start();
        var gm = GameManager.singleton!;

        if (Values(expected) is { } values)
        {
            Assert.True(game.Host.Logged("Loading Game Data"), name);
            Assert.Equal((values.hiScore, values.isMusicOn, values.hiStage), (gm.hiScore, gm.isMusicOn, gm.hiStage));
            Assert.Equal(bytes, File.ReadAllBytes(save));
            Assert.False(File.Exists(save + ".bad"), name);
        }
        else
        {
            Assert.True(game.Host.Logged("First Time, setting Game Data"), name);
            Assert.Equal(bytes, File.ReadAllBytes(save + ".bad"));
            Assert.Equal(new GameData(0, true, false, 1), new SaveFileStore(folder.Path).Read().Data);
        }

        // Load on its own, as the fuzzer runs it: the file's values, or data left as it was.
        Assert.Null(SaveFuzzer.Check(gm, save, bytes, out var outcome));
        // With no problem reported, Unchanged means gm.data is still the object Check planted, so
        // a refused file must not load and an accepted one must.
        Assert.Equal(expected == SaveCorpus.Refused, outcome == FuzzOutcome.Unchanged);
        if (Values(expected) is { } loaded)
        {
            // Compares the whole record, including isGameStartedFirstTime, which the start
            // assertions leave out.
            Assert.Equal(loaded, gm.data);
        }
    }

    private static GameData? Values(string expected)
    {
        if (expected == SaveCorpus.Refused)
        {
            return null;
        }
        var p = expected.Split(' ');
        // For example, "90 true false 5" gives hiScore 90, isMusicOn true, isGameStartedFirstTime
        // false and hiStage 5.
        return new GameData(int.Parse(p[0], CultureInfo.InvariantCulture), bool.Parse(p[1]), bool.Parse(p[2]), int.Parse(p[3], CultureInfo.InvariantCulture));
    }
}
