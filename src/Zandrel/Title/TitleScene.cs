using System.Numerics;
using Zandrel.Engine;
using Zandrel.Engine.Animation;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;
using Zandrel.Scenes;
using Zandrel.Texts;

namespace Zandrel.Title;

/// <summary>
/// The title screen "0_TITLE": logo, play, ranking and stages, the setting group that slides in from the right, and
/// over them the information panel and the question before quitting.
/// </summary>
public static class TitleScene
{
    /// <summary>Where the setting group rests when shown and when hidden (off the right edge).</summary>
    public const float GroupShownX = 400f;
    public const float GroupHiddenX = 760f;
    public const float SettingRowY = -660f;

    /// <summary>The gear, a little bigger than the buttons of its group; its caption sits under it, clear of its rim.</summary>
    public const float GearSize = 160f;
    public const float GearCaptionGap = 30f;

    /// <summary>
    /// The column of setting buttons: its first button above the gear (high enough that its caption clears the gear's
    /// rim), the step between buttons, their size.
    /// </summary>
    public const float GroupFirstY = 210f;
    public const float GroupStep = 190f;
    public const float GroupButtonSize = 130f;

    /// <summary>The captions under the setting buttons: big enough to read in a small window.</summary>
    public const float CaptionFontSize = 36f;

    /// <summary>The main buttons, from the top.</summary>
    public const float PlayY = 80f;
    public const float RankingY = -115f;
    public const float StagesY = -310f;

    /// <summary>The key hint: between the stages button and the grass, clear of the chick and of the setting column.</summary>
    public const float HintX = -50f;
    public const float HintY = -470f;
    public const float HintFontSize = 42f;

    public const string StagesButtonName = "StagesButton";
    public const string LanguageButtonName = "LanguageButton";
    public const string DialogsName = "Dialogs";
    public const string InfoPanelName = "InfoPanel";
    public const string WebButtonName = "WebButton";
    public const string QuitDialogName = "QuitDialog";

    /// <summary>The title's panels draw over its canvas.</summary>
    public const int DialogSortOrder = 20;

    public static void Build(SceneBuildContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var engine = ctx.Engine;
        ctx.AddRoot(GameManagerNode.Build(engine));
        ctx.AddRoot(Online.LeaderboardNode.Build(engine));

        var canvas = ctx.CreateRoot("Canvas");
        var menu = canvas.Add(new MainMenuController());
        Ui.Sound(canvas, engine, "sounds/click");

        Ui.Image(canvas, engine, "Background", "textures/title/background", 0, 0, Ui.ScreenWidth, Ui.ScreenHeight);
        Texts.LocalizedArt.Image(canvas, engine, "Logo", "textures/title/logo", 0, 660);

        var play = Ui.Button(canvas, engine, "PlayButton", "textures/ui/pill_green", 0, PlayY, menu.PlayButton, TitleTexts.Play, "textures/ui/icon_play", 80);
        var ranking = Ui.Button(canvas, engine, "LeaderboardButton", "textures/ui/pill_blue", 0, RankingY, menu.ShowTitleLeaderboard, TitleTexts.Ranking, "textures/ui/icon_trophy", 64);
        var stages = Ui.Button(canvas, engine, StagesButtonName, "textures/ui/pill_orange", 0, StagesY, menu.StagesButton, TitleTexts.Stages, "textures/ui/icon_stages", 64);
        var gear = Ui.Button(canvas, engine, "SettingButton", "textures/ui/round_yellow", GroupShownX, SettingRowY, menu.SettingBtn,
            icon: "textures/ui/icon_gear", width: GearSize, height: GearSize);
        Caption(canvas, "SettingCaption", TitleTexts.Settings, GroupShownX, SettingRowY - (GearSize / 2f) - GearCaptionGap);

        var groupButtons = BuildSettingGroup(canvas, engine, menu);
        groupButtons.Add(gear);

        var hint = Ui.Label(canvas, "Hint", TitleTexts.HintLine1.English, HintX, HintY, 900, 56, HintFontSize, Palette.White, outline: true);
        var line2 = Ui.Label(hint.Node, "Line2", TitleTexts.HintLine2.English, 0, -54, 900, 56, HintFontSize, Palette.White, outline: true);
        // With a pad in hand the hint names its buttons.
        hint.FitToBox = line2.FitToBox = true;
        hint.Node.Add(new DeviceHint(TitleTexts.HintLine1, TitleTexts.PadHintLine1));
        line2.Node.Add(new DeviceHint(TitleTexts.HintLine2, TitleTexts.PadHintLine2));

        var dialogs = ctx.CreateRoot(DialogsName, DialogSortOrder);
        var info = BuildInfoPanel(dialogs, engine, menu);
        var quit = BuildQuitDialog(dialogs, engine, menu);
        menu.infoPanel = info;
        menu.quitDialog = quit;
        var modes = ModeSelectScene.Build(dialogs, engine, menu);
        menu.modeSelect = modes;

        canvas.Add(new KeyboardNavigator
        {
            Back = menu.AskQuit,
            MainButton = () => play,
            Buttons = () => [play, ranking, stages],
        }
        .AddPanel(() => !menu.hidden, menu.SettingBtn, buttons: () => groupButtons)
        .AddPanel(() => modes.IsOpen, modes.Close, () => modes.MainButton, () => modes.Buttons)
        .AddPanel(() => info.IsOpen, info.Close, () => info.MainButton, () => [info.previousButton, info.webLink?.button, info.nextButton, info.closeButton])
        // Escape once more quits, as Yes does.
        .AddPanel(() => quit.IsOpen, menu.QuitButton, () => quit.yesButton, () => [quit.yesButton, quit.noButton]));
    }

    /// <summary>
    /// The setting group: a column of round buttons above the gear, each with its caption, out of view until it
    /// slides in. The more-games and rating buttons are left out: the desktop game has no store page to send the
    /// player to (their operations stay on <see cref="MainMenuController"/>).
    /// </summary>
    private static List<ButtonView> BuildSettingGroup(SceneNode canvas, GameEngine engine, MainMenuController menu)
    {
        var group = canvas.CreateChild("SettingGroup", GroupHiddenX, SettingRowY, 200, 1200);
        List<ButtonView> buttons = [];
        var y = GroupFirstY;
        ButtonView Add(string name, string picture, Action action, string? icon, Localized? caption, Func<Language, string>? captionText = null)
        {
            var b = Ui.Button(group, engine, name, picture, 0, y, action, icon: icon, width: GroupButtonSize, height: GroupButtonSize);
            var captionY = y - (GroupButtonSize / 2f) - 24f;
            if (captionText is not null)
            {
                var label = Ui.Label(group, name + "Caption", "", 0, captionY, 240, 44, CaptionFontSize, Palette.White, outline: true);
                label.Node.Add(new LocalizedText(captionText));
            }
            else if (caption is { } text)
            {
                Caption(group, name + "Caption", text, 0, captionY);
            }
            buttons.Add(b);
            y += GroupStep;
            return b;
        }

        menu.musicBtn = Add("MusicButton", "textures/ui/button_music_on", menu.MusicButton, null, TitleTexts.Music);
        // The language button: a sign for "language" on its face, the language in use under it.
        var language = Add(LanguageButtonName, "textures/ui/round_green", menu.LanguageButton, null, null, TitleTexts.NameOf);
        Ui.Label(language.Node, "Face", "A가", 0, 4, GroupButtonSize, GroupButtonSize, 50, Palette.White, outline: true);
        Add("InfoButton", "textures/ui/round_orange", menu.InfoButton, "textures/ui/icon_info", TitleTexts.Info);
        Add("QuitButton", "textures/ui/round_grey", menu.AskQuit, "textures/ui/icon_quit", TitleTexts.Quit);
        var invite = Share.ShareButtons.AddInviteButton(engine, group, canvas, y: y, size: GroupButtonSize);
        Caption(group, invite.Node.Name + "Caption", TitleTexts.Invite, 0, y - (GroupButtonSize / 2f) - 24f);
        buttons.Add(invite);

        // The music button's own picture shows the setting: element 0 music off, element 1 music on.
        menu.musicBtnSprite = [Ui.Sprite(engine, "textures/ui/button_music_off"), Ui.Sprite(engine, "textures/ui/button_music_on")];
        var anim = group.Add(new AnimationPlayer());
        anim.AddState(new AnimationState("SlideIn", false,
            new PositionTrack("", new Keyframe<Vector3>(0f, new(GroupHiddenX, SettingRowY, 0), Ease.OutBack), new Keyframe<Vector3>(0.45f, new(GroupShownX, SettingRowY, 0)))));
        anim.AddState(new AnimationState("SlideOut", false,
            new PositionTrack("", new Keyframe<Vector3>(0f, new(GroupShownX, SettingRowY, 0), Ease.In), new Keyframe<Vector3>(0.35f, new(GroupHiddenX, SettingRowY, 0)))));
        menu.settingButtonAnim = anim;
        Online.PlayerProfileField.AddTo(group, engine, menu);
        return buttons;
    }

    private static TextLabel Caption(SceneNode parent, string name, Localized text, float x, float y) =>
        Ui.Label(parent, name, text, x, y, 240, 44, CaptionFontSize, Palette.White, outline: true);

    /// <summary>A full-screen dimmer that takes every tap missing the panel on it; hidden until opened.</summary>
    private static SceneNode Modal(SceneNode root, string name)
    {
        var modal = root.CreateChild(name, 0, 0, Ui.ScreenWidth, Ui.ScreenHeight);
        Ui.Rect(modal, "Dim", 0, 0, Ui.ScreenWidth, Ui.ScreenHeight, Palette.Dim, blocksPointer: true);
        modal.SetActive(false);
        return modal;
    }

    private static TitleInfoPanel BuildInfoPanel(SceneNode root, GameEngine engine, MainMenuController menu)
    {
        const float PanelY = 40f, Width = 940f, Height = 1280f;
        const float Top = PanelY + (Height / 2f);
        var modal = Modal(root, InfoPanelName);
        var panel = Ui.Image(modal, engine, "Panel", "textures/ui/panel_large", 0, PanelY, Width, Height);
        var info = modal.Add(new TitleInfoPanel { panel = modal });
        info.Pages = TitleInfoPages.All(engine.Services.Find<GameOptions>()?.Version ?? new GameOptions().Version);

        var heading = Ui.Label(panel, "Heading", "", 0, (Height / 2f) - 75f, 700, 110, 76, Palette.White, outline: true);
        info.heading = heading.Node.Add(new LocalizedText(info.HeadingIn));
        // The page: from under the header band down to the buttons, left-aligned from the top.
        const float TextTop = (Height / 2f) - 190f, TextBottom = (-Height / 2f) + 170f;
        var text = Ui.Label(panel, "Text", "", 10, (TextTop + TextBottom) / 2f, 800, TextTop - TextBottom, 34, Palette.Ink, TextAlign.Left);
        text.VAlign = TextVAlign.Top;
        info.text = text.Node.Add(new LocalizedText(info.TextIn));
        // The keys page's uses: each under its key, indented.
        var uses = Ui.Label(panel, "Uses", "", 40, (TextTop + TextBottom) / 2f, 780, TextTop - TextBottom, 34, Palette.DeepSky, TextAlign.Left);
        uses.VAlign = TextVAlign.Top;
        info.uses = uses.Node.Add(new LocalizedText(info.UsesIn));

        const float ButtonsY = (-Height / 2f) + 95f;
        info.previousButton = Ui.Button(panel, engine, "PreviousButton", "textures/ui/pill_blue", -290, ButtonsY, Turn(menu, info.PreviousPage), TitleTexts.Previous, "textures/ui/icon_back", 44, 300, 120);
        info.nextButton = Ui.Button(panel, engine, "NextButton", "textures/ui/pill_green", 290, ButtonsY, Turn(menu, info.NextPage), TitleTexts.Next, "textures/ui/icon_next", 44, 300, 120);
        var page = Ui.Label(panel, "PageNumber", "", 0, ButtonsY, 200, 80, 40, Palette.Ink);
        info.pageNumber = page.Node.Add(new LocalizedText(info.PageNumberIn));
        info.closeButton = Ui.Button(modal, engine, "CloseButton", "textures/ui/round_grey", (Width / 2f) - 70f, Top - 70f, Turn(menu, info.Close), icon: "textures/ui/icon_close", width: 100, height: 100);

        // With a shared server: the player's own page on the web, above the page buttons.
        const float LinkY = ButtonsY + 125f;
        var web = Ui.Button(panel, engine, WebButtonName, "textures/ui/pill_purple", 0, LinkY, () => menu.clickSound?.Play(),
            Online.LinkTexts.MyWebPage, "textures/ui/icon_web", 36, 620, 100);
        var status = Ui.Label(panel, "LinkStatus", "", 0, LinkY + 80f, 820, 50, 30, Palette.Ink);
        status.FitToBox = true;
        info.webLink = Online.PublicPageLink.On(panel, web,
            pages => engine.FindLiveComponent<Online.MainGui>()?.PlayerId is { } id ? pages.Player(id) : null, status);
        return info;
    }

    private static Action Turn(MainMenuController menu, Action action) => () =>
    {
        menu.clickSound?.Play();
        action();
    };

    private static QuitDialog BuildQuitDialog(SceneNode root, GameEngine engine, MainMenuController menu)
    {
        const float Width = 900f, Height = 560f;
        var modal = Modal(root, QuitDialogName);
        var panel = Ui.Image(modal, engine, "Panel", "textures/ui/panel_medium", 0, 60, Width, Height);
        var dialog = modal.Add(new QuitDialog { dialog = modal });
        Ui.Label(panel, "Title", TitleTexts.Quit, 0, (Height / 2f) - 50f, 700, 90, 60, Palette.White, outline: true);
        Ui.Label(panel, "Question", TitleTexts.QuitQuestion, 0, 55, 820, 110, 66, Palette.Ink);
        dialog.yesButton = Ui.Button(panel, engine, "YesButton", "textures/ui/pill_red", -210, -150, menu.QuitButton, TitleTexts.Yes, "textures/ui/icon_quit", 56, 380, 140);
        dialog.noButton = Ui.Button(panel, engine, "NoButton", "textures/ui/pill_green", 210, -150, Turn(menu, dialog.Close), TitleTexts.No, "textures/ui/icon_back", 56, 380, 140);
        return dialog;
    }
}
