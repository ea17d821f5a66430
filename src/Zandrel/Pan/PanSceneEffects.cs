using System.Numerics;
using Zandrel.Effects;
using Zandrel.Engine;
using Zandrel.Engine.Animation;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;
using Zandrel.Scenes;

namespace Zandrel.Pan;

/// <summary>
/// The lively parts of the play screen: the idle chick, the three dances, the hit counter, the wrong mark, the cloud
/// of the final stages, and the star effect controllers with their templates (<see cref="PanEffectTemplates"/>).
/// </summary>
public static class PanSceneEffects
{
    public const int DanceCount = 3;
    public const float DanceSize = 310f;
    public const float DanceFps = 12f;
    public static readonly Vector2 HitCounterAt = new(300, 250);
    public static readonly Vector2 IdleAt = new(-360, 215);

    /// <summary>The idle chick at the left: it bobs all the time; its sparkles flip on and off every two seconds.</summary>
    public static void BuildIdle(SceneNode canvas, GameEngine engine, PanUIManager pui)
    {
        var idle = canvas.CreateChild("Idle", IdleAt.X, IdleAt.Y, 240, 240);
        pui.Pidle = FlipBook(idle, "IdleChick", "textures/sequences/idle", 240, 6f, loop: true, playOnCreate: true);

        var fun = idle.CreateChild("IdleFun", 0, 0, 240, 240);
        pui.Pfun = FlipBook(fun, "FunChick", "textures/sequences/fun", 240, 8f, loop: true, playOnCreate: true);
        pui.idleFun = fun;

        var sparkles = idle.CreateChild("IdleSparkles", 0, 0, 240, 240);
        Ui.Image(sparkles, engine, "Sparkle0", "textures/pan/sparkle", -104, 92, 48, 48);
        Ui.Image(sparkles, engine, "Sparkle1", "textures/pan/sparkle", 110, 70, 36, 36);
        Ui.Image(sparkles, engine, "Sparkle2", "textures/pan/star_small", 92, 124, 30, 30);
        pui.idleBGo = sparkles;
    }

    /// <summary>Three dance pictures (hidden until danced) and their flip-book players.</summary>
    public static void BuildDances(SceneNode canvas, GameEngine engine, PanUIManager pui)
    {
        var pictures = canvas.CreateChild("Dances", 0, PanScene.ChickY);
        var players = canvas.CreateChild("DancePlayers", 0, PanScene.ChickY);
        for (var i = 0; i < DanceCount; i++)
        {
            var picture = pictures.CreateChild("Dance" + i, 0, 0, DanceSize, DanceSize);
            var view = picture.Add(new TextureView());
            picture.SetActive(false);
            var holder = players.CreateChild("DancePlayer" + i);
            var player = holder.Add(new Playback
            {
                sequenceFolder = "textures/sequences/dance" + i,
                FPS = DanceFps,
                loop = true,
                playOnCreate = false,
                mode = PlaybackMode.Velt,
                rawImage = view,
            });
            holder.Add(new Velt_Example_UI { p = player, myTextureGo = picture });
        }
        pui.sequenceImageGo = pictures;
        pui.sequenceUIGo = players;
    }

    /// <summary>The combo ("×n combo") on a burst, right of the dancing chick; it pops in and fades.</summary>
    public static void BuildHitCounter(SceneNode canvas, GameEngine engine, PanUIManager pui)
    {
        var at = new Vector3(HitCounterAt, 0);
        var counter = canvas.CreateChild("HitText", at.X, at.Y, 440, 160);
        Ui.Image(counter, engine, "Burst", "textures/pan/hit_burst", 0, 0, 440, 170);
        pui.hitText = Ui.Label(counter, "Text", "", 0, 4, 400, 120, 64, Palette.White, outline: true);
        pui.hitText.OutlineWidth = PanSceneMenus.BigNumberOutline;
        var anim = counter.Add(new AnimationPlayer());
        anim.AddState(new AnimationState("CountPlus", false,
            new ScaleTrack("", new Keyframe<Vector2>(0f, new(1.8f, 1.8f), Ease.OutBack), new Keyframe<Vector2>(0.28f, Vector2.One)),
            new PositionTrack("", new Keyframe<Vector3>(0f, at, Ease.Out), new Keyframe<Vector3>(1.3f, at + new Vector3(0, 26, 0))),
            new ColorTrack("Burst", new Keyframe<Rgba>(0f, Rgba.White), new Keyframe<Rgba>(0.9f, Rgba.White), new Keyframe<Rgba>(1.3f, Rgba.White.WithAlpha(0f))),
            new ColorTrack("Text", new Keyframe<Rgba>(0f, Rgba.White), new Keyframe<Rgba>(0.9f, Rgba.White), new Keyframe<Rgba>(1.3f, Rgba.White.WithAlpha(0f)))));
        pui.hitTextGo = counter;
        pui.hitTextAnim = anim;
    }

    /// <summary>The big red X over the pan, out of view until a wrong answer.</summary>
    public static void BuildWrongMark(SceneNode canvas, GameEngine engine, PanUIManager pui)
    {
        var mark = Ui.Image(canvas, engine, "WrongX", "textures/pan/wrong_x", 0, 0);
        mark.LocalPosition = PanUIManager.WrongXHidden;
        pui.WrongX = mark;
    }

    /// <summary>The cloud of stages 31 and 32: it fades in over the answer buttons and drifts while it stays.</summary>
    public static void BuildCloud(SceneNode canvas, GameEngine engine, PanUIManager pui)
    {
        var cloud = canvas.CreateChild(PanUIManager.CloudNodeName, 0, 500, 1080, 640);
        var puff = cloud.CreateChild("Puff", 0, 0, 1080, 640);
        var view = puff.Add(new TextureView { Color = Rgba.White.WithAlpha(0f) });
        var player = puff.Add(new Playback
        {
            sequenceFolder = "textures/sequences/cloud",
            FPS = 6f,
            loop = true,
            playOnCreate = false,
            mode = PlaybackMode.Velt,
            rawImage = view,
        });
        var anim = cloud.Add(new AnimationPlayer());
        anim.AddState(new AnimationState("cloudani", false,
            new ColorTrack("Puff", new Keyframe<Rgba>(0f, Rgba.White.WithAlpha(0f)), new Keyframe<Rgba>(0.6f, Rgba.White.WithAlpha(0.94f))),
            new PositionTrack("Puff", new Keyframe<Vector3>(0f, new(-150, 0, 0), Ease.InOut), new Keyframe<Vector3>(7f, new(150, 0, 0)))));
        pui.cloudGo = cloud;
        pui.cloudP = player;
        pui.cloudAnimator = anim;
    }

    /// <summary>
    /// The star effect controllers on the children of "Vfx": 0 to 2 the dances, 3 to 5 spare, 6 the combo, 7 the
    /// time bonus; and the unused success node.
    /// </summary>
    public static void BuildVfx(SceneNode canvas, GameEngine engine, PanUIManager pui)
    {
        var art = new PanEffectArt(engine);
        var vfx = canvas.CreateChild("Vfx");
        for (var i = 0; i < DanceCount; i++)
        {
            var dance = vfx.CreateChild("VfxDance" + i);
            dance.Add(new qevVfxDanceController { starFx01Prefabs = [PanEffectTemplates.DanceStars(art, i)] });
        }
        for (var i = 3; i <= 5; i++)
        {
            vfx.CreateChild("VfxSpare" + i);
        }
        vfx.CreateChild("VfxCombo").Add(new qevVfxComboController { starFx01Prefabs = [PanEffectTemplates.ComboStars(art)] });
        vfx.CreateChild("VfxTime").Add(new qevVfxTimeController { starFx01Prefabs = [PanEffectTemplates.TimeStars(art)] });
        pui.vfxGo = vfx;
        pui.vfxsuccess = canvas.CreateChild("VfxSuccess");
    }

    private static Playback FlipBook(SceneNode parent, string name, string folder, float size, float fps, bool loop, bool playOnCreate)
    {
        var node = parent.CreateChild(name, 0, 0, size, size);
        var view = node.Add(new TextureView());
        return node.Add(new Playback
        {
            sequenceFolder = folder,
            FPS = fps,
            loop = loop,
            playOnCreate = playOnCreate,
            mode = PlaybackMode.Velt,
            rawImage = view,
        });
    }
}
