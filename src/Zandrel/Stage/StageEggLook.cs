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

    private ButtonView? _button;

    /// <summary>True when the egg's button takes clicks.</summary>
    public bool IsOpen => _button is { Interactable: true };

    protected override void Start()
    {
        _button = Node.Get<ButtonView>();
        var hiStage = GameManager.singleton?.hiStage ?? 0;
        if (Node.Get<ImageView>() is { } image)
        {
            var cleared = stage < hiStage && clearedSprite is not null;
            image.Sprite = cleared ? clearedSprite : openSprite ?? image.Sprite;
        }
        Refresh();
        if (IsOpen && stage == hiStage + 1)
        {
            Node.Get<AnimationPlayer>()?.Play(WobbleState);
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
