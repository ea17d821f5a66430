using System.Numerics;
using Zandrel.Engine;
using Zandrel.Engine.Animation;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;
using Zandrel.Scenes;

namespace Zandrel.Pan;

/// <summary>
/// The moments of the play screen that only show what has just happened, over the play: the full pan, the new stage
/// and its bonus at a time-attack stage-up (<see cref="PanStageUpMoment"/>), and the reaction to a wrong answer
/// (<see cref="PanWrongMoment"/>): the dancer shudders and turns pale, the screen flashes red and the bar shows what
/// it lost (<see cref="TimeBarLoss"/>). They hold no game state.
/// </summary>
public static class PanSceneMoments
{
    public const string StageUpName = "StageUp";
    public const string FullPanName = "FullPan";
    public const string StageBannerName = "StageBanner";
    public const string StageBonusName = "StageBonus";
    public const string WrongMomentName = "WrongMoment";
    public const string WrongFlashName = "Flash";
    public const string StageUpState = "StageUp";
    public const string WrongState = "Wrong";
    public const string SadState = "Sad";

    /// <summary>Seconds the full pan stays whole before it fades, and the whole stage-up moment.</summary>
    public const float FullPanHold = 0.55f;
    public const float StageUpSeconds = 1.7f;

    /// <summary>Seconds the dancer shudders after a wrong answer.</summary>
    public const float SadSeconds = 0.6f;

    /// <summary>The whole sad look, to the dancer's colour and shape coming back.</summary>
    public const float SadLength = SadSeconds + 0.3f;

    /// <summary>Where the banner stands (between the chicks and the pan) and where the bonus flies to (the score).</summary>
    public static readonly Vector2 BannerAt = new(0, 45);
    public static readonly Vector2 ScoreAt = new(-215, PanScene.HudY + 4);

    /// <summary>
    /// The stage-up moment on <paramref name="overlay"/>: a copy of the ten eggs over the pan (the pan itself is
    /// emptied in the frame of the tenth egg), the banner with the new stage, and the "+10" that flies to the score.
    /// </summary>
    public static PanStageUpMoment BuildStageUp(SceneNode overlay, GameEngine engine, PanUIManager pui)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        ArgumentNullException.ThrowIfNull(pui);
        var moment = overlay.CreateChild(StageUpName, 0, 0, Ui.ScreenWidth, Ui.ScreenHeight);
        var full = moment.CreateChild(FullPanName, 0, PanScene.PanY);
        var tracks = new List<AnimationTrack>
        {
            new ActiveTrack(FullPanName, new Keyframe<bool>(0f, true), new Keyframe<bool>(FullPanHold + 0.45f, false)),
            new ScaleTrack(FullPanName, new Keyframe<Vector2>(0f, new(1.08f, 1.08f), Ease.OutBack), new Keyframe<Vector2>(0.3f, Vector2.One)),
        };
        var eggs = pui.eggPanGo?.Children ?? [];
        for (var i = 0; i < eggs.Count; i++)
        {
            var source = eggs[i];
            var egg = full.CreateChild(source.Name, source.LocalPosition.X, source.LocalPosition.Y, source.Size.X, source.Size.Y);
            egg.Add(new ImageView { Sprite = source.Get<ImageView>()?.Sprite, RaycastTarget = false });
            tracks.Add(new ColorTrack(FullPanName + "/" + egg.Name,
                new Keyframe<Rgba>(0f, Rgba.White), new Keyframe<Rgba>(FullPanHold, Rgba.White), new Keyframe<Rgba>(FullPanHold + 0.4f, Rgba.White.WithAlpha(0f))));
        }
        full.SetActive(false);

        var banner = Ui.Image(moment, engine, StageBannerName, "textures/ui/pill_orange", BannerAt.X, BannerAt.Y, 660, 190);
        var bannerText = Ui.Label(banner, "Text", "", 0, 8, 600, 150, 96, Palette.White, outline: true);
        bannerText.OutlineWidth = PanSceneMenus.BigNumberOutline;
        banner.SetActive(false);
        var fadeFrom = StageUpSeconds - 0.35f;
        tracks.Add(new ActiveTrack(StageBannerName, new Keyframe<bool>(0f, true), new Keyframe<bool>(StageUpSeconds, false)));
        tracks.Add(new ScaleTrack(StageBannerName, new Keyframe<Vector2>(0f, new(0.2f, 0.2f), Ease.OutBack), new Keyframe<Vector2>(0.32f, Vector2.One)));
        tracks.Add(Fade(StageBannerName, fadeFrom, StageUpSeconds));
        tracks.Add(Fade(StageBannerName + "/Text", fadeFrom, StageUpSeconds));

        var bonus = Ui.Label(moment, StageBonusName, "+10", 0, PanScene.PanY + 60, 300, 130, 100, Palette.Sun, outline: true);
        bonus.OutlineWidth = PanSceneMenus.BigNumberOutline;
        bonus.Node.SetActive(false);
        var from = new Vector3(0, PanScene.PanY + 60, 0);
        tracks.Add(new ActiveTrack(StageBonusName, new Keyframe<bool>(0f, true), new Keyframe<bool>(1.25f, false)));
        tracks.Add(new PositionTrack(StageBonusName,
            new Keyframe<Vector3>(0f, from), new Keyframe<Vector3>(0.35f, from, Ease.InOut), new Keyframe<Vector3>(1.05f, new Vector3(ScoreAt, 0))));
        tracks.Add(new ScaleTrack(StageBonusName,
            new Keyframe<Vector2>(0f, new(0.4f, 0.4f), Ease.OutBack), new Keyframe<Vector2>(0.25f, new(1.2f, 1.2f)), new Keyframe<Vector2>(0.35f, new(1.2f, 1.2f)), new Keyframe<Vector2>(1.05f, new(0.6f, 0.6f))));
        tracks.Add(new ColorTrack(StageBonusName,
            new Keyframe<Rgba>(0f, Palette.Sun), new Keyframe<Rgba>(1.0f, Palette.Sun), new Keyframe<Rgba>(1.25f, Palette.Sun.WithAlpha(0f))));

        var anim = moment.Add(new AnimationPlayer());
        anim.AddState(new AnimationState(StageUpState, false, [.. tracks]));
        return moment.Add(new PanStageUpMoment { pui = pui, animator = anim, bannerText = bannerText, bonusText = bonus });
    }

    /// <summary>
    /// The wrong-answer reaction: a red flash over the screen (on <paramref name="overlay"/>), a shudder and a pale
    /// tint on the dance pictures, and the lost part of the time bar in red.
    /// </summary>
    public static PanWrongMoment BuildWrong(SceneNode overlay, SceneNode canvas, GameEngine engine, PanUIManager pui)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(pui);
        var moment = overlay.CreateChild(WrongMomentName, 0, 0, Ui.ScreenWidth, Ui.ScreenHeight);
        var flash = Ui.Rect(moment, WrongFlashName, 0, 0, Ui.ScreenWidth, Ui.ScreenHeight, Palette.Tomato.WithAlpha(0f));
        flash.SetActive(false);
        var flashAnim = moment.Add(new AnimationPlayer());
        flashAnim.AddState(new AnimationState(WrongState, false,
            new ActiveTrack(WrongFlashName, new Keyframe<bool>(0f, true), new Keyframe<bool>(0.4f, false)),
            new ColorTrack(WrongFlashName,
                new Keyframe<Rgba>(0f, Palette.Tomato.WithAlpha(0.4f)), new Keyframe<Rgba>(0.12f, Palette.Tomato.WithAlpha(0.4f), Ease.Out),
                new Keyframe<Rgba>(0.4f, Palette.Tomato.WithAlpha(0f)))));

        SceneNode? dances = pui.sequenceImageGo;
        AnimationPlayer? sad = null;
        if (dances is not null)
        {
            var at = dances.LocalPosition;
            var shudder = new List<Keyframe<Vector3>>();
            var turn = new List<Keyframe<float>>();
            const int beats = 6;
            for (var i = 0; i <= beats; i++)
            {
                var t = SadSeconds * i / beats;
                var side = i == beats ? 0f : (i % 2 == 0 ? -1f : 1f) * (1f - ((float)i / beats));
                shudder.Add(new Keyframe<Vector3>(t, at + new Vector3(22f * side, 0, 0)));
                turn.Add(new Keyframe<float>(t, 7f * side));
            }
            var pale = new Rgba(0.55f, 0.6f, 0.8f, 1f);
            var droop = new ScaleTrack("",
                new Keyframe<Vector2>(0f, new(1.08f, 0.86f), Ease.OutBack), new Keyframe<Vector2>(SadSeconds, new(1.04f, 0.93f), Ease.InOut),
                new Keyframe<Vector2>(SadSeconds + 0.25f, Vector2.One));
            var tracks = new List<AnimationTrack> { new PositionTrack("", [.. shudder]), new RotationTrack("", [.. turn]), droop };
            foreach (var picture in dances.Children)
            {
                tracks.Add(new ColorTrack(picture.Name,
                    new Keyframe<Rgba>(0f, pale), new Keyframe<Rgba>(SadSeconds * 0.6f, pale), new Keyframe<Rgba>(SadLength, Rgba.White)));
            }
            sad = dances.Add(new AnimationPlayer());
            sad.AddState(new AnimationState(SadState, false, [.. tracks]));
        }

        return moment.Add(new PanWrongMoment
        {
            pui = pui,
            flash = flashAnim,
            sad = sad,
            loss = canvas.Find("TimeBar/Loss")?.Get<TimeBarLoss>(),
        });
    }

    private static ColorTrack Fade(string path, float from, float to) => new(path,
        new Keyframe<Rgba>(0f, Rgba.White), new Keyframe<Rgba>(from, Rgba.White), new Keyframe<Rgba>(to, Rgba.White.WithAlpha(0f)));
}
