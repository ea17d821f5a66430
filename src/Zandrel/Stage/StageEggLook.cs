using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Engine.Animation;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;

namespace Zandrel.Stage;

/// <summary>
/// How one egg of the stage select screen looks: a cleared egg for a stage below the hi stage, the locked egg with
/// its padlock and a grey number badge while its button is closed, and a wobble on the next stage to play. A tap on
/// the locked egg shakes it and says which stage opens it. It only follows the egg's button; which eggs are open is
/// the stage manager's business.
/// </summary>
public sealed class StageEggLook : Component, IFrameTick
{
    /// <summary>The animation state of the next stage to play.</summary>
    public const string WobbleState = "Wobble";

    /// <summary>The animation state of a locked egg that was tapped.</summary>
    public const string ShakeState = "Shake";

    public int stage;
    public Sprite? openSprite;
    public Sprite? clearedSprite;
    /// <summary>The locked egg, its padlock and the button that takes taps while the egg is closed.</summary>
    public SceneNode? lockNode;
    public ImageView? badge;
    public Sprite? groupBadge;
    public Sprite? lockedBadge;
    /// <summary>The screen's hint that a tap on the locked egg shows.</summary>
    public LockedEggHint? hint;
    /// <summary>The small stars under the egg: as many lit as the stage earned, shown once it is cleared.</summary>
    public SceneNode? stars;

    private ButtonView? _button;

    /// <summary>True when the egg's button takes clicks.</summary>
    public bool IsOpen => _button is { Interactable: true };

    protected override void Start()
    {
        _button = Node.Get<ButtonView>();
        var gm = GameManager.singleton;
        var hiStage = gm?.hiStage ?? 0;
        var mode = gm?.mode ?? Quiz.MathsType.addition;
        var record = gm?.progress.Stage(mode, stage) ?? StageProgress.None;
        IsCleared = IsDrawnCleared(gm, stage);
        if (Node.Get<ImageView>() is { } image)
        {
            image.Sprite = IsCleared && clearedSprite is not null ? clearedSprite : openSprite ?? image.Sprite;
        }
        ShowStars(record.Stars);
        Refresh();
        var next = mode == Quiz.MathsType.addition ? stage == hiStage + 1 : !IsCleared;
        if (IsOpen && next && !IsCleared)
        {
            Node.Get<AnimationPlayer>()?.Play(WobbleState);
        }
    }

    /// <summary>The egg is drawn cleared.</summary>
    public bool IsCleared { get; private set; }

    /// <summary>
    /// A stage is drawn cleared once the progress says so; in addition, a stage below the save file's hi stage is
    /// cleared too (the hi stage only rises past a stage that was cleared).
    /// </summary>
    public static bool IsDrawnCleared(GameManager? gm, int stage)
    {
        if (gm is null)
        {
            return false;
        }
        return gm.progress.IsCleared(gm.mode, stage) || (gm.mode == Quiz.MathsType.addition && stage < gm.hiStage);
    }

    private void ShowStars(int count)
    {
        if (stars is null)
        {
            return;
        }
        stars.SetActive(count > 0);
        for (var i = 0; i < stars.ChildCount; i++)
        {
            if (stars.GetChild(i).Get<ImageView>() is { } star)
            {
                star.Color = i < count ? Rgba.White : Pan.PanBestLabels.UnlitStar;
            }
        }
    }

    public void FrameTick(float dt) => Refresh();

    /// <summary>The tap on a closed egg: a short shake and the hint naming the stage that opens it.</summary>
    public void TapWhileLocked()
    {
        if (IsOpen)
        {
            return;
        }
        Node.Get<AnimationPlayer>()?.Restart(ShakeState);
        hint?.Show(stage);
    }

    private void Refresh()
    {
        var open = IsOpen;
        if (lockNode is not null && lockNode.ActiveSelf == open)
        {
            lockNode.SetActive(!open);
        }
        if (badge is not null)
        {
            badge.Sprite = open ? groupBadge : lockedBadge ?? groupBadge;
        }
    }
}
