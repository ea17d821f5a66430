using Zandrel.Core;
using Zandrel.Engine.Hosting;
using Xunit.Abstractions;

namespace Zandrel.Tests.Reliability;

/// <summary>
/// Saves that cannot be written: a full disk, a disk turned read-only, a data folder under a regular file. Each failed
/// save is one error line, the file already on disk stays as it was, and the game plays on (by itself, through the
/// title's play button into time attack). Once the disk is usable again the next save works.
/// </summary>
[Collection("Engine statics")]
public sealed class SaveFaultTests(ITestOutputHelper output)
{
    private const string MusicButton = "Canvas/SettingGroup/MusicButton";

    public static TheoryData<string> DiskFaults => ["full disk", "read-only disk"];

    [Theory]
    [MemberData(nameof(DiskFaults))]
    public void ASaveThatCannotBeWrittenIsOneErrorLine_KeepsThePreviousFile_AndPlayGoesOn(string fault)
    {
        using var disk = TinyDisk.MountOrExplain(output);
        if (disk is null)
        {
            return;
        }
        using var game = new GameHarness(new HeadlessOptions { DataFolder = disk.Path, Seed = 4 },
            new GameOptions { AutoplayAccuracy = 1, Seed = 4 }).Start();
        var gm = GameManager.singleton!;
        var store = new SaveFileStore(disk.Path);
        var before = File.ReadAllBytes(store.FilePath);
        Assert.Equal(new GameData(0, true, false, 1), SaveFileFormat.Decode(before).Data);
        Break(disk, fault);

        var brokenFrom = game.Host.LogLines.Count();
        game.Host.Click(MusicButton);

        var line = Assert.Single(SaveErrors(game, store, brokenFrom));
        output.WriteLine($"{fault}: {line}");
        Assert.False(gm.isMusicOn);
        Assert.Equal(before, File.ReadAllBytes(store.FilePath));
        Assert.False(File.Exists(store.FilePath + ".tmp"), "the failed save left its temporary file behind");

        // The disk stays broken while the game plays on by itself; every save tried meanwhile fails with one line.
        var answers = game.Host.CountLogged("Yes!!");
        game.Host.Step(1500);
        Assert.Equal(ZandrelGame.PanScene, game.Engine.ActiveSceneName);
        Assert.True(game.Host.CountLogged("Yes!!") >= answers + 10, "the game stopped answering after the failed save");
        Assert.True(game.Host.Logged("Next Stage!!!"));
        Assert.Equal(SavesTried(game, brokenFrom), SaveErrors(game, store, brokenFrom).Length);
        Assert.Equal(before, File.ReadAllBytes(store.FilePath));

        Repair(disk, fault);
        var repairedFrom = game.Host.LogLines.Count();
        gm.Save();
        Assert.Empty(SaveErrors(game, store, repairedFrom));
        Assert.Equal(new GameData(gm.hiScore, false, false, gm.hiStage), store.Read().Data);
    }

    [Fact]
    public void ADataFolderUnderARegularFileCannotHoldASave_TheFirstStartSaysSoOnce_AndPlayGoesOn()
    {
        using var root = new ScratchFolder("zandrel-notafolder-");
        var blocker = Path.Combine(root.Path, "blocker");
        File.WriteAllText(blocker, "a file where the data folder's parent should be");
        var folder = Path.Combine(blocker, "Zandrel");
        using var game = new GameHarness(new HeadlessOptions { DataFolder = folder, Seed = 6 },
            new GameOptions { AutoplayAccuracy = 1, Seed = 6 }).Start();

        var store = new SaveFileStore(folder);
        Assert.True(game.Host.Logged("First Time, setting Game Data"));
        Assert.Single(SaveErrors(game, store, 0));
        Assert.Equal((0, true, 1), (GameManager.singleton!.hiScore, GameManager.singleton.isMusicOn, GameManager.singleton.hiStage));

        game.Host.Step(1500);
        Assert.True(game.Host.Logged("Next Stage!!!"));
        Assert.Equal(SavesTried(game, 0), SaveErrors(game, store, 0).Length);
        Assert.Equal("a file where the data folder's parent should be", File.ReadAllText(blocker));
    }

    /// <summary>Error lines about the save file, from the log line with index <paramref name="from"/> on.</summary>
    private static string[] SaveErrors(GameHarness game, SaveFileStore store, int from) =>
        [.. game.Host.Log.Captured.Skip(from).Where(l => l.Level == Zandrel.Engine.LogLevel.Error && l.Text.Contains(store.FilePath, StringComparison.Ordinal)).Select(l => l.Text)];

    /// <summary>Saves the game manager began (each logs "=======Game Save : "), from the log line with index <paramref name="from"/> on.</summary>
    private static int SavesTried(GameHarness game, int from) =>
        game.Host.LogLines.Skip(from).Count(l => l.StartsWith("=======Game Save : ", StringComparison.Ordinal));

    private static void Break(TinyDisk disk, string fault)
    {
        switch (fault)
        {
            case "full disk":
                disk.FillUp();
                break;
            case "read-only disk":
                disk.MakeReadOnly();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(fault), fault, null);
        }
    }

    private static void Repair(TinyDisk disk, string fault)
    {
        if (fault == "full disk")
        {
            disk.Free();
        }
        else
        {
            disk.MakeWritable();
        }
    }
}
