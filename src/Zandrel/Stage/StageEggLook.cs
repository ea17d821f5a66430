using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Engine.Animation;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;

namespace Zandrel.Stage;

/// <summary>
/// How one egg of the stage select screen looks: a cleared egg for a stage below the hi stage, the locked egg
/// behind it and a grey number badge while its button is closed, and a wobble on the next stage to play.
/// It only follows the egg's button; which eggs are open is the stage manager's business.
/// </summary>
public sealed class StageEggLook : Component, IFrameTick
{
    /// <summary>The animation state of the next stage to play.</summary>
    public const string WobbleState = "Wobble";

    public int stage;
    public Sprite? openSprite;
    public Sprite? clearedSprite;
    /// <summary>The locked egg drawn behind this one; shown while the egg is closed.</summary>
    public ImageView? lockedImage;
    public ImageView? badge;
    public Sprite? groupBadge;
    public Sprite? lockedBadge;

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

    private void Refresh()
    {
        var open = IsOpen;
        if (lockedImage is not null)
        {
            lockedImage.Color = lockedImage.Color.WithAlpha(open ? 0f : 1f);
        }
        if (badge is not null)
        {
            badge.Sprite = open ? groupBadge : lockedBadge ?? groupBadge;
        }
    }
}
