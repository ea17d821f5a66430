using System.Globalization;
using System.Numerics;
using Zandrel.Effects;
using Zandrel.Engine;
using Zandrel.Engine.Widgets;
using Zandrel.Texts;

namespace Zandrel.Pan;

/// <summary>
/// The visible reactions of the play screen: the eggs in the pan, a dance with its stars on every new egg, the cloud
/// of the final stages, the wrong mark, the hit counter, the score animation, the idle flip and the next-stage menu.
/// </summary>
public sealed partial class PanUIManager
{
    /// <summary>Seconds the wrong mark stays on screen.</summary>
    public const float WrongMarkSeconds = 1f;

    /// <summary>Seconds between two flips of the idle animation.</summary>
    public const float IdleFlipSeconds = 2f;

    public static readonly Vector3 WrongXShown = new(0, -40, 0);
    public static readonly Vector3 WrongXHidden = new(0, 5000, 0);
    public static readonly Vector3 CloudShownWorld = new(0, -800, 0);
    public static readonly Vector3 CloudHidden = new(0, 1500, 0);

    // The presentation fields (hitTextGo … cloudAnimator) are declared with the others in PanUIManager.cs.

    /// <summary>Egg number <see cref="currentPan"/> becomes opaque.</summary>
    public void addEggPan()
    {
        if (eggPanGo is null)
        {
            return;
        }
        var egg = eggPanGo.GetChild(currentPan - 1);
        Log.Info("Go Name :" + egg.Name);
        SetAlpha(egg, 1f);
    }

    /// <summary>All ten eggs become transparent.</summary>
    public void resetEggPan()
    {
        Log.Info("Reset EggPan");
        if (eggPanGo is null)
        {
            return;
        }
        for (var i = 0; i < 10; i++)
        {
            var egg = eggPanGo.GetChild(i);
            Log.Info("Go Name :" + egg.Name);
            SetAlpha(egg, 0f);
        }
    }

    /// <summary>Stops the dance on screen and starts one of the others (the first is dance 0 or 1).</summary>
    public void callDance()
    {
        if (sequenceImageGo is null || sequenceUIGo is null || vfxGo is null)
        {
            return;
        }
        int d;
        if (upperSequenceId == -1)
        {
            d = Engine.Random.Range(0, 2);
        }
        else
        {
            sequenceImageGo.GetChild(upperSequenceId).SetActive(false);
            if (sequenceUIGo.GetChild(upperSequenceId).Get<Playback>() is { } previous)
            {
                previous.Stop();
                previous.delta = 0f;
                previous.index = 0;
            }
            d = random_except_list(3, upperSequenceId, Engine.Random);
        }
        var fx = vfxGo.GetChild(d);
        Log.Info("vfx :" + fx.Name);
        fx.Get<qevVfxDanceController>()?.PlayStarFX();
        sequenceImageGo.GetChild(d).SetActive(true);
        sequenceUIGo.GetChild(d).Get<Velt_Example_UI>()?.OnPlayButtonClick();
        upperSequenceId = d;
    }

    /// <summary>A uniform integer in [0, n) other than <paramref name="x"/>.</summary>
    public static int random_except_list(int n, int x, IRandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var r = random.Range(0, n - 1);
        return r < x ? r : r + 1;
    }

    /// <summary>From stage 31 on: the cloud shows or hides, half and half.</summary>
    public void callCloud()
    {
        var shows = Engine.Random.Value() < 0.5f;
        Log.Info("Cloud :" + (shows ? "1" : "0"));
        if (shows)
        {
            if (cloudGo is not null)
            {
                cloudGo.Position = CloudShownWorld;
            }
            cloudAnimator?.Reset();
            cloudP?.Play();
            cloudAnimator?.Play("cloudani");
        }
        else
        {
            if (cloudGo is not null)
            {
                cloudGo.LocalPosition = CloudHidden;
            }
            cloudP?.Stop();
            cloudAnimator?.Restart("cloudani");
        }
    }

    /// <summary>How the hit counter reads: the run of right answers as a combo.</summary>
    public static readonly Localized ComboText = new("×{0} combo", "{0} 콤보");

    /// <summary>Raised with every wrong mark, for the reactions that go with it.</summary>
    public event Action? AnsweredWrong;

    /// <summary>The wrong mark for one second; every call runs its own routine.</summary>
    public void callWorngX()
    {
        wrongAnswers += 1;
        StartRoutine(IEcallWrongX());
        AnsweredWrong?.Invoke();
    }

    private IEnumerator<Wait> IEcallWrongX()
    {
        Log.Info("callWrongX");
        if (WrongX is not null)
        {
            WrongX.LocalPosition = WrongXShown;
        }
        yield return Wait.Seconds(WrongMarkSeconds);
        if (WrongX is not null)
        {
            WrongX.LocalPosition = WrongXHidden;
        }
    }

    /// <summary>The hit counter: the run as a combo ("×5 combo"), with the combo stars.</summary>
    public void executehit()
    {
        VfxController<qevVfxComboController>(6)?.PlayStarFX();
        if (hitText is not null)
        {
            hitText.Text = GameLanguage.Of(Engine).Format(ComboText, Manager.hit);
        }
        hitTextAnim?.Restart("CountPlus");
    }

    /// <summary>The score of the run, with its animation.</summary>
    public void setCurrentHiScore()
    {
        valueScoreAnimator?.Restart("pointanimation");
        valueScoreAnimator?.Play("pointanimation");
        SetText(valueCurrentHiScore, Manager.hiScore);
    }

    /// <summary>
    /// Flips the idle animation (shown ↔ hidden). The flip is done in place rather than in a routine of its own: a
    /// routine's body runs at once up to its first wait, and this one's only wait was its end, so the effect is the
    /// same, and steady play makes no garbage every two seconds.
    /// </summary>
    public void idleChange()
    {
        if (idleBGo is not null)
        {
            idleBGo.SetActive(!idleBGo.ActiveSelf);
        }
    }

    /// <summary>Slides the next-stage menu in.</summary>
    public void callNextStageAnmation() => nextStageAnim?.Play("SlideIn");

    /// <summary>After <paramref name="seconds"/>: the next-stage menu shows the run's score and slides in.</summary>
    private IEnumerator<Wait> ieShowNextStageMenu(float seconds)
    {
        yield return Wait.Seconds(seconds);
        if (nextStageMenu is null)
        {
            yield break;
        }
        nextStageMenu.SetActive(true);
        if (nextStageMenu.Find(NextStageScoreChild)?.Get<TextLabel>() is { } score)
        {
            score.Text = Manager.hiScore.ToString(CultureInfo.InvariantCulture);
        }
        nextStageAnim?.Play("SlideIn");
    }

    private static void SetAlpha(SceneNode node, float alpha)
    {
        if (node.Get<ImageView>() is { } image)
        {
            image.Color = image.Color.WithAlpha(alpha);
        }
    }
}
