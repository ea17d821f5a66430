using System.Diagnostics;
using Zandrel.Core;
using Zandrel.Desktop.Services;
using Zandrel.Engine;
using Zandrel.Engine.Hosting;
using Zandrel.Scenes;

namespace Zandrel.SaveCrasher;

/// <summary>
/// The child: the game's manager in a headless host on the data folder, writing one file of it (the save through
/// <see cref="GameManager.Save"/>, or the progress through <see cref="GameManager.progress"/>) record after record
/// until it is killed. Each record is announced on standard output (a whole line, flushed) before its write starts,
/// so whoever kills the child knows which records may be in the file.
/// It ends by itself after <see cref="MaxSaves"/> saves or <see cref="MaxRunTime"/>, with exit code 3.
/// </summary>
internal static class SaveLoopChild
{
    public const int MaxSaves = 1_000_000;
    public static readonly TimeSpan MaxRunTime = TimeSpan.FromSeconds(60);
    private const string SceneName = "SAVE_LOOP";

    public static int Run(string folder, int seed, CrashedFile file)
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
        var writer = file.StartChild(gm, seed);
        output.WriteLine(CrashRecord.Line(CrashRecord.LoadedPrefix, writer.Loaded));

        var clock = Stopwatch.StartNew();
        for (var i = 1; i <= MaxSaves && clock.Elapsed < MaxRunTime; i++)
        {
            var (announce, write) = writer.Next(i);
            output.WriteLine(CrashRecord.Line(CrashRecord.WritePrefix, announce));
            write();
        }
        return 3;
    }
}
