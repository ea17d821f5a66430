using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;
using Zandrel.Scenes;

namespace Zandrel.Online;

/// <summary>
/// The leaderboard node: <see cref="MainGui"/>, the leaderboard panel and its list, on one root kept across scenes.
/// The title scene builds it; <see cref="DontDestroy"/> keeps the first one for the whole run, and the copy each later
/// return to the title builds removes itself before it ever starts. The root draws over every screen. The panel
/// (<see cref="PanelName"/>, wired to <see cref="MainGui.ListViewGo"/>) is hidden by moving it off screen and carries
/// a dimmer over the whole screen, so it is modal while in view: the header "RANKING", the player's avatar
/// (<see cref="AvatarName"/>, wired to <see cref="MainGui.MyImageGo"/>), a close button, the tabs of the modes with
/// the name of the mode whose board it shows (<see cref="RankingModeTabs"/>), the list of rows, and at its foot the
/// legend of the verified mark and, with a shared server, the button to the board's page (<see cref="RankingFooter"/>).
/// </summary>
public static class LeaderboardNode
{
    public const string NodeName = "Leaderboard";
    public const string PanelName = "ListViewPanel";
    public const string ListViewName = "LeaderboardList";
    public const string AvatarName = "MyImage";
    public const string CloseButtonName = "CloseButton";
    public const string DimmerName = "Dimmer";
    public const string ModesName = "Modes";
    public const string FooterName = "Footer";

    /// <summary>Above every screen's own roots and menus.</summary>
    public const int SortOrder = 300;

    public const float PanelWidth = 940f;
    public const float PanelHeight = 1280f;

    /// <summary>The middle of the panel picture's header band (its top 150 pixels).</summary>
    private const float HeaderY = 566f;

    public static SceneNode Build(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var root = new SceneNode(NodeName) { SortOrder = SortOrder, Size = new(Ui.ScreenWidth, Ui.ScreenHeight) };
        // First: a copy is queued for removal before anything else on it is set up.
        root.Add(new DontDestroy());
        var gui = root.Add(new MainGui());

        var shown = MainGui.ShownPosition;
        var panel = root.CreateChild(PanelName, shown.X, shown.Y, PanelWidth, PanelHeight);
        // The dimmer covers the whole screen while the panel is in view and takes every tap that misses the panel.
        Ui.Rect(panel, DimmerName, -shown.X, -shown.Y, Ui.ScreenWidth, Ui.ScreenHeight, Palette.Dim, blocksPointer: true);
        Ui.Image(panel, engine, "Background", "textures/ui/panel_large", 0, 0, PanelWidth, PanelHeight);
        Ui.Label(panel, "Title", OnlineTexts.Ranking, 0, HeaderY + 4, 560, 120, 84, Palette.White, outline: true);

        Ui.Image(panel, engine, "AvatarFrame", "textures/ui/round_yellow", -372, HeaderY, 128, 128);
        var avatar = Ui.Image(panel, engine, AvatarName, "textures/ui/icon_person", -372, HeaderY, 108, 108);

        var click = Ui.Sound(panel, engine, "sounds/click");
        var close = Ui.Button(panel, engine, CloseButtonName, "textures/ui/round_orange", 372, HeaderY, click.Play,
            icon: "textures/ui/icon_close", width: 112, height: 112);
        close.OnClick(gui.CloseButton);
        gui.CloseControl = close;

        var modes = panel.CreateChild(ModesName, 0, 418, 860, 104);
        var tabs = RankingModeTabs.Build(modes, engine, gui, click.Play);

        const float captionY = 356f;
        Ui.Label(panel, "RankCaption", OnlineTexts.RankCaption, -368, captionY, 140, 50, 30, Palette.Ink);
        Ui.Label(panel, "PlayerCaption", OnlineTexts.PlayerCaption, -114, captionY, 380, 50, 30, Palette.Ink, TextAlign.Left);
        Ui.Label(panel, "ScoreCaption", OnlineTexts.ScoreCaption, 247, captionY, 300, 50, 30, Palette.Ink, TextAlign.Right);

        // From under the captions down to the foot.
        var list = panel.CreateChild(ListViewName, 0, -80, 880, 820);
        var adapter = list.Add(new BasicListAdapter());

        var foot = panel.CreateChild(FooterName, 0, -548, 840, RankingFooter.Height);
        var footer = RankingFooter.Build(foot, engine, click.Play, pages => pages.Boards(gui.BoardStatistic));
        footer.list = adapter;
        footer.InView = () => gui.IsLeaderboardShown;

        gui.ListViewGo = panel;
        gui.MyImageGo = avatar;
        gui.ModeTabs = tabs;
        gui.Footer = footer;
        return root;
    }
}
