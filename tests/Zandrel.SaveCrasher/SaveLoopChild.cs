using System.Diagnostics;
using Zandrel.Core;
using Zandrel.Desktop.Services;
using Zandrel.Engine;
using Zandrel.Engine.Hosting;
using Zandrel.Scenes;

namespace Zandrel.SaveCrasher;

/// <summary>
/// The child: the game's manager in a headless host on the data folder, saving record after record through
/// <see cref="GameManager.Save"/> until it is killed. Each record is announced on standard output (a whole line,
/// flushed) before its save starts, so whoever kills the child knows which records may be in the file.
/// It ends by itself after <see cref="MaxSaves"/> saves or <see cref="MaxRunTime"/>, with exit code 3.
/// </summary>
internal static class SaveLoopChild
{
    public const int MaxSaves = 1_000_000;
    public static readonly TimeSpan MaxRunTime = TimeSpan.FromSeconds(60);
    private const string SceneName = "SAVE_LOOP";

    public static int Run(string folder, int seed)
    {
        var output = Console.Out;
        using var host = new HeadlessHost(new HeadlessOptions { DataFolder = folder, Seed = seed, IsDevelopmentEnvironment = false });
        // A save that fails is not a torn file, but it is not what this run expects either: the parent hears of it.
        host.Log.LineWritten += line =>
        {
            if (line.Level == LogLevel.Error)
            {
                output.WriteLine(CrashRecord.ErrorPrefix + line.Text);
            }
        };
        var options = new GameOptions { Seed = seed };
        DesktopServices.Compose(host.Engine, options);
        ZandrelGame.Register(host.Engine, options);
        host.Engine.RegisterScene(SceneName, _ => { });
        // Only the game state: the run saves and never steps a frame.
        var manager = GameManagerNode.Build(host.Engine);
        host.Engine.SpawnNode(new NodeTemplate(GameManagerNode.Name, () => manager));
        host.Boot(SceneName);
        var gm = GameManager.singleton ?? throw new InvalidOperationException("The game manager was not made.");
        output.WriteLine(CrashRecord.LoadedPrefix + CrashRecord.Format(gm.data ?? new GameData()));

        var clock = Stopwatch.StartNew();
        for (var i = 1; i <= MaxSaves && clock.Elapsed < MaxRunTime; i++)
        {
            var record = CrashRecord.Make(seed, i);
            gm.hiScore = record.hiScore;
            gm.isMusicOn = record.isMusicOn;
            gm.isGameStartedFirstTime = record.isGameStartedFirstTime;
            gm.hiStage = record.hiStage;
            output.WriteLine(CrashRecord.WritePrefix + CrashRecord.Format(record));
            gm.Save();
        }
        return 3;
    }
}
