using Zandrel.Engine;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;
using Zandrel.Scenes;

namespace Zandrel.Online;

/// <summary>
/// The leaderboard's row: the rounded row picture tinted by the row colour, the rank in a yellow circle at the left,
/// the player's name with the country's name small under it, and the score at the right. The parts the list binds are
/// the root's children "BackgroundImage", "RankText", "TitleText", "CountryText" and "ScoreText"; the player's own row
/// also shows "Highlight", a gold frame around the row, and "YouText", a tag at the end of the country line. A row
/// whose score the server proved by playing the run again shows "VerifiedMark", a green seal with a white check,
/// right after the name (the list places it there as it binds the row).
/// </summary>
public static class LeaderboardRowTemplate
{
    public const float DefaultWidth = 860f;
    public const float DefaultHeight = 110f;

    public const string VerifiedMarkName = "VerifiedMark";

    /// <summary>The verified mark's size as a share of the row's height, and the gap between the name and it.</summary>
    public const float VerifiedMarkShare = 0.54f;
    public const float VerifiedMarkGapShare = 0.08f;

    /// <summary>A template for rows of the given size; the pictures are looked up once, here.</summary>
    public static NodeTemplate Create(GameEngine engine, float width = DefaultWidth, float height = DefaultHeight)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (!(width > 0f) || !(height > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A row needs a size above zero, not {width} x {height}.");
        }
        var panel = Ui.Sprite(engine, "textures/ui/panel_row");
        var badge = Ui.Sprite(engine, "textures/ui/round_yellow");
        var mark = VerifiedArt.Load(engine);
        return new NodeTemplate("LeaderboardRow", () => Build(width, height, panel, badge, mark));
    }

    private static SceneNode Build(float width, float height, Sprite? panel, Sprite? badge, VerifiedArt mark)
    {
        var root = new SceneNode("Row") { Size = new(width, height) };
        // The row picture's shadow takes the bottom few pixels: the parts sit a little above the middle.
        var mid = height * 0.03f;
        var left = -width / 2f;
        var badgeSize = height * 0.76f;
        var badgeX = left + (height * 0.18f) + (badgeSize / 2f);

        var frame = height * 0.14f;
        root.CreateChild("Highlight", 0, 0, width + frame, height + frame)
            .Add(new ImageView { Sprite = panel, Color = HighlightColor, RaycastTarget = false, Enabled = false });
        root.CreateChild("BackgroundImage", 0, 0, width, height)
            .Add(new ImageView { Sprite = panel, Color = Rgba.White, RaycastTarget = false });
        root.CreateChild("RankBadge", badgeX, mid, badgeSize, badgeSize)
            .Add(new ImageView { Sprite = badge, Color = badge is null ? Palette.Sun : Rgba.White, RaycastTarget = false });
        root.CreateChild("RankText", badgeX, mid, badgeSize, badgeSize)
            .Add(new TextLabel { FontSize = height * 0.36f, Color = Palette.Ink });

        var nameLeft = badgeX + (badgeSize / 2f) + (height * 0.2f);
        var scoreRight = (width / 2f) - (height * 0.3f);
        var scoreWidth = width * 0.26f;
        var nameWidth = scoreRight - scoreWidth - nameLeft - (height * 0.1f);
        root.CreateChild("TitleText", nameLeft + (nameWidth / 2f), mid + (height * 0.14f), nameWidth, height * 0.46f)
            .Add(Outlined(height * 0.34f, TextAlign.Left));
        root.CreateChild("CountryText", nameLeft + (nameWidth / 2f), mid - (height * 0.24f), nameWidth, height * 0.3f)
            .Add(Outlined(height * 0.22f, TextAlign.Left));
        root.CreateChild("YouText", nameLeft + (nameWidth / 2f), mid - (height * 0.24f), nameWidth, height * 0.3f)
            .Add(new TextLabel { FontSize = height * 0.24f, Color = Palette.Ink, Align = TextAlign.Right, OutlineColor = HighlightColor, OutlineWidth = 3f });
        root.CreateChild("ScoreText", scoreRight - (scoreWidth / 2f), mid, scoreWidth, height * 0.6f)
            .Add(Outlined(height * 0.42f, TextAlign.Right));
        var verified = mark.Build(root, VerifiedMarkName, nameLeft, mid + (height * 0.14f), height * VerifiedMarkShare);
        verified.SetActive(false);
        return root;
    }

    /// <summary>The gold of the frame around the player's own row and of the tag's outline.</summary>
    public static readonly Rgba HighlightColor = Palette.Sun;

    private static TextLabel Outlined(float fontSize, TextAlign align) => new()
    {
        FontSize = fontSize,
        Color = Palette.White,
        Align = align,
        OutlineColor = Palette.TextOutline,
        OutlineWidth = Math.Max(2f, fontSize / 14f),
    };
}
