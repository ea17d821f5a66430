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

    /// <summary>Menus draw over the play screen and its effects.</summary>
    public const int MenuSortOrder = 20;

    /// <summary>Where the panels rest, and how far below the screen they wait.</summary>
    public const float PanelY = 60f;
    public const float SettingPanelY = 40f;
    public const float HiddenY = -2000f;
    public const float SlideInSeconds = 0.5f;
    public const float SlideOutSeconds = 0.35f;

    /// <summary>Where the best sits under a menu's score, and the stars of a cleared stage above it.</summary>
    public const float BestY = 22f;
    public const float StarsY = 262f;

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
        bests.gameOverBest = PanBestLabels.AddBestLabel(root.Find(GameOverMenuName + "/Panel")!, bests, stageClear: false, BestY);
        BuildNextStage(root, engine, pui, buttons);
        var nextPanel = root.Find(NextStageMenuName + "/Panel")!;
        bests.nextStageBest = PanBestLabels.AddBestLabel(nextPanel, bests, stageClear: true, BestY);
        bests.stars = PanBestLabels.AddStars(nextPanel, engine, StarsY);
        BuildSettings(root, engine, pui, buttons, labels);
        BuildDataError(root, engine, pui, buttons);
        return buttons;
    }

    private static void BuildGameOver(SceneNode root, GameEngine engine, PanUIManager pui, PanMenuButtons buttons, PanCues labels)
    {
        var menu = Menu(root, GameOverMenuName);
        var panel = Panel(menu, engine, "textures/ui/panel_medium", PanelY);
        Ui.Label(panel, "Title", PanTexts.GameOver, 0, 348, 800, 120, 92, Palette.White, outline: true);
        pui.hiScoreOverText = Ui.Label(panel, "ScoreCaption", PanTexts.Score, 0, 200, 600, 70, 52, Palette.Ink);
        var score = Ui.Label(panel, "ScoreValue", "0", 0, 100, 700, 150, 140, Palette.Orange, outline: true);
        score.OutlineWidth = BigNumberOutline;
        pui.scoreOverText = score;
        labels.gameOverScore = score;
        buttons.Retry = Ui.Button(panel, engine, RetryButtonName, "textures/ui/pill_green", 0, -70, pui.RetryButton, PanTexts.Retry, "textures/ui/icon_retry", 68, 600, 160);
        // What a press gives (a new run, a continue, or a video first) is said on the button and under it, kept
        // up to date from the always-shown menus root so the menu reads right from its first frame.
        root.Add(new RetryButtonOffer
        {
            pui = pui,
            label = buttons.Retry.Node.Find("Label")?.Get<TextLabel>(),
            caption = Ui.Label(buttons.Retry.Node, RetryButtonOffer.CaptionName, string.Empty, 0, -100, 760, 40, 30, Palette.Ink),
        });
        buttons.GameOverStages = Ui.Button(panel, engine, StageButtonName, "textures/ui/pill_blue", -215, -260, pui.loadStageScene, PanTexts.Stages, "textures/ui/icon_stages", 46, 410, 140);
        buttons.GameOverTitle = Ui.Button(panel, engine, TitleButtonName, "textures/ui/pill_orange", 215, -260, pui.stopTry, PanTexts.Title, "textures/ui/icon_home", 46, 410, 140);
        // Sharing from the game over: the screenshot (also the S key) and the score with the store links.
        var shot = Share.ShareButtons.AddScreenshotButton(engine, panel, root);
        Share.ShareButtons.AddScoreButton(engine, panel, root);
        Share.ShareButtons.AddScreenshotKey(menu, shot);
        pui.gameOverMenu = menu;
        pui.gameOverAnim = SlideAnimator(menu, [("Panel", PanelY)]);
    }

    private static void BuildNextStage(SceneNode root, GameEngine engine, PanUIManager pui, PanMenuButtons buttons)
    {
        var menu = Menu(root, NextStageMenuName);
        var panel = Panel(menu, engine, "textures/ui/panel_medium", PanelY);
        Ui.Label(panel, "Title", PanTexts.StageClear, 0, 348, 800, 120, 88, Palette.White, outline: true);
        Ui.Label(panel, "ScoreCaption", PanTexts.Score, 0, 200, 600, 70, 52, Palette.Ink);
        Ui.Image(panel, engine, "StarLeft", "textures/pan/star", -300, 100, 90, 90);
        Ui.Image(panel, engine, "StarRight", "textures/pan/star", 300, 100, 90, 90);
        buttons.NextStage = Ui.Button(panel, engine, NextStageButtonName, "textures/ui/pill_green", 0, -70, pui.NextStageButton, PanTexts.NextStage, "textures/ui/icon_next", 60, 600, 160);
        buttons.NextStageStages = Ui.Button(panel, engine, StageButtonName, "textures/ui/pill_blue", -215, -260, pui.loadStageScene, PanTexts.Stages, "textures/ui/icon_stages", 46, 410, 140);
        buttons.NextStageTitle = Ui.Button(panel, engine, TitleButtonName, "textures/ui/pill_orange", 215, -260, pui.loadTitleScene, PanTexts.Title, "textures/ui/icon_home", 46, 410, 140);
        // The run's score is a child of the menu itself, where the stage-clear step writes it; it slides with the panel.
        var score = Ui.Label(menu, PanUIManager.NextStageScoreChild, "0", 0, PanelY + 100, 560, 150, 140, Palette.Orange, outline: true);
        score.OutlineWidth = BigNumberOutline;
        pui.nextStageMenu = menu;
        pui.nextStageAnim = SlideAnimator(menu, [("Panel", PanelY), (PanUIManager.NextStageScoreChild, PanelY + 100)]);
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

    /// <summary>"SlideIn": the named children rise from below the screen to their places while the dimmer fades in.</summary>
    private static AnimationPlayer SlideAnimator(SceneNode menu, (string Path, float Y)[] parts)
    {
        var anim = menu.Add(new AnimationPlayer());
        var tracks = new List<AnimationTrack>();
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
