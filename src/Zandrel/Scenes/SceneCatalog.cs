using Zandrel.Engine;
using Zandrel.Pan;
using Zandrel.Stage;
using Zandrel.Title;

namespace Zandrel.Scenes;

/// <summary>The game's scenes, each built by code from its name.</summary>
public static class SceneCatalog
{
    private static readonly (string Name, Action<SceneBuildContext> Build)[] Scenes =
    [
        (ZandrelGame.TitleScene, TitleScene.Build),
        (ZandrelGame.StageScene, StageScene.Build),
        (ZandrelGame.PanScene, PanScene.Build),
    ];

    /// <summary>The names of the game's scenes, known before any engine exists (a host checks its command line with them).</summary>
    public static IReadOnlyList<string> Names { get; } = [.. Scenes.Select(s => s.Name)];

    public static void RegisterAll(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        foreach (var (name, build) in Scenes)
        {
            engine.RegisterScene(name, build);
        }
    }

    /// <summary>
    /// Builds the nodes the title scene holds and keeps across scenes (the "GameManager" node and the leaderboard
    /// node), outside any scene, for runs that start past the title. Each keeps itself; the copies the title builds
    /// later remove themselves, so each exists once whichever scene the run starts in.
    /// </summary>
    public static void BootstrapKeptNodes(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var manager = GameManagerNode.Build(engine);
        engine.SpawnNode(new NodeTemplate(GameManagerNode.Name, () => manager));
        var leaderboard = Online.LeaderboardNode.Build(engine);
        engine.SpawnNode(new NodeTemplate(Online.LeaderboardNode.NodeName, () => leaderboard));
    }
}
