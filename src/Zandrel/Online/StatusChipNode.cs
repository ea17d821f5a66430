using System.Numerics;
using Zandrel.Engine;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;
using Zandrel.Scenes;

namespace Zandrel.Online;

/// <summary>
/// The status chip's root, kept across scenes: a small dark pill (the toast art cut in three, so its round ends keep
/// their shape at any width) with a coloured dot and one line of text. It draws over the screens and their effects
/// and under every menu, panel and ad, and rests on each screen where it covers none of the screen's controls: on
/// the title above the logo, on the stage select screen above the ribbon (right of the back button), on the play
/// screen between the pan and the answer buttons, well clear of the score and stage badges, the time bar and the
/// pause button at the top.
/// </summary>
public static class StatusChipNode
{
    public const string NodeName = "StatusChip";
    public const string ChipName = "Chip";

    /// <summary>Over the play screen's effects and overlay (15), under its menus (20) and every panel above them.</summary>
    public const int SortOrder = 17;

    /// <summary>The pill's visible height (the node's height; the art's shadow hangs a little outside it).</summary>
    public const float Height = 58f;
    public const float FontSize = 32f;
    public const string PillPicture = "textures/ui/toast";

    /// <summary>The toast art: 140 pixels high, round ends 72 pixels wide, the pill from x 14 to 886 and y 10 to 124.</summary>
    internal const float ArtHeight = 140f;
    internal const float ArtCap = 72f;
    internal const float ArtInset = 14f;
    internal const float ArtBodyTop = 10f;
    internal const float ArtBodyBottom = 124f;

    /// <summary>Layout units per pixel of the art.</summary>
    internal const float ArtScale = Height / (ArtBodyBottom - ArtBodyTop);

    /// <summary>Where the chip's centre rests on a screen (layout units from the screen's centre, y up).</summary>
    public static Vector2 SpotFor(string? scene) => scene switch
    {
        ZandrelGame.StageScene => new(50f, 910f),
        ZandrelGame.PanScene => new(0f, -421f),
        _ => new(0f, 905f),
    };

    public static SceneNode Build(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var root = new SceneNode(NodeName) { SortOrder = SortOrder, Size = new(Ui.ScreenWidth, Ui.ScreenHeight) };
        var spot = SpotFor(null);
        var chip = root.CreateChild(ChipName, spot.X, spot.Y, 0, Height);
        var pill = engine.Resources.LoadTexture(PillPicture);
        if (pill is null)
        {
            engine.Log.Warning($"Picture '{PillPicture}' is missing from the game's resources; the status chip is a plain bar.");
        }
        var status = new StatusChip
        {
            Chip = chip,
            Left = Piece(chip, "Left", pill, new RectF(0, 0, ArtCap, ArtHeight)),
            Middle = Piece(chip, "Middle", pill, new RectF(ArtCap, 0, (pill?.Width ?? 900) - (2 * ArtCap), ArtHeight)),
            Right = Piece(chip, "Right", pill, new RectF((pill?.Width ?? 900) - ArtCap, 0, ArtCap, ArtHeight)),
            Dot = Ui.Image(chip, engine, "Dot", "textures/ui/round_grey", 0, 0, StatusChip.DotSize, StatusChip.DotSize).Require<ImageView>(),
            Text = Ui.Label(chip, "Text", string.Empty, 0, 0, 10, Height, FontSize, Palette.Cream, TextAlign.Left),
        };
        root.Add(status);
        chip.SetActive(false);
        return root;
    }

    private static SceneNode Piece(SceneNode chip, string name, Texture? pill, RectF cut)
    {
        var node = chip.CreateChild(name, 0, 0, 0, Height);
        node.Add(new ImageView
        {
            Sprite = pill is null ? null : Sprite.Create(pill, cut, 0.5f, 0.5f),
            Color = pill is null ? Palette.Ink : Rgba.White,
            RaycastTarget = false,
        });
        return node;
    }
}
