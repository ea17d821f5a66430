using System.Globalization;
using System.Numerics;
using Zandrel.Engine;
using Zandrel.Engine.Animation;
using Zandrel.Engine.Audio;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;
using Zandrel.Scenes;
using Zandrel.Texts;

namespace Zandrel.Stage;

/// <summary>
/// The stage select screen "1_STAGE": 32 eggs in nests, read like a page from stage 1 at the top left to stage 32
/// at the bottom right, with a badge per egg in the colour of its stage group, a legend of those colours and a
/// back button. A locked egg carries a padlock above its badge and, tapped, shakes and says which stage opens it.
/// The arrow keys move a ring from egg to egg and Enter presses the egg in it. Every egg is on the one page, so the
/// legend only names the groups. The bottom of the screen is kept for the banner.
/// </summary>
public static class StageScene
{
    public const int StageCount = 32;
    public const int Columns = 4;
    public const string EggNamePrefix = "Egg_Stage_";

    /// <summary>Layout units at the bottom of the screen that hold no control (the banner's place).</summary>
    public const float BannerReserve = 160f;

    // The grid fills the wooden board of the background; the title sits on its ribbon.
    private const float FirstColumnX = -330f;
    private const float ColumnStep = 220f;
    private const float FirstRowY = 495f;
    private const float RowStep = 166f;
    private const float EggWidth = 104f;
    private const float EggHeight = 128f;
    private const float EggLift = 16f;
    private const float TitleY = 795f;
    private const float BackButtonY = 888f;
    private const float LegendY = 605f;
    /// <summary>The locked egg's toast, over the legend and clear of the first row's eggs.</summary>
    private const float LockHintY = 608f;
    private const float ModeChipY = 684f;
    private const float PadlockY = 22f;
    private const float PadlockWidth = 52f;
    private const float PadlockHeight = 61f;
    private const float BadgeY = -46f;
    private const float BadgeWidth = 88f;
    private const float BadgeHeight = 40f;
    private const float StarsY = -86f;
    private const float StarSize = 30f;
    private const float StarStep = 32f;

    /// <summary>The stage groups: the equation table each draws from, its colour, and its badge.</summary>
    private static readonly StageGroup[] Groups =
    [
        new(1, 10, new Localized("1-10", "1-10"), "textures/ui/pill_green", Palette.Leaf),
        new(11, 15, new Localized("11-15", "11-15"), "textures/ui/pill_blue", Palette.DeepSky),
        new(16, 23, new Localized("16-23", "16-23"), "textures/ui/pill_purple", Rgba.Hex("#8E5BD6")),
        new(24, 30, new Localized("24-30", "24-30"), "textures/ui/pill_orange", Palette.Orange),
        new(31, 32, StageTexts.FinalGroup, "textures/ui/pill_red", Palette.Tomato),
    ];

    public static string EggName(int stage) => EggNamePrefix + stage.ToString(CultureInfo.InvariantCulture);

    /// <summary>Where an egg's cell sits: four to a row, stage 1 at the top left.</summary>
    public static Vector2 CellCentre(int stage)
    {
        var index = stage - 1;
        return new Vector2(FirstColumnX + (index % Columns * ColumnStep), FirstRowY - (index / Columns * RowStep));
    }

    /// <summary>Where an egg's centre sits: its cell, lifted out of the nest.</summary>
    public static Vector2 EggCentre(int stage) => CellCentre(stage) + new Vector2(0, EggLift);

    /// <summary>The stage an egg's name carries in its third '_'-separated field ("Egg_Stage_12": 12), else 0.</summary>
    public static int StageOf(SceneNode egg)
    {
        ArgumentNullException.ThrowIfNull(egg);
        var fields = egg.Name.Split('_');
        return fields.Length >= 3 && int.TryParse(fields[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var stage) ? stage : 0;
    }

    public static void Build(SceneBuildContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var engine = ctx.Engine;
        var canvas = ctx.CreateRoot("Canvas");
        var clickSound = Ui.Sound(canvas, engine, "sounds/click");

        Ui.Image(canvas, engine, "Background", "textures/stage/background", 0, 0, Ui.ScreenWidth, Ui.ScreenHeight);
        Ui.Label(canvas, "Title", StageTexts.Title, 0, TitleY + 4, 660, 110, 72, Palette.White, outline: true);
        void Back()
        {
            clickSound.Play();
            engine.LoadScene(ZandrelGame.TitleScene);
        }
        Ui.Button(canvas, engine, "BackButton", "textures/ui/round_blue", -462, BackButtonY, Back, icon: "textures/ui/icon_back", width: 104, height: 104);
        BuildLegend(canvas, engine);
        // The mode's chip hangs under the heading's ribbon, across the board's top edge: a cream tag, so it does not
        // read as one more of the legend's coloured pills.
        ModeChip.Build(canvas, engine, 0, ModeChipY, ModeChipLook.Tag);

        // The nests sit behind the eggs, in a node of their own: the children of "Eggs" are the 32 eggs and nothing
        // else, from stage 32 (the first child) down to stage 1 (the last).
        var slots = canvas.CreateChild("Nests");
        var eggs = canvas.CreateChild("Eggs");
        var manager = new StageManager { Eggs = eggs };
        var art = new EggArt(engine);
        // The keyboard's ring and the hint come after "Eggs", so they draw over every egg.
        var focus = Ui.Image(canvas, engine, "Focus", "textures/stage/focus", 0, 0, EggWidth + 20, EggHeight + 22,
            Ui.Sprite(engine, "textures/stage/focus") is null ? Palette.Sun.WithAlpha(0.5f) : null);
        var hint = BuildLockHint(canvas, engine);
        for (var stage = StageCount; stage >= 1; stage--)
        {
            AddEgg(eggs, slots, engine, manager, art, hint, stage);
        }

        // The manager goes on after the eggs exist: it opens them as soon as it is created.
        canvas.Add(manager);
        var cursor = canvas.Add(new StageEggCursor { Eggs = eggs, ring = focus });
        canvas.Add(new KeyboardNavigator
        {
            Back = Back,
            MainButton = () => cursor.FocusedButton,
        });
    }

    /// <summary>The open egg of the highest stage: the first child whose button takes clicks.</summary>
    public static ButtonView? HighestOpenEgg(SceneNode eggs)
    {
        ArgumentNullException.ThrowIfNull(eggs);
        foreach (var egg in eggs.Children)
        {
            if (egg.Get<ButtonView>() is { Interactable: true } button)
            {
                return button;
            }
        }
        return null;
    }

    /// <summary>
    /// The colours of the stage groups, as a key under the title: a badge swatch and the stages it marks, in ink on
    /// the board, so it reads as a caption and not as tabs.
    /// </summary>
    private static void BuildLegend(SceneNode canvas, GameEngine engine)
    {
        var legend = canvas.CreateChild("Legend", 0, LegendY);
        for (var i = 0; i < Groups.Length; i++)
        {
            var g = Groups[i];
            var entry = legend.CreateChild("Group_" + g.Caption.English, -360 + (i * 180), 0, 168, 46);
            Ui.Image(entry, engine, "Swatch", g.Badge, -58, 0, 46, 26, Ui.Sprite(engine, g.Badge) is null ? g.Colour : null);
            Ui.Label(entry, "Caption", g.Caption, 22, 2, 112, 46, 32, Palette.Ink, TextAlign.Left);
        }
    }

    /// <summary>The hint a locked egg shows when tapped: a dark toast with white text over the legend, hidden until
    /// then.</summary>
    private static LockedEggHint BuildLockHint(SceneNode canvas, GameEngine engine)
    {
        var node = Ui.Image(canvas, engine, "LockHint", "textures/ui/toast", 0, LockHintY, LockedEggHint.Width, LockedEggHint.Height,
            Ui.Sprite(engine, "textures/ui/toast") is null ? Palette.Ink.WithAlpha(0.9f) : null);
        var text = Ui.Label(node, "Text", "", 0, 2, LockedEggHint.Width - 40, LockedEggHint.Height, 32, Palette.White);
        var hint = node.Add(new LockedEggHint { text = text });
        node.Add(new AnimationPlayer()).AddState(new AnimationState(LockedEggHint.FadeState, false,
            new ColorTrack("",
                new Keyframe<Rgba>(0f, Rgba.White),
                new Keyframe<Rgba>(LockedEggHint.HoldSeconds, Rgba.White),
                new Keyframe<Rgba>(LockedEggHint.HoldSeconds + LockedEggHint.FadeSeconds, Rgba.White.WithAlpha(0f))),
            new ColorTrack("Text",
                new Keyframe<Rgba>(0f, Palette.White),
                new Keyframe<Rgba>(LockedEggHint.HoldSeconds, Palette.White),
                new Keyframe<Rgba>(LockedEggHint.HoldSeconds + LockedEggHint.FadeSeconds, Palette.White.WithAlpha(0f))),
            new ActiveTrack("",
                new Keyframe<bool>(0f, true),
                new Keyframe<bool>(LockedEggHint.HoldSeconds + LockedEggHint.FadeSeconds, false))));
        node.SetActive(false);
        return hint;
    }

    private static void AddEgg(SceneNode eggs, SceneNode slots, GameEngine engine, StageManager manager, EggArt art, LockedEggHint hint, int stage)
    {
        var cell = CellCentre(stage);
        var group = GroupOf(stage);

        var slot = slots.CreateChild("Slot_" + stage.ToString(CultureInfo.InvariantCulture), cell.X, cell.Y);
        Picture(slot.CreateChild("Nest", 0, -40, 150, 56), art.Nest, Palette.Yolk.WithAlpha(0.6f));

        var egg = eggs.CreateChild(EggName(stage), cell.X, cell.Y + EggLift, EggWidth, EggHeight);
        var image = Picture(egg, art.Open, Palette.Cream);
        image.RaycastTarget = true;
        var button = egg.Add(new ButtonView());
        egg.Add(new setStageButton());
        egg.Add(new SoundPlayer { Clip = art.Pop });
        var pop = egg.Add(new PlayPopSound());
        button.OnClick(manager.loadPan);
        button.OnClick(pop.playPopSound);

        // The locked egg lies over the open one (which is see-through while closed) and takes its taps; the padlock
        // sits in the egg's upper half, clear of the number badge at its foot.
        var lockNode = egg.CreateChild("Lock", 0, 0, EggWidth, EggHeight);
        Picture(lockNode, art.Locked, new Rgba(0.55f, 0.55f, 0.6f, 1f));
        var lockButton = lockNode.Add(new ButtonView());
        Picture(lockNode.CreateChild("Padlock", 0, PadlockY, PadlockWidth, PadlockHeight), art.Padlock, Palette.Yolk);

        var badge = Picture(egg.CreateChild("Badge", 0, BadgeY, BadgeWidth, BadgeHeight), art.GroupBadge(group), group.Colour);
        Ui.Label(badge.Node, "Number", stage.ToString(CultureInfo.InvariantCulture), 0, 2, BadgeWidth - 4, BadgeHeight, 32, Palette.White, outline: true);

        var stars = egg.CreateChild("Stars", 0, StarsY, 3 * StarStep, StarSize);
        for (var i = 0; i < Core.StageStars.Most; i++)
        {
            Picture(stars.CreateChild("Star" + (i + 1).ToString(CultureInfo.InvariantCulture), (i - 1) * StarStep, 0, StarSize, StarSize), art.Star, Palette.Sun);
        }
        stars.SetActive(false);

        var at = egg.LocalPosition;
        Keyframe<Vector3> Sway(float time, float dx) => new(time, at + new Vector3(dx, 0, 0), Ease.InOut);
        egg.Add(new AnimationPlayer())
            .AddState(new AnimationState(StageEggLook.WobbleState, true,
                new RotationTrack("",
                    new Keyframe<float>(0f, 0f, Ease.InOut),
                    new Keyframe<float>(0.14f, 7f, Ease.InOut),
                    new Keyframe<float>(0.28f, -7f, Ease.InOut),
                    new Keyframe<float>(0.42f, 4f, Ease.InOut),
                    new Keyframe<float>(0.56f, 0f),
                    new Keyframe<float>(1.8f, 0f))))
            .AddState(new AnimationState(StageEggLook.ShakeState, false,
                new PositionTrack("", Sway(0f, 0f), Sway(0.06f, -12f), Sway(0.14f, 12f), Sway(0.22f, -9f), Sway(0.3f, 6f), Sway(0.38f, 0f))));
        var look = egg.Add(new StageEggLook
        {
            stage = stage,
            openSprite = art.Open,
            clearedSprite = art.Cleared,
            lockNode = lockNode,
            badge = badge,
            groupBadge = art.GroupBadge(group),
            lockedBadge = art.LockedBadge,
            hint = hint,
            stars = stars,
        });
        lockButton.OnClick(look.TapWhileLocked);
    }

    private static StageGroup GroupOf(int stage) =>
        Array.Find(Groups, g => stage >= g.First && stage <= g.Last) ?? Groups[^1];

    /// <summary>A stage group: the stages that draw from one equation table, its caption, badge and colour.</summary>
    private sealed record StageGroup(int First, int Last, Localized Caption, string Badge, Rgba Colour);

    /// <summary>A picture on the node; without its art, a plain patch of the fallback colour.</summary>
    private static ImageView Picture(SceneNode node, Sprite? sprite, Rgba fallback) =>
        node.Add(new ImageView { Sprite = sprite, Color = sprite is null ? fallback : Rgba.White, RaycastTarget = false });

    /// <summary>The screen's pictures and the pop sound, loaded once for all 32 eggs.</summary>
    private sealed class EggArt(GameEngine engine)
    {
        private readonly Dictionary<string, Sprite?> _badges = [];

        public Sprite? Open { get; } = Ui.Sprite(engine, "textures/stage/egg_open");
        public Sprite? Cleared { get; } = Ui.Sprite(engine, "textures/stage/egg_cleared");
        public Sprite? Locked { get; } = Ui.Sprite(engine, "textures/stage/egg_locked");
        public Sprite? Star { get; } = Ui.Sprite(engine, "textures/pan/star_small");
        public Sprite? Nest { get; } = Ui.Sprite(engine, "textures/stage/nest");
        public Sprite? Padlock { get; } = Ui.Sprite(engine, "textures/stage/padlock");
        public Sprite? LockedBadge { get; } = Ui.Sprite(engine, "textures/ui/pill_grey");
        public SoundClip? Pop { get; } = LoadPop(engine);

        public Sprite? GroupBadge(StageGroup group)
        {
            if (!_badges.TryGetValue(group.Badge, out var sprite))
            {
                sprite = Ui.Sprite(engine, group.Badge);
                _badges[group.Badge] = sprite;
            }
            return sprite;
        }

        private static SoundClip? LoadPop(GameEngine engine)
        {
            var clip = Ui.Clip(engine, "sounds/pop");
            if (clip is null)
            {
                engine.Log.Warning("Sound 'sounds/pop' is missing from the game's resources.");
            }
            return clip;
        }
    }
}
