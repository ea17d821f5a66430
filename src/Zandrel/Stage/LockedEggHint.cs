using System.Globalization;
using System.Numerics;
using Zandrel.Engine;
using Zandrel.Engine.Animation;
using Zandrel.Engine.Widgets;
using Zandrel.Texts;

namespace Zandrel.Stage;

/// <summary>
/// The toast under a locked egg that was tapped: it names the stage whose clearing opens the egg, stays a moment
/// and fades. Another tap shows it again under that egg.
/// </summary>
public sealed class LockedEggHint : Component
{
    public const string FadeState = "Fade";
    public const float Width = 540f;
    public const float Height = 84f;
    public const float HoldSeconds = 1.3f;
    public const float FadeSeconds = 0.5f;

    /// <summary>How far the toast may sit from the middle of the board and still lie on it.</summary>
    private const float MaxOffsetX = 200f;

    /// <summary>From the egg's centre to the toast's, down past the nest.</summary>
    private const float BelowEgg = 136f;

    public static readonly Localized ClearFirst = new("Clear stage {0} first", "먼저 {0}단계를 클리어하세요");
    public static readonly Localized Locked = new("This stage is locked", "아직 잠긴 단계예요");

    public TextLabel? text;

    /// <summary>The stage the toast speaks of, or 0 before any tap.</summary>
    public int Stage { get; private set; }

    /// <summary>Shows the toast for a locked <paramref name="stage"/> under its egg.</summary>
    public void Show(int stage)
    {
        Stage = stage;
        Log.Info("Stage locked : " + stage.ToString(CultureInfo.InvariantCulture));
        if (text is not null)
        {
            var language = GameLanguage.Of(Engine);
            text.Text = stage > 1 ? language.Format(ClearFirst, stage - 1) : language[Locked];
        }
        var at = StageScene.EggCentre(stage);
        Node.LocalPosition = new Vector3(Math.Clamp(at.X, -MaxOffsetX, MaxOffsetX), at.Y - BelowEgg, 0);
        Node.SetActive(true);
        Node.Get<AnimationPlayer>()?.Restart(FadeState);
    }
}
