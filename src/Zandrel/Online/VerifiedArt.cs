using Zandrel.Engine;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;
using Zandrel.Scenes;

namespace Zandrel.Online;

/// <summary>
/// The verified mark: a green seal with a white check, ringed in white and then in ink, so it reads on a row of any
/// colour and on the panel's cream. The leaderboard's rows wear it beside a proven score, and the panel's legend
/// explains it.
/// </summary>
public sealed class VerifiedArt
{
    /// <summary>The seal's green: the game's leaf.</summary>
    public static readonly Rgba SealColor = Palette.Leaf;

    private readonly Sprite? _seal;
    private readonly Sprite? _check;

    private VerifiedArt(Sprite? seal, Sprite? check)
    {
        _seal = seal;
        _check = check;
    }

    /// <summary>Looks the pictures up once, for every mark built from them.</summary>
    public static VerifiedArt Load(GameEngine engine) =>
        new(Ui.Sprite(engine, "textures/ui/icon_seal"), Ui.Sprite(engine, "textures/ui/icon_check"));

    /// <summary>A mark of <paramref name="size"/> layout units, centred at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public SceneNode Build(SceneNode parent, string name, float x, float y, float size)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var node = parent.CreateChild(name, x, y, size, size);
        Layer(node, "Ring", _seal, size, Palette.Ink);
        Layer(node, "Rim", _seal, size * 0.86f, Rgba.White);
        Layer(node, "Seal", _seal, size * 0.72f, SealColor);
        Layer(node, "Check", _check, size * 0.46f, Rgba.White);
        return node;
    }

    private static void Layer(SceneNode node, string name, Sprite? sprite, float size, Rgba color) =>
        // Without its picture (a broken install) a layer is a plain square of its colour: still a mark.
        node.CreateChild(name, 0, 0, size, size).Add(new ImageView { Sprite = sprite, Color = color, RaycastTarget = false });
}
