using System.Numerics;
using Zandrel.Engine;
using Zandrel.Engine.Animation;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;
using Zandrel.Quiz;
using Zandrel.Scenes;

namespace Zandrel.Pan;

/// <summary>
/// The play screen "2_PAN", laid out for the 1080 x 1920 portrait screen: score, stage and pause along the top,
/// the time bar under them, the question board in the top third, the chicks and the pan of ten eggs in the middle,
/// and the big O and X buttons at the bottom with the time button between them. The bottom 160 units stay free
/// of controls for the banner. Menus and effects are built in <see cref="PanSceneMenus"/> and
/// <see cref="PanSceneEffects"/>.
/// </summary>
public static class PanScene
{
    public const string CanvasName = "Canvas";
    public const string OverlayName = "Overlay";

    /// <summary>The overlay draws over the star effects and under the menus.</summary>
    public const int OverlaySortOrder = 15;
    public const string PanManagerName = "PanManager";
    public const string OButtonName = "OButton";
    public const string XButtonName = "XButton";
    public const string CenterButtonName = "CenterButton";
    public const string PauseButtonName = "PauseButton";

    /// <summary>
    /// The share of the bar the centre button buys for one point: a tenth, 6.4 s at the time-attack start and
    /// as much as 16 right answers refill. Worth a point when the bar runs low, never a way round the quiz, since
    /// the bar cannot go past full and every press costs a point once there are points to pay.
    /// </summary>
    public const float CenterButtonTime = 0.1f;

    /// <summary>Layout: centres of the screen's parts (y up from the screen's centre).</summary>
    public const float HudY = 855f;
    public const float TimeBarY = 730f;
    public const float BoardY = 515f;

    /// <summary>The mode's chip sits across the top edge of the question board, under the time bar.</summary>
    public const float ModeChipY = 652f;
    public const float ChickY = 235f;
    public const float PanY = -135f;
    public const float AnswerY = -620f;
    public const float AnswerX = 300f;
    public const float CenterY = -640f;

    public static void Build(SceneBuildContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var engine = ctx.Engine;
        // The hit counter, the wrong mark and the cloud draw over the star effects; they hold no game logic.
        var overlay = ctx.CreateRoot(OverlayName, OverlaySortOrder);
        var canvas = ctx.CreateRoot(CanvasName);

        // "PanManager" is the first node of the play canvas, before the generator and the time bar (the overlay before
        // it holds no game logic). The engine starts components in tree order, so the controller's
        // start step (stage, question speed, score) runs before the generator and the time bar start: the generator
        // takes the table of the stage being played and the bar drains at the speed just set, 1/64 per second at
        // the time-attack start.
        var managerNode = canvas.CreateChild(PanManagerName);
        var pui = managerNode.Add(new PanUIManager { timeForQuestion = CenterButtonTime });

        Ui.Image(canvas, engine, "Background", "textures/pan/background", 0, 0, Ui.ScreenWidth, Ui.ScreenHeight);
        var pause = BuildHud(canvas, engine, pui);
        BuildTimeBar(canvas, engine);
        BuildQuestion(canvas, engine, pui);
        ModeChip.Build(canvas, engine, 0, ModeChipY);
        PanSceneEffects.BuildIdle(canvas, engine, pui);
        PanSceneEffects.BuildDances(canvas, engine, pui);
        BuildPan(canvas, engine, pui);
        PanSceneMoments.BuildStageUp(overlay, engine, pui);
        PanSceneEffects.BuildHitCounter(overlay, engine, pui);
        var (o, x, center) = BuildButtons(canvas, engine, pui);
        PanSceneMoments.BuildWrong(overlay, canvas, engine, pui);
        PanSceneEffects.BuildWrongMark(overlay, engine, pui);
        PanSceneEffects.BuildCloud(overlay, engine, pui);
        PanSceneEffects.BuildVfx(canvas, engine, pui);

        var menus = PanSceneMenus.Build(ctx, engine, pui);

        var navigator = managerNode.Add(new KeyboardNavigator
        {
            // With no menu open, the pad's face buttons answer.
            PadPlays = true,
            // Escape with nothing open: the pause button, during running play only.
            Back = () =>
            {
                if (!PanUIManager.isWaiting)
                {
                    engine.Click(pause);
                }
            },
        });
        menus.Register(navigator, pui);
        managerNode.Add(new PanKeyboard { oButton = o, xButton = x, centerButton = center, navigator = navigator });
    }

    private static ButtonView BuildHud(SceneNode canvas, GameEngine engine, PanUIManager pui)
    {
        var hud = canvas.CreateChild("Hud", 0, HudY, Ui.ScreenWidth, 160);

        var score = Ui.Image(hud, engine, "ScoreBadge", "textures/pan/score_badge", -300, 0);
        pui.inGameScoreText = Ui.Label(score, "ScoreCaption", PanTexts.Score, -105, 2, 170, 80, 38, Palette.Cream, outline: true);
        var value = Ui.Label(score, "ScoreValue", "0", 85, 4, 220, 110, 72, Palette.White, outline: true);
        pui.valueCurrentHiScore = value;
        var pointAnim = value.Node.Add(new AnimationPlayer());
        pointAnim.AddState(new AnimationState("pointanimation", false,
            new ScaleTrack("", new Keyframe<Vector2>(0f, new(1.45f, 1.45f), Ease.OutBack), new Keyframe<Vector2>(0.3f, Vector2.One)),
            new ColorTrack("", new Keyframe<Rgba>(0f, Palette.Sun), new Keyframe<Rgba>(0.4f, Palette.White))));
        pui.valueScoreAnimator = pointAnim;

        var stage = Ui.Image(hud, engine, "StageBadge", "textures/pan/stage_badge", 145, 0);
        Ui.Label(stage, "StageCaption", PanTexts.Stage, -52, 2, 150, 80, 36, Palette.Cream, outline: true);
        pui.valueCurrentStage = Ui.Label(stage, "StageValue", "1", 80, 4, 120, 110, 68, Palette.White, outline: true);

        return Ui.Button(hud, engine, PauseButtonName, "textures/ui/round_yellow", 430, 0, pui.callSetting,
            icon: "textures/ui/icon_pause", width: 136, height: 136);
    }

    private static void BuildTimeBar(SceneNode canvas, GameEngine engine)
    {
        var bar = canvas.CreateChild("TimeBar", 30, TimeBarY, 940, 80);
        var frame = Ui.Image(bar, engine, "Frame", "textures/pan/timebar_frame", 0, 0);
        // What a wrong answer took, in red under the fill (presentation only).
        var loss = Ui.Image(bar, engine, "Loss", "textures/pan/timebar_fill", 0, 0, color: TimeBarLoss.LossColour);
        loss.Require<ImageView>().FillMethod = FillMethod.Horizontal;
        var fill = Ui.Image(bar, engine, "Fill", "textures/pan/timebar_fill", 0, 0, color: TimeBarColour.Plenty);
        var image = fill.Require<ImageView>();
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 1f;
        fill.Add(new TimeBarColour());
        loss.Add(new TimeBarLoss { fill = image, frame = frame.Require<ImageView>() });
        Ui.Image(bar, engine, "Clock", "textures/pan/timebar_clock", -490, 0);
        bar.Add(new TimerBarController { fillBar = fill });
    }

    private static void BuildQuestion(SceneNode canvas, GameEngine engine, PanUIManager pui)
    {
        var board = Ui.Image(canvas, engine, "Question", "textures/pan/question_board", 0, BoardY);
        var generator = new MathsAndAnswerScript
        {
            valueA = Ui.Label(board, "ValueA", "?", -320, 0, 230, 200, 150, Palette.Ink),
            valueB = Ui.Label(board, "ValueB", "?", -30, 0, 230, 200, 150, Palette.Ink),
            valueAnswer = Ui.Label(board, "ValueAnswer", "?", 300, 0, 300, 200, 150, Palette.DeepSky),
        };
        // The signs belong to the board; in the modes beside addition the generator sets the operation's sign.
        var plus = Ui.Label(board, "Plus", "+", -172, 4, 110, 160, 120, Palette.Orange);
        var equals = Ui.Label(board, "Equals", "=", 122, 4, 110, 160, 120, Palette.Orange);
        generator.valueSign = plus;
        board.Add(new PanQuestionLayout
        {
            valueA = generator.valueA,
            plus = plus,
            valueB = generator.valueB,
            equals = equals,
            valueAnswer = generator.valueAnswer,
            numberSize = 140f,
            maxWidth = 880f,
        });

        // The developer's view of the question's truth and the pan count, shown only with the debug overlay on.
        var debug = board.CreateChild("Debug", 0, 0, 980, 300);
        var shown = debug.CreateChild("Shown", 0, 0, 980, 300);
        generator.textTorF = Ui.Label(shown, "TextTorF", "", 415, -112, 90, 50, 36, Palette.Tomato, outline: true);
        pui.numberCurrentPan = Ui.Label(shown, "PanCount", "", -395, -112, 90, 50, 32, Palette.Ink);
        pui.numberTotalPan = Ui.Label(shown, "PanTotal", "/10", -340, -112, 90, 50, 32, Palette.Ink);
        debug.Add(new DebugVisibility { target = shown });
        board.Add(generator);
    }

    private static void BuildPan(SceneNode canvas, GameEngine engine, PanUIManager pui)
    {
        var pan = Ui.Image(canvas, engine, "Pan", "textures/pan/pan", 0, PanY);
        var eggs = pan.CreateChild("EggPan");
        var slots = PanSlots.Load(engine);
        for (var i = 0; i < 10; i++)
        {
            var egg = Ui.Image(eggs, engine, "Egg" + i, "textures/pan/egg", slots[i].X, slots[i].Y);
            var view = egg.Require<ImageView>();
            view.Color = view.Color.WithAlpha(0f);
        }
        pui.eggPanGo = eggs;
    }

    private static (ButtonView O, ButtonView X, ButtonView Center) BuildButtons(SceneNode canvas, GameEngine engine, PanUIManager pui)
    {
        var right = Ui.Clip(engine, "sounds/right");
        var wrong = Ui.Clip(engine, "sounds/wrong");
        var o = AnswerButton(canvas, engine, OButtonName, "1", -AnswerX, "textures/pan/button_o", "textures/sequences/tap_o", right, wrong);
        var x = AnswerButton(canvas, engine, XButtonName, "0", AnswerX, "textures/pan/button_x", "textures/sequences/tap_x", right, wrong);
        var center = Ui.Button(canvas, engine, CenterButtonName, "textures/pan/button_center", 0, CenterY, pui.centerButton);
        Ui.Sound(center.Node, engine, "sounds/timebonus");
        center.OnClick(() => center.Node.Get<Engine.Audio.SoundPlayer>()?.Play());
        return (o, x, center);
    }

    /// <summary>An answer button: its tag is the answer it stands for, its tap plays a flip-book over it.</summary>
    private static ButtonView AnswerButton(SceneNode canvas, GameEngine engine, string name, string tag, float x,
        string picture, string tapFolder, Engine.Audio.SoundClip? right, Engine.Audio.SoundClip? wrong)
    {
        var judge = new CheckButtonPress { soundToPlay = [right, wrong] };
        var button = Ui.Button(canvas, engine, name, picture, x, AnswerY, judge.checkTheTextofButton);
        var node = button.Node;
        node.Tag = tag;
        node.Add(judge);
        node.Add(new Engine.Audio.SoundPlayer());

        var tap = node.CreateChild("Tap", 0, 0, 360, 360);
        var view = tap.Add(new TextureView());
        var player = tap.Add(new Effects.Playback
        {
            sequenceFolder = tapFolder,
            FPS = 24f,
            loop = false,
            playOnCreate = false,
            mode = Effects.PlaybackMode.Velt,
            rawImage = view,
        });
        tap.Add(new PanTapOverlay());
        node.Add(new Effects.Velt_Example_UI { p = player, myTextureGo = tap });
        return button;
    }
}
