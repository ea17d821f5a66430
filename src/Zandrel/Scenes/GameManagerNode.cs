using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Quiz;

namespace Zandrel.Scenes;

/// <summary>
/// The "GameManager" node: the game state, the background music and the equation loader. The title scene builds
/// it; the first one is kept for the whole run and later copies remove themselves.
/// </summary>
public static class GameManagerNode
{
    public const string Name = "GameManager";

    public static SceneNode Build(GameEngine engine)
    {
        var node = new SceneNode(Name);
        node.Add(new GameManager());
        Ui.Sound(node, engine, "sounds/bgm", loop: true, volume: 0.8f);
        node.Add(new EqualQuery());
        node.Add(new Ads.AnalyticsReporter());
        return node;
    }
}
