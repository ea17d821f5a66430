using Zandrel.Engine;

namespace Zandrel.Scenes;

/// <summary>The game's scenes, each built by code from its name.</summary>
public static class SceneCatalog
{
    public static void RegisterAll(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.RegisterScene(ZandrelGame.TitleScene, TitleScene.Build);
        engine.RegisterScene(ZandrelGame.StageScene, StageScene.Build);
        engine.RegisterScene(ZandrelGame.PanScene, PanScene.Build);
    }

    /// <summary>Builds the "GameManager" node outside any scene and keeps it, for runs that start past the title.</summary>
    public static void BootstrapGameManager(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var node = GameManagerNode.Build(engine);
        engine.SpawnNode(new NodeTemplate("GameManager", () => node));
    }
}
