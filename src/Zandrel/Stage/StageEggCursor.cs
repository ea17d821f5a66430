using System.Numerics;
using Zandrel.Engine;
using Zandrel.Engine.Widgets;

namespace Zandrel.Stage;

/// <summary>
/// The keyboard's egg on the stage select screen. It starts on the highest open stage, unseen; the arrow keys move
/// it (left and right along the page, up and down a row) and show its ring. Enter presses the egg in it: an open
/// egg starts its stage, a locked one shakes and shows its hint.
/// </summary>
public sealed class StageEggCursor : Component, IFrameTick
{
    private static readonly (Key Key, int Step)[] Moves =
        [(Key.Left, -1), (Key.Right, 1), (Key.Up, -StageScene.Columns), (Key.Down, StageScene.Columns)];

    public SceneNode? Eggs;
    public SceneNode? ring;

    /// <summary>The stage in the cursor, or 0 when no egg is open and no arrow was pressed yet.</summary>
    public int Stage { get; private set; }

    /// <summary>The button Enter presses: the egg's own when it is open, else its locked egg's.</summary>
    public ButtonView? FocusedButton
    {
        get
        {
            if (Stage == 0 || Eggs?.Find(StageScene.EggName(Stage)) is not { } egg)
            {
                return null;
            }
            return egg.Get<ButtonView>() is { Interactable: true } open ? open : egg.Find("Lock")?.Get<ButtonView>();
        }
    }

    protected override void Start()
    {
        ring?.SetActive(false);
        if (Eggs is not null && StageScene.HighestOpenEgg(Eggs) is { } highest)
        {
            Stage = StageScene.StageOf(highest.Node);
        }
    }

    public void FrameTick(float dt)
    {
        if (Ads.AdOverlay.IsShowingOn(Engine))
        {
            return;
        }
        var input = Engine.Input;
        foreach (var (key, step) in Moves)
        {
            if (input.IsKeyDown(key))
            {
                input.ConsumeKey(key);
                Move(step);
            }
        }
    }

    /// <summary>Moves the cursor by <paramref name="step"/> stages, staying on the page, and shows its ring.</summary>
    public void Move(int step)
    {
        var next = Stage == 0 ? 1 : Stage + step;
        Stage = next is >= 1 and <= StageScene.StageCount ? next : Stage;
        if (ring is not null)
        {
            var at = StageScene.EggCentre(Stage);
            ring.LocalPosition = new Vector3(at, 0);
            ring.SetActive(true);
        }
    }
}
