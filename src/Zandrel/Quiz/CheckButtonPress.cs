using System.Globalization;
using Zandrel.Core;
using Zandrel.Effects;
using Zandrel.Engine;
using Zandrel.Engine.Audio;
using Zandrel.Pan;

namespace Zandrel.Quiz;

/// <summary>
/// One answer button of the play screen. Its node's tag says what it answers: "1" true (O), "0" false (X).
/// A tap is judged against the question on screen: a right answer scores by the run, lays an egg and refills the
/// bar a little; a wrong one ends the run, costs half a second of the bar and shows the wrong mark. Both bring the
/// next question and play their sound; while the play screen waits a tap only plays the sound, and once its stage is
/// cleared a tap does nothing.
/// </summary>
public sealed class CheckButtonPress : Component, IFrameTick
{
    /// <summary>The play screen controller's node.</summary>
    public const string PanManagerName = "PanManager";

    /// <summary>Tap refill in stage play; in time attack it is the question speed × 0.4 / stage.</summary>
    public const float StagePlayRefill = 0.05f;

    /// <summary>The button's copy of the score, raised by the per-frame check.</summary>
    public int hiScore;
    public PanUIManager? pui;
    public SoundPlayer? ansSound;
    /// <summary>Element 0 the right-answer clip, element 1 the wrong-answer clip.</summary>
    public SoundClip?[] soundToPlay = [];

    private static GameManager Manager => GameManager.singleton ?? throw new InvalidOperationException("The game state is not set up.");

    protected override void Start()
    {
        hiScore = Manager.hiScore;
        ansSound = Node.Get<SoundPlayer>();
        pui = Engine.FindNode(PanManagerName)?.Get<PanUIManager>();
        if (pui is null)
        {
            Log.Error($"{this}: no node named '{PanManagerName}' with the play screen controller.");
        }
    }

    public void FrameTick(float dt)
    {
        var gm = GameManager.singleton;
        if (gm is null || gm.currentScore <= hiScore)
        {
            return;
        }
        hiScore = gm.currentScore;
        gm.hiScore = gm.currentScore;
        gm.Save();
    }

    /// <summary>The button's click: judges one tap.</summary>
    public void checkTheTextofButton()
    {
        if (pui is { IsStageCleared: true })
        {
            // The stage is over: with the answered question kept on screen, a wrong tap would still be judged
            // and bring a question that nothing could answer.
            return;
        }
        var gm = Manager;
        Log.Info("button : " + Node.Name);
        var question = MathsAndAnswerScript.instance;
        var truth = question?.intTrueOrFalse ?? 0;
        var right = Node.Tag == truth.ToString(CultureInfo.InvariantCulture);
        if (right)
        {
            if (!PanUIManager.isWaiting)
            {
                Right(gm, question);
            }
        }
        else
        {
            Log.Info("Wrong current Pan : " + Int(gm.currentPan));
            if (!PanUIManager.isWaiting)
            {
                Wrong(gm, question);
            }
        }
        PlayClip(right ? 0 : 1);
    }

    /// <summary>Plays the right-answer clip once.</summary>
    public void callAddTime() => PlayClip(0);

    /// <summary>Plays the right-answer clip once.</summary>
    public void callSetting() => PlayClip(0);

    private void Right(GameManager gm, MathsAndAnswerScript? question)
    {
        TapAnimation();
        Log.Info("Yes!!");
        gm.plusHiScoreByHit();
        gm.hit += 1;
        pui?.executehit();
        pui?.setCurrentHiScore();
        Log.Info("current Pan : " + Int(gm.currentPan));
        // In stage play a full pan keeps the answered question on screen; time attack always moves on.
        if (gm.currentPan != 10 || gm.istimeAttack)
        {
            question?.MathsProblem();
        }
        pui?.setCurrentPan();
        Log.Info("After current Pan : " + Int(gm.currentPan));
        if (TimerBarController.instance is { } bar && bar.currentAmount < 1.0f)
        {
            bar.currentAmount += gm.istimeAttack ? gm.timeForQuestion * 0.4f / gm.currentStage : StagePlayRefill;
        }
    }

    private void Wrong(GameManager gm, MathsAndAnswerScript? question)
    {
        TapAnimation();
        Log.Info("Oh No !!");
        gm.hit = 0;
        if (TimerBarController.instance is { } bar)
        {
            // Half a second's drain at the current speed; the bar may go below empty.
            bar.currentAmount += gm.timeForQuestion * -0.5f;
        }
        pui?.callWorngX();
        question?.MathsProblem();
    }

    private void TapAnimation() => Node.Get<Velt_Example_UI>()?.OnPlayButtonClick();

    private void PlayClip(int index)
    {
        if (index >= soundToPlay.Length)
        {
            Log.Error($"{this}: soundToPlay has no clip {index} ({soundToPlay.Length} clips).");
            return;
        }
        ansSound?.PlayOneShot(soundToPlay[index]);
    }

    private static string Int(int v) => v.ToString(CultureInfo.InvariantCulture);
}
