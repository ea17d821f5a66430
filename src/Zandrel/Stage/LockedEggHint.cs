using System.Globalization;
using Zandrel.Engine;
using Zandrel.Engine.Animation;
using Zandrel.Engine.Widgets;
using Zandrel.Texts;

namespace Zandrel.Stage;

/// <summary>
/// The toast a tapped locked egg shows: it names the stage whose clearing opens the egg, stays a moment and fades.
/// It lies at the board's head, over the legend, where it hides no egg (the rows stand too close for a toast between
/// them). Another tap shows it again for that egg.
/// </summary>
public sealed class LockedEggHint : Component
{
    public const string FadeState = "Fade";
    /// <summary>As wide as the legend it covers, and low enough to stay clear of the first row of eggs.</summary>
    public const float Width = 900f;
    public const float Height = 64f;
    public const float HoldSeconds = 1.3f;
    public const float FadeSeconds = 0.5f;

    public static readonly Localized ClearFirst = new("Clear stage {0} first", "먼저 {0}단계를 클리어하세요");
    public static readonly Localized Locked = new("This stage is locked", "아직 잠긴 단계예요");

    public TextLabel? text;

    /// <summary>The stage the toast speaks of, or 0 before any tap.</summary>
    public int Stage { get; private set; }

    /// <summary>Shows the toast for a locked <paramref name="stage"/>.</summary>
    public void Show(int stage)
    {
        Stage = stage;
        Log.Info("Stage locked : " + stage.ToString(CultureInfo.InvariantCulture));
        if (text is not null)
        {
            var language = GameLanguage.Of(Engine);
            text.Text = stage > 1 ? language.Format(ClearFirst, stage - 1) : language[Locked];
        }
        Node.SetActive(true);
        Node.Get<AnimationPlayer>()?.Restart(FadeState);
    }
}
