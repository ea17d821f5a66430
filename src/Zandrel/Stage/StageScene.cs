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
/// at the bottom right, with a badge per egg in the colour of its stage group, a back button and, while an ad is
/// ready, a rewarded video that replays the stage played last. The bottom of the screen is kept for the banner.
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
    private const float RowStep = 148f;
    private const float EggWidth = 104f;
    private const float EggHeight = 128f;
    private const float EggLift = 16f;
    private const float TitleY = 795f;
    private const float BackButtonY = 888f;
    private const float LegendY = 605f;

    /// <summary>The stage groups: the equation table each draws from, its colour, and its badge.</summary>
    private static readonly StageGroup[] Groups =
    [
        new(1, 10, "1-10", "textures/ui/pill_green", Palette.Leaf),
        new(11, 15, "11-15", "textures/ui/pill_blue", Palette.DeepSky),
        new(16, 23, "16-23", "textures/ui/pill_purple", Rgba.Hex("#8E5BD6")),
        new(24, 30, "24-30", "textures/ui/pill_orange", Palette.Orange),
        new(31, 32, "FINAL", "textures/ui/pill_red", Palette.Tomato),
    ];

    public static string EggName(int stage) => EggNamePrefix + stage.ToString(CultureInfo.InvariantCulture);

    /// <summary>Where an egg's cell sits: four to a row, stage 1 at the top left.</summary>
    public static Vector2 CellCentre(int stage)
    {
        var index = stage - 1;
        return new Vector2(FirstColumnX + (index % Columns * ColumnStep), FirstRowY - (index / Columns * RowStep));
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

        // The nests and locked eggs sit behind the eggs, in a node of their own: the children of "Eggs" are the
        // 32 eggs and nothing else, from stage 32 (the first child) down to stage 1 (the last).
        var slots = canvas.CreateChild("Nests");
        var eggs = canvas.CreateChild("Eggs");
        var manager = new StageManager { Eggs = eggs };
        var art = new EggArt(engine);
        for (var stage = StageCount; stage >= 1; stage--)
        {
            AddEgg(eggs, slots, engine, manager, art, stage);
        }

        var offer = canvas.CreateChild("RewardedVideo", 0, -(Ui.ScreenHeight / 2f) + BannerReserve + 88f);
        var replay = Ui.Button(offer, engine, "ReplayButton", "textures/ui/pill_purple", 0, 0, manager.ShowRewardedAd,
            StageTexts.ReplayStage.English, "textures/ui/icon_retry", 44, 560, 96);
        replay.Node.Find("Label")?.Add(new LocalizedText(language =>
            StageReplayOffer.ButtonText(StageReplayOffer.StageToReplay(Core.GameManager.singleton), language)));
        Ui.Label(replay.Node, "Caption", StageTexts.ReplayCaption, 0, 72, 560, 32, 28, Palette.Ink);
        replay.OnClick(clickSound.Play);
        offer.Add(new StageReplayOffer { button = replay.Node, label = replay.Node.Find("Label")?.Get<TextLabel>() });

        // The manager goes on after the eggs exist: it opens them as soon as it is created.
        canvas.Add(manager);
        canvas.Add(new KeyboardNavigator
        {
            Back = Back,
            MainButton = () => HighestOpenEgg(eggs),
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

    private static void BuildLegend(SceneNode canvas, GameEngine engine)
    {
        var legend = canvas.CreateChild("Legend", 0, LegendY);
        for (var i = 0; i < Groups.Length; i++)
        {
            var g = Groups[i];
            var chip = Ui.Image(legend, engine, "Group_" + g.Caption, g.Badge, -360 + (i * 180), 0, 168, 46,
                Ui.Sprite(engine, g.Badge) is null ? g.Colour : null);
            Ui.Label(chip, "Caption", g.Shown, 0, 2, 156, 46, 30, Palette.White, outline: true);
        }
    }

    private static void AddEgg(SceneNode eggs, SceneNode slots, GameEngine engine, StageManager manager, EggArt art, int stage)
    {
        var cell = CellCentre(stage);
        var group = GroupOf(stage);

        var slot = slots.CreateChild("Slot_" + stage.ToString(CultureInfo.InvariantCulture), cell.X, cell.Y);
        Picture(slot.CreateChild("Nest", 0, -40, 150, 56), art.Nest, Palette.Yolk.WithAlpha(0.6f));
        var locked = Picture(slot.CreateChild("Locked", 0, EggLift, EggWidth, EggHeight), art.Locked, new Rgba(0.55f, 0.55f, 0.6f, 1f));

        var egg = eggs.CreateChild(EggName(stage), cell.X, cell.Y + EggLift, EggWidth, EggHeight);
        var image = Picture(egg, art.Open, Palette.Cream);
        image.RaycastTarget = true;
        var button = egg.Add(new ButtonView());
        egg.Add(new setStageButton());
        egg.Add(new SoundPlayer { Clip = art.Pop });
        var pop = egg.Add(new PlayPopSound());
        button.OnClick(manager.loadPan);
        button.OnClick(pop.playPopSound);

        var badge = Picture(egg.CreateChild("Badge", 0, -46, 88, 40), art.GroupBadge(group), group.Colour);
        Ui.Label(badge.Node, "Number", stage.ToString(CultureInfo.InvariantCulture), 0, 2, 84, 40, 32, Palette.White, outline: true);

        egg.Add(new AnimationPlayer()).AddState(new AnimationState(StageEggLook.WobbleState, true,
            new RotationTrack("",
                new Keyframe<float>(0f, 0f, Ease.InOut),
                new Keyframe<float>(0.14f, 7f, Ease.InOut),
                new Keyframe<float>(0.28f, -7f, Ease.InOut),
                new Keyframe<float>(0.42f, 4f, Ease.InOut),
                new Keyframe<float>(0.56f, 0f),
                new Keyframe<float>(1.8f, 0f))));
        egg.Add(new StageEggLook
        {
            stage = stage,
            openSprite = art.Open,
            clearedSprite = art.Cleared,
            lockedImage = locked,
            badge = badge,
            groupBadge = art.GroupBadge(group),
            lockedBadge = art.LockedBadge,
        });
    }

    private static StageGroup GroupOf(int stage) =>
        Array.Find(Groups, g => stage >= g.First && stage <= g.Last) ?? Groups[^1];

    /// <summary>A stage group: the stages that draw from one equation table, its caption (also in its node's name),
    /// badge and colour.</summary>
    private sealed record StageGroup(int First, int Last, string Caption, string Badge, Rgba Colour)
    {
        /// <summary>The caption as the player reads it: the stage numbers, or the final group's word.</summary>
        public Localized Shown => Caption == "FINAL" ? StageTexts.FinalGroup : new Localized(Caption, Caption);
    }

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
        public Sprite? Nest { get; } = Ui.Sprite(engine, "textures/stage/nest");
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
