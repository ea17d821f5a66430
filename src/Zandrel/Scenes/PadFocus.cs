using System.Numerics;
using Zandrel.Engine;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;

namespace Zandrel.Scenes;

/// <summary>
/// Which button a game pad's d-pad lands on. A button can take the focus when it is shown, takes clicks and is the
/// top thing under its own centre, so buttons under an open panel or its dimmer cannot, just as they take no taps.
/// </summary>
public static class PadFocus
{
    public enum Direction
    {
        Up,
        Down,
        Left,
        Right,
    }

    /// <summary>Whether the button could be clicked where it is drawn now.</summary>
    public static bool CanFocus(GameEngine engine, ButtonView? button)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (button is not { IsLive: true, Enabled: true, Interactable: true } || !button.Node.ActiveInHierarchy)
        {
            return false;
        }
        var rect = button.Node.ScreenRect;
        var centre = Centre(rect);
        if (centre.X < 0 || centre.Y < 0 || centre.X > engine.Screen.Width || centre.Y > engine.Screen.Height)
        {
            return false;
        }
        return ReferenceEquals(GameEngine.ButtonFor(engine.HitTest(centre.X, centre.Y)), button);
    }

    /// <summary>Every button that can take the focus now, in the order of the scene.</summary>
    public static List<ButtonView> Candidates(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var found = new List<ButtonView>();
        foreach (var root in engine.SceneRoots.Concat(engine.KeptRoots))
        {
            Collect(engine, root, found);
        }
        return found;
    }

    /// <summary>
    /// The button a push in <paramref name="direction"/> goes to from <paramref name="from"/>: the nearest one whose
    /// centre lies that way, a step aside counting twice a step ahead; null when none lies that way.
    /// </summary>
    public static ButtonView? Next(ButtonView from, Direction direction, IReadOnlyList<ButtonView> candidates)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(candidates);
        var start = Centre(from.Node.ScreenRect);
        ButtonView? best = null;
        var bestScore = float.MaxValue;
        foreach (var candidate in candidates)
        {
            if (ReferenceEquals(candidate, from))
            {
                continue;
            }
            var d = Centre(candidate.Node.ScreenRect) - start;
            var (ahead, aside) = direction switch
            {
                Direction.Up => (-d.Y, d.X),
                Direction.Down => (d.Y, d.X),
                Direction.Left => (-d.X, d.Y),
                _ => (d.X, d.Y),
            };
            if (ahead <= 1f)
            {
                continue;
            }
            var score = ahead + (2f * MathF.Abs(aside));
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }
        return best;
    }

    /// <summary>The button nearest the middle of the screen, where a focus starts when there is no main button.</summary>
    public static ButtonView? NearestMiddle(GameEngine engine, IReadOnlyList<ButtonView> candidates)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(candidates);
        var middle = new Vector2(engine.Screen.Width / 2f, engine.Screen.Height / 2f);
        return candidates.OrderBy(c => Vector2.Distance(Centre(c.Node.ScreenRect), middle)).FirstOrDefault();
    }

    private static void Collect(GameEngine engine, SceneNode node, List<ButtonView> found)
    {
        if (!node.ActiveSelf)
        {
            return;
        }
        if (node.Get<ButtonView>() is { } button && CanFocus(engine, button))
        {
            found.Add(button);
        }
        foreach (var child in node.Children)
        {
            Collect(engine, child, found);
        }
    }

    private static Vector2 Centre(RectF r) => new(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
}
