using System.Numerics;
using Zandrel.Engine;
using Zandrel.Engine.Animation;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;
using Zandrel.Scenes;
using Zandrel.Texts;

namespace Zandrel.Pan;

/// <summary>
/// The play screen's menus, on a root of their own drawn over the play screen and its effects: the game-over menu,
/// the next-stage menu, the settings panel and the panel for missing equation data. Each is modal: a dimmer
/// behind its panel takes every tap that misses the panel.
/// </summary>
public static class PanSceneMenus
{
    public const string MenusName = "Menus";
    public const string GameOverMenuName = "GameOverMenu";
    public const string NextStageMenuName = "NextStageMenu";
    public const string SettingPanelName = "SettingPanel";
    public const string DataErrorPanelName = "DataErrorPanel";
    public const string RetryButtonName = "RetryButton";
    public const string NextStageButtonName = "NextStageButton";
    public const string ResumeButtonName = "ResumeButton";
    public const string MusicButtonName = "MusicButton";
    public const string StageButtonName = "StageButton";
    public const string TitleButtonName = "TitleButton";

    /// <summary>A thin outline for the big scores: the outline drawn at their size would eat into the digits.</summary>
    public const float BigNumberOutline = 5f;

    public const string ResultsCardName = "Results";
    public const string BestCaptionName = "BestCaption";
    public const string BestValueName = "BestValue";
    public const string NewBestName = "NewBest";
    public const string TimesUpName = "TimesUp";


    /// <summary>The game-over menu's rows: the results card at the top, "TIME'S UP!" in the middle, the buttons at
    /// the foot (clear of the banner strip and of the ranking panel between them).</summary>
    public const float ResultsY = 720f;
    public const float TimesUpY = 40f;
    public const float ButtonRowY = -712f;

    /// <summary>Menus draw over the play screen and its effects.</summary>
    public const int MenuSortOrder = 20;

    /// <summary>Where the panels rest, and how far below the screen they wait.</summary>
    public const float PanelY = 60f;
    public const float SettingPanelY = 40f;
    public const float HiddenY = -2000f;
    public const float SlideInSeconds = 0.5f;
    public const float SlideOutSeconds = 0.35f;

    /// <summary>
    /// The next-stage panel's column, from the top: the stars of the clear just under the heading's band, the score's
    /// caption, the score, the best, and the buttons. Each sits clear of the next.
    /// </summary>
    public const float StarsY = 220f;
    public const float NextScoreCaptionY = 160f;
    public const float NextScoreY = 66f;
    public const float BestY = -6f;
    public const float NextStageButtonY = -105f;

    public static PanMenuButtons Build(SceneBuildContext ctx, GameEngine engine, PanUIManager pui)
    {
        var root = ctx.CreateRoot(MenusName, MenuSortOrder);
        var labels = root.Add(new PanCues
        {
            gameOverSound = Ui.Clip(engine, "sounds/gameover"),
            stageUpSound = Ui.Clip(engine, "sounds/stageup"),
            pui = pui,
            hitBurst = pui.hitTextGo?.Find("Burst")?.Get<ImageView>(),
        });
        root.Add(new Engine.Audio.SoundPlayer());
        var buttons = new PanMenuButtons();
        var bests = root.Add(new PanBestLabels());
        pui.ResultRecorded += bests.Show;
        BuildGameOver(root, engine, pui, buttons, labels);
        root.Add(new PanRankingDock { pui = pui });
        BuildNextStage(root, engine, pui, buttons);
        var nextPanel = root.Find(NextStageMenuName + "/Panel")!;
        bests.nextStageBest = PanBestLabels.AddBestLabel(nextPanel, bests, stageClear: true, BestY);
        bests.stars = PanBestLabels.AddStars(nextPanel, engine, StarsY);
        BuildSettings(root, engine, pui, buttons, labels);
        BuildDataError(root, engine, pui, buttons);
        BuildWatchReplay(root, engine, pui);
        return buttons;
    }

    /// <summary>
    /// The game-over menu, laid out around the ranking panel that comes into view a little later (drawn smaller for
    /// it, <see cref="PanRankingDock"/>): the results card at the top (score, best, "NEW BEST!", and the two share
    /// buttons), "TIME'S UP!" in the middle until the ranking covers it, and the buttons in one row at the foot.
    /// </summary>
    private static void BuildGameOver(SceneNode root, GameEngine engine, PanUIManager pui, PanMenuButtons buttons, PanCues labels)
    {
        var menu = Menu(root, GameOverMenuName);
        var timesUp = BuildTimesUp(menu, engine);
        // The panel holds the whole menu (its parts placed on the screen, y up from the middle) and slides in as one.
        var panel = menu.CreateChild("Panel", 0, 0, Ui.ScreenWidth, Ui.ScreenHeight);
        var card = Ui.Image(panel, engine, ResultsCardName, "textures/ui/panel_results", 0, ResultsY);
        card.Require<ImageView>().RaycastTarget = true;
        Ui.Label(panel, "Title", PanTexts.GameOver, 0, ResultsY + 135, 800, 110, 80, Palette.White, outline: true);
        pui.hiScoreOverText = Ui.Label(panel, "ScoreCaption", PanTexts.Score, -150, ResultsY + 15, 280, 60, 46, Palette.Ink);
        var score = Ui.Label(panel, "ScoreValue", "0", -150, ResultsY - 82, 300, 120, 104, Palette.Orange, outline: true);
        score.OutlineWidth = BigNumberOutline;
        pui.scoreOverText = score;
        labels.gameOverScore = score;
        var bestCaption = Ui.Label(panel, BestCaptionName, PanTexts.Best, 150, ResultsY + 15, 280, 60, 46, Palette.Ink);
        var best = Ui.Label(panel, BestValueName, "0", 150, ResultsY - 82, 300, 120, 104, Palette.DeepSky, outline: true);
        best.OutlineWidth = BigNumberOutline;
        var newBest = Ui.Image(panel, engine, NewBestName, "textures/ui/pill_red", 150, ResultsY + 22, 290, 84);
        // Inside the pill's body (its art has a shadow under it), clear of its round ends.
        Ui.Label(newBest, "Text", PanTexts.NewBest, 0, 6, 234, 56, 36, Palette.White, outline: true);
        newBest.LocalRotation = -4f;
        newBest.SetActive(false);
        var pulse = newBest.Add(new AnimationPlayer { InitialState = "Pulse" });
        pulse.AddState(new AnimationState("Pulse", true,
            new ScaleTrack("", new Keyframe<Vector2>(0f, Vector2.One, Ease.InOut), new Keyframe<Vector2>(0.45f, new(1.1f, 1.1f), Ease.InOut), new Keyframe<Vector2>(0.9f, Vector2.One))));
        buttons.Retry = Ui.Button(panel, engine, RetryButtonName, "textures/ui/pill_green", 0, ButtonRowY, pui.RetryButton, PanTexts.Retry, "textures/ui/icon_retry", 64, 470, 160);
        // Its caption changes with the offer ("NEW RUN" is the longest): fitted between the icon and the pill's end,
        // so a long one shrinks instead of running into the icon.
        Ui.KeepLabelClearOfIcon(buttons.Retry);
        // What a press gives (a new run, a continue, or a video first) is said on the button and under it, kept
        // up to date from the always-shown menus root so the menu reads right from its first frame.
        root.Add(new RetryButtonOffer
        {
            pui = pui,
            label = buttons.Retry.Node.Find("Label")?.Get<TextLabel>(),
            caption = Ui.Label(buttons.Retry.Node, RetryButtonOffer.CaptionName, string.Empty, 0, -83, 760, 28, 25, Palette.Ink),
        });
        buttons.GameOverStages = Ui.Button(panel, engine, StageButtonName, "textures/ui/round_blue", -370, ButtonRowY, pui.loadStageScene, icon: "textures/ui/icon_stages", width: 150, height: 150);
        buttons.GameOverTitle = Ui.Button(panel, engine, TitleButtonName, "textures/ui/round_orange", 370, ButtonRowY, pui.stopTry, icon: "textures/ui/icon_home", width: 150, height: 150);
        // Sharing from the game over: the screenshot (also the S key) and the score with the store links, in the
        // corners of the results card.
        var shot = Share.ShareButtons.AddScreenshotButton(engine, panel, root, -400, ResultsY - 40, 124);
        Share.ShareButtons.AddScoreButton(engine, panel, root, 400, ResultsY - 40, 124);
        Share.ShareButtons.AddScreenshotKey(menu, shot);
        menu.Add(new PanGameOverResults { pui = pui, bestValue = best, bestCaption = bestCaption.Node, newBest = newBest });
        pui.gameOverMenu = menu;
        pui.gameOverAnim = SlideAnimator(menu, [("Panel", 0f)], TimesUpTracks(timesUp));
    }

    /// <summary>"TIME'S UP!" under a big clock, in the middle of the menu: it pops in as the menu arrives.</summary>
    private static SceneNode BuildTimesUp(SceneNode menu, GameEngine engine)
    {
        var moment = menu.CreateChild(TimesUpName, 0, TimesUpY, 1000, 460);
        Ui.Image(moment, engine, "Clock", "textures/pan/timebar_clock", 0, 110, 230, 230);
        var text = Ui.Label(moment, "Text", PanTexts.TimesUp, 0, -110, 1000, 170, 132, Palette.Sun, outline: true);
        text.OutlineWidth = BigNumberOutline + 2f;
        return moment;
    }

    private static IEnumerable<AnimationTrack> TimesUpTracks(SceneNode moment) =>
    [
        new ScaleTrack(moment.Name, new Keyframe<Vector2>(0f, new(2.4f, 2.4f), Ease.OutBack), new Keyframe<Vector2>(0.35f, Vector2.One)),
        new ColorTrack(moment.Name + "/Text", new Keyframe<Rgba>(0f, Palette.Sun.WithAlpha(0f)), new Keyframe<Rgba>(0.2f, Palette.Sun)),
        new ColorTrack(moment.Name + "/Clock", new Keyframe<Rgba>(0f, Rgba.White.WithAlpha(0f)), new Keyframe<Rgba>(0.2f, Rgba.White)),
        new RotationTrack(moment.Name + "/Clock",
            new Keyframe<float>(0.3f, 0f), new Keyframe<float>(0.4f, 12f), new Keyframe<float>(0.5f, -12f), new Keyframe<float>(0.6f, 8f), new Keyframe<float>(0.7f, 0f)),
    ];

    private static void BuildNextStage(SceneNode root, GameEngine engine, PanUIManager pui, PanMenuButtons buttons)
    {
        var menu = Menu(root, NextStageMenuName);
        var panel = Panel(menu, engine, "textures/ui/panel_medium", PanelY);
        Ui.Label(panel, "Title", PanTexts.StageClear, 0, 348, 800, 120, 88, Palette.White, outline: true);
        Ui.Label(panel, "ScoreCaption", PanTexts.Score, 0, NextScoreCaptionY, 600, 60, 46, Palette.Ink);
        Ui.Image(panel, engine, "StarLeft", "textures/pan/star", -300, NextScoreY, 90, 90);
        Ui.Image(panel, engine, "StarRight", "textures/pan/star", 300, NextScoreY, 90, 90);
        buttons.NextStage = Ui.Button(panel, engine, NextStageButtonName, "textures/ui/pill_green", 0, NextStageButtonY, pui.NextStageButton, PanTexts.NextStage, "textures/ui/icon_next", 60, 600, 150);
        Ui.KeepLabelClearOfIcon(buttons.NextStage);
        buttons.NextStageStages = Ui.Button(panel, engine, StageButtonName, "textures/ui/pill_blue", -215, -260, pui.loadStageScene, PanTexts.Stages, "textures/ui/icon_stages", 46, 410, 140);
        buttons.NextStageTitle = Ui.Button(panel, engine, TitleButtonName, "textures/ui/pill_orange", 215, -260, pui.loadTitleScene, PanTexts.Title, "textures/ui/icon_home", 46, 410, 140);
        // The run's score is a child of the menu itself, where the stage-clear step writes it; it slides with the panel.
        var score = Ui.Label(menu, PanUIManager.NextStageScoreChild, "0", 0, PanelY + NextScoreY, 560, 124, 116, Palette.Orange, outline: true);
        score.OutlineWidth = BigNumberOutline;
        pui.nextStageMenu = menu;
        pui.nextStageAnim = SlideAnimator(menu, [("Panel", PanelY), (PanUIManager.NextStageScoreChild, PanelY + NextScoreY)]);
    }

    /// <summary>
    /// "Watch replay": a round play button at the right end of the game-over results card's heading, and a
    /// button under the next-stage panel. Both are hidden until a run of this game has ended (and the host can play
    /// one back).
    /// </summary>
    private static void BuildWatchReplay(SceneNode root, GameEngine engine, PanUIManager pui)
    {
        var watch = root.Add(new PanWatchReplay { pui = pui });
        var card = root.Find(GameOverMenuName + "/Panel")!;
        // At the right end of the card's heading, clear of the big numbers however many digits they have, with its
        // caption under it on the heading's orange, like the heading's own white outlined title, clear of the
        // heading's bottom edge.
        var round = Ui.Button(card, engine, PanWatchReplay.ButtonName, "textures/ui/round_green", 392, ResultsY + 136, watch.Watch,
            icon: "textures/ui/icon_play", width: 100, height: 100);
        var caption = Ui.Label(round.Node, "Caption", Replays.ReplayShelf.WatchShort, 8, -62, 150, 26, 22, Palette.White, outline: true);
        caption.FitToBox = true;
        watch.gameOverButton = round;
        var nextPanel = root.Find(NextStageMenuName + "/Panel")!;
        watch.nextStageButton = Ui.Button(nextPanel, engine, PanWatchReplay.ButtonName, "textures/ui/pill_purple", 0, -500, watch.Watch,
            Replays.ReplayShelf.WatchLabel, "textures/ui/icon_play", 46, 560, 130);
        round.Node.SetActive(false);
        watch.nextStageButton.Node.SetActive(false);
    }

    private static void BuildSettings(SceneNode root, GameEngine engine, PanUIManager pui, PanMenuButtons buttons, PanCues labels)
    {
        var menu = Menu(root, SettingPanelName);
        Ui.Sound(menu, engine, "sounds/click");
        var panel = Panel(menu, engine, "textures/ui/panel_large", SettingPanelY);
        Ui.Label(panel, "Title", PanTexts.Pause, 0, 562, 800, 110, 88, Palette.White, outline: true);
        buttons.Resume = Ui.Button(panel, engine, ResumeButtonName, "textures/ui/pill_green", 0, 360, pui.offSetting, PanTexts.Resume, "textures/ui/icon_resume", 64, 600, 160);
        var music = Ui.Button(panel, engine, MusicButtonName, "textures/ui/pill_purple", 0, 170, pui.MusicButton, "MUSIC ON", "textures/ui/icon_music_on", 60, 600, 160);
        labels.musicIcon = music.Node.Find("Icon")?.Get<ImageView>();
        labels.musicLabel = music.Node.Find("Label")?.Get<TextLabel>();
        labels.musicLabel?.Node.Add(new LocalizedText(PanCues.MusicLabel));
        labels.musicOn = Ui.Sprite(engine, "textures/ui/icon_music_on");
        labels.musicOff = Ui.Sprite(engine, "textures/ui/icon_music_off");
        Ui.Button(panel, engine, StageButtonName, "textures/ui/pill_blue", 0, -20, pui.loadStageScene, PanTexts.Stages, "textures/ui/icon_stages", 60, 600, 160);
        Ui.Button(panel, engine, TitleButtonName, "textures/ui/pill_orange", 0, -210, pui.loadTitleScene, PanTexts.Title, "textures/ui/icon_home", 60, 600, 160);
        BuildKeyHint(panel, engine);
        pui.settingPanelGo = menu;
        var anim = menu.Add(new AnimationPlayer());
        var shown = new Vector3(0, SettingPanelY, 0);
        var hidden = new Vector3(0, HiddenY, 0);
        anim.AddState(new AnimationState("SlideIn", false,
            new PositionTrack("Panel", new Keyframe<Vector3>(0f, hidden, Ease.OutBack), new Keyframe<Vector3>(SlideInSeconds, shown)),
            new ActiveTrack("Dim", new Keyframe<bool>(0f, true)),
            DimFade(0f, Palette.Dim.A, 0.3f)));
        // The panel node stays shown after the slide; its dimmer goes, so the play screen takes taps again.
        anim.AddState(new AnimationState("SlideOut", false,
            new PositionTrack("Panel", new Keyframe<Vector3>(0f, shown, Ease.In), new Keyframe<Vector3>(SlideOutSeconds, hidden)),
            new ActiveTrack("Dim", new Keyframe<bool>(0f, true), new Keyframe<bool>(SlideOutSeconds, false)),
            DimFade(Palette.Dim.A, 0f, SlideOutSeconds)));
        pui.settingAnimator = anim;
    }

    /// <summary>The keys, on a strip at the foot of the settings panel (the arrows are pictures).</summary>
    private static void BuildKeyHint(SceneNode panel, GameEngine engine)
    {
        var hint = Ui.Image(panel, engine, "KeyHint", "textures/ui/panel_row", 0, -430, 820, 190);
        var left = Ui.Image(hint, engine, "LeftArrow", "textures/ui/icon_back", -330, 40, 56, 56, Palette.Ink);
        var leftKeys = Ui.Label(hint, "LeftKeys", PanTexts.KeyHintTrue.English, -140, 40, 300, 70, 40, Palette.Ink, TextAlign.Left);
        var right = Ui.Image(hint, engine, "RightArrow", "textures/ui/icon_back", 70, 40, 56, 56, Palette.Ink);
        right.LocalRotation = 180f;
        var rightKeys = Ui.Label(hint, "RightKeys", PanTexts.KeyHintFalse.English, 260, 40, 300, 70, 40, Palette.Ink, TextAlign.Left);
        var otherKeys = Ui.Label(hint, "OtherKeys", PanTexts.KeyHintOther.English, 0, -42, 780, 70, 40, Palette.Ink);
        // With a pad in hand the hint names its buttons; the arrows are the keyboard's.
        leftKeys.FitToBox = rightKeys.FitToBox = otherKeys.FitToBox = true;
        leftKeys.Node.Add(new DeviceHint(PanTexts.KeyHintTrue, PanTexts.PadHintTrue, left));
        rightKeys.Node.Add(new DeviceHint(PanTexts.KeyHintFalse, PanTexts.PadHintFalse, right));
        otherKeys.Node.Add(new DeviceHint(PanTexts.KeyHintOther, PanTexts.PadHintOther));
    }

    private static void BuildDataError(SceneNode root, GameEngine engine, PanUIManager pui, PanMenuButtons buttons)
    {
        var menu = Menu(root, DataErrorPanelName);
        var panel = Panel(menu, engine, "textures/ui/panel_medium", PanelY);
        Ui.Label(panel, "Title", PanTexts.Oops, 0, 348, 800, 120, 92, Palette.White, outline: true);
        Ui.Label(panel, "Message", PanTexts.DataMissing, 0, 150, 880, 90, 35, Palette.Ink);
        Ui.Label(panel, "Hint", PanTexts.Reinstall, 0, 60, 880, 80, 40, Palette.Ink);
        buttons.DataErrorTitle = Ui.Button(panel, engine, TitleButtonName, "textures/ui/pill_orange", 0, -200, pui.loadTitleScene, PanTexts.Title, "textures/ui/icon_home", 64, 600, 160);
        Ui.Sound(menu, engine, "sounds/click");
        pui.dataErrorPanel = menu;
    }

    /// <summary>A full-screen menu node, hidden, with its dimmer first (under the panel).</summary>
    private static SceneNode Menu(SceneNode root, string name)
    {
        var menu = root.CreateChild(name, 0, 0, Ui.ScreenWidth, Ui.ScreenHeight);
        Ui.Rect(menu, "Dim", 0, 0, Ui.ScreenWidth, Ui.ScreenHeight, Palette.Dim, blocksPointer: true);
        menu.SetActive(false);
        return menu;
    }

    private static SceneNode Panel(SceneNode menu, GameEngine engine, string picture, float y)
    {
        var panel = Ui.Image(menu, engine, "Panel", picture, 0, y);
        // The panel catches the taps that miss its buttons, so they never reach the dimmer's side of the screen.
        panel.Require<ImageView>().RaycastTarget = true;
        return panel;
    }

    /// <summary>"SlideIn": the named children rise from below the screen to their places while the dimmer fades in
    /// (with <paramref name="more"/> tracks of the menu's own).</summary>
    private static AnimationPlayer SlideAnimator(SceneNode menu, (string Path, float Y)[] parts, IEnumerable<AnimationTrack>? more = null)
    {
        var anim = menu.Add(new AnimationPlayer());
        var tracks = new List<AnimationTrack>(more ?? []);
        foreach (var (path, y) in parts)
        {
            tracks.Add(new PositionTrack(path,
                new Keyframe<Vector3>(0f, new Vector3(0, HiddenY, 0), Ease.OutBack),
                new Keyframe<Vector3>(SlideInSeconds, new Vector3(0, y, 0))));
        }
        tracks.Add(DimFade(0f, Palette.Dim.A, 0.3f));
        anim.AddState(new AnimationState("SlideIn", false, [.. tracks]));
        return anim;
    }

    private static ColorTrack DimFade(float from, float to, float seconds) => new("Dim",
        new Keyframe<Rgba>(0f, Palette.Dim.WithAlpha(from)),
        new Keyframe<Rgba>(seconds, Palette.Dim.WithAlpha(to)));
}
