using System.Globalization;
using System.Numerics;
using Zandrel.Core;
using Zandrel.Effects;
using Zandrel.Engine;
using Zandrel.Engine.Animation;
using Zandrel.Engine.Audio;
using Zandrel.Engine.Widgets;
using Zandrel.Quiz;

namespace Zandrel.Pan;

/// <summary>
/// The play screen's controller, on the node "PanManager". It prepares a fresh run when the screen starts, and every
/// frame it watches the pan and the bar: in time attack a full pan moves the run to the next stage at once, in stage
/// play the tenth egg clears the stage, and in both a bar that has run out ends the game. It counts the eggs, owns
/// the pause flag <see cref="isWaiting"/>, and serves the menus: retry, next stage, stage select, title, music, the
/// settings panel and the centre button that buys time for one point. The visible reactions live in
/// PanUIManager.Presentation.cs, the retry with its video ad in PanUIManager.Ads.cs.
/// </summary>
public sealed partial class PanUIManager : Component, IFrameTick
{
    public const string GameManagerNodeName = "GameManager";
    public const string CloudNodeName = "cloud";
    public const string NextStageScoreChild = "Score";

    /// <summary>The last stage of stage play.</summary>
    public const int LastStage = 32;

    /// <summary>Seconds between the tenth egg of stage play and the next-stage menu.</summary>
    public const float StageClearDelay = 1f;

    public GameData? data;
    public TextLabel? numberTotalPan;
    public TextLabel? numberCurrentPan;
    public TextLabel? valueCurrentStage;
    public TextLabel? valueCurrentHiScore;
    /// <summary>Share of the full bar the centre button adds.</summary>
    public float timeForQuestion;
    public int currentPan;
    public TextLabel? inGameScoreText;
    public TextLabel? scoreOverText;
    public TextLabel? hiScoreOverText;
    public SceneNode? gameOverMenu;
    public AnimationPlayer? gameOverAnim;
    public SceneNode? nextStageMenu;
    public AnimationPlayer? nextStageAnim;
    public SoundPlayer? bgMusic;

    /// <summary>Play is paused: the bar stands still, taps only sound, no stage-up and no game over.</summary>
    public static bool isWaiting;

    public SceneNode? hitTextGo;
    public TextLabel? hitText;
    public AnimationPlayer? hitTextAnim;
    public SceneNode? sequenceImageGo;
    public SceneNode? sequenceUIGo;
    public SceneNode? vfxGo;
    /// <summary>The dance shown now, 0 to 2; −1 until the screen's first dance.</summary>
    public int upperSequenceId = -1;
    public SceneNode? eggPanGo;
    public Playback? cloudP;
    public SceneNode? WrongX;
    public AnimationPlayer? valueScoreAnimator;
    public Playback? Pidle;
    public Playback? Pfun;
    public SceneNode? idleFun;
    public SceneNode? idleBGo;
    public SceneNode? cloudGo;
    public AnimationPlayer? cloudAnimator;

    public SceneNode? settingPanelGo;
    public AnimationPlayer? settingAnimator;
    public SoundPlayer? settingClickSound;
    /// <summary>The analytics reporter of the "GameManager" node; nothing here calls it.</summary>
    public Ads.AnalyticsReporter? analytics;
    public SceneNode? vfxsuccess;

    /// <summary>
    /// The stage of this screen is cleared (stage play): from the tenth egg on, play stays stopped until the
    /// next-stage menu leads to another screen. Unlike <see cref="isWaiting"/>, which the menus' buttons clear,
    /// nothing on this screen takes it back.
    /// </summary>
    public bool IsStageCleared { get; private set; }

    private bool _nextStageChosen;

    /// <summary>Wrong answers given on this screen (the stars of a cleared stage count them).</summary>
    public int wrongAnswers;

    /// <summary>The last result recorded in the progress (a cleared stage, or a game over); null before one.</summary>
    public RunResult? LastResult { get; private set; }

    /// <summary>A stage was cleared or a run ended, and its score was set against the player's best.</summary>
    public event Action<RunResult>? ResultRecorded;

    /// <summary>The panel that tells the player the equation data cannot be used (shown instead of play).</summary>
    public SceneNode? dataErrorPanel;

    /// <summary>Raised at the end of a time-attack stage-up, with the new stage (the pan is already empty).</summary>
    public event Action<int>? StagedUp;

    /// <summary>Raised when the game-over step has shown the menu and posted the score.</summary>
    public event Action? GameOverShown;

    private static GameManager Manager => GameManager.singleton ?? throw new InvalidOperationException("The game state is not set up.");

    protected override void Created() => hitTextAnim?.Restart("CountPlus");

    protected override void Start()
    {
        var gm = Manager;
        if (gm.istimeAttack)
        {
            gm.currentStage = 1;
            gm.setTimeForQuestion(QuestionSpeed.TimeAttackCode);
        }
        else
        {
            // Stage play keeps the stage it was handed (by the stage select screen or the next-stage button), so the
            // stage's own table and speed are played; resetting it to stage 1 would make every stage the first.
            if (gm.currentStage is < 1 or > LastStage)
            {
                // Reached without a stage chosen (started straight at this screen): the first stage.
                Log.Warning("Stage play was handed stage " + Int(gm.currentStage) + "; playing stage 1.");
                gm.currentStage = 1;
            }
            gm.setTimeForQuestion(gm.currentStage);
        }
        gm.hiScore = 0;
        gm.showLeaderboard(false);
        // The pan of the game state starts empty too: after a cleared stage it still held 10, and the first right
        // answer of the next run would then keep the answered question on screen.
        gm.currentPan = 0;

        currentPan = 0;
        wrongAnswers = 0;
        isWaiting = false;

        SetText(numberCurrentPan, currentPan);
        SetText(valueCurrentHiScore, 0);
        SetText(valueCurrentStage, gm.currentStage);

        gm.setTimeForQuestion(gm.istimeAttack ? QuestionSpeed.TimeAttackCode : gm.currentStage);
        Engine.MasterVolume = gm.isMusicOn ? 1 : 0;
        gameOverMenu?.SetActive(false);
        nextStageMenu?.SetActive(false);
        bgMusic = gm.Node.Get<SoundPlayer>();
        gm.hit = 0;

        upperSequenceId = -1;
        if (Engine.FindNode(CloudNodeName) is { } cloud)
        {
            cloud.LocalPosition = new Vector3(0, 500, 0);
        }
        if (WrongX is not null)
        {
            WrongX.LocalPosition = WrongXHidden;
        }
        Pfun?.Stop();
        idleFun?.SetActive(false);

        settingClickSound = settingPanelGo?.Get<SoundPlayer>();
        idleChange();
        Repeat(idleChange, IdleFlipSeconds, IdleFlipSeconds);
        analytics = FindAnalytics();

        if (OperationQuery.FailureOf(Engine, gm.mode) is { } failure)
        {
            // Without equations there is nothing to play: the screen pauses and says so, and offers the way back.
            isWaiting = true;
            Log.Error("The play screen cannot start: " + failure);
            dataErrorPanel?.SetActive(true);
        }
        else
        {
            dataErrorPanel?.SetActive(false);
        }
    }

    public void FrameTick(float dt)
    {
        var gm = GameManager.singleton;
        if (gm is null || IsStageCleared)
        {
            // A cleared stage is done with: NEXT STAGE clears the pause while the pan is still full, and running
            // the clear again there would count the stage just chosen as cleared before it is played.
            return;
        }
        if (currentPan > 9 && !isWaiting)
        {
            if (gm.istimeAttack)
            {
                StageUp(gm);
            }
            else
            {
                ClearStage(gm);
            }
        }
        if (gm.isGameOver && !isWaiting)
        {
            GameOver(gm);
        }
    }

    protected override void FocusChanged(bool hasFocus)
    {
        // The bar never drains unseen: leaving the window during running play opens the settings panel.
        if (!hasFocus && IsStarted && !isWaiting)
        {
            callSetting();
        }
    }

    private void StageUp(GameManager gm)
    {
        isWaiting = true;
        Log.Info("Next Stage!!!");
        gm.hiScore += 10;
        setCurrentHiScore();
        gm.currentStage += 1;
        SetText(valueCurrentStage, gm.currentStage);
        gm.setTimeForQuestion(QuestionSpeed.TimeAttackCode);
        currentPan = 0;
        resetEggPan();
        gm.isGameOver = false;
        isWaiting = false;
        StagedUp?.Invoke(gm.currentStage);
    }

    /// <summary>
    /// The tenth egg of stage play clears the stage: play pauses, the stage after it opens on the stage select
    /// screen, and the next-stage menu slides in a second later with the run's score. Nothing else in the game
    /// brought that menu up, so a cleared stage could never be left for the next one.
    /// </summary>
    private void ClearStage(GameManager gm)
    {
        IsStageCleared = true;
        isWaiting = true;
        Log.Info("Stage Clear : " + Int(gm.currentStage));
        var cleared = Math.Min(gm.currentStage, LastStage);
        // Addition opens its stages by the save file's hi stage, as it always has; the other modes open theirs by
        // their own progress, and leave the save file's hi stage alone.
        if (gm.mode == MathsType.addition && cleared > gm.hiStage)
        {
            gm.hiStage = cleared;
        }
        gm.Save();
        var stars = StageStars.For(wrongAnswers, TimerBarController.instance?.currentAmount ?? 0f);
        var before = gm.progress.Stage(gm.mode, cleared).BestScore;
        var newBest = gm.progress.RecordStageClear(gm.mode, cleared, gm.hiScore, stars);
        Log.Info("Stage Stars : " + Int(stars));
        Record(new RunResult(true, gm.hiScore, Math.Max(before, gm.hiScore), newBest && before > 0, stars));
        StartRoutine(ieShowNextStageMenu(StageClearDelay));
    }

    private void GameOver(GameManager gm)
    {
        Log.Info("====GAME OVER====");
        bgMusic?.Stop();
        gameOverMenu?.SetActive(true);
        gameOverAnim?.Play("SlideIn");
        gm.setMyScore(gm.hiScore, true);
        // The run's stage and score go to analytics with every game over.
        analytics?.setEventStage(gm.currentStage);
        analytics?.setEventScore(gm.hiScore);
        isWaiting = true;
        RecordGameOver(gm);
        GameOverShown?.Invoke();
    }

    // Time attack sets the run against the mode's best; a stage that ran out shows the stage's best, if it has one.
    private void RecordGameOver(GameManager gm)
    {
        if (LastResult is { StageClear: false } last && last.Score == gm.hiScore)
        {
            // The same game over again (the settings closed over it): the best was already set against it.
            Record(last);
            return;
        }
        if (gm.istimeAttack)
        {
            var before = gm.progress.BestTimeAttack(gm.mode);
            var newBest = gm.progress.RecordTimeAttack(gm.mode, gm.hiScore, gm.currentStage);
            Record(new RunResult(false, gm.hiScore, Math.Max(before, gm.hiScore), newBest && before > 0, 0));
        }
        else
        {
            Record(new RunResult(false, gm.hiScore, gm.progress.Stage(gm.mode, gm.currentStage).BestScore, false, 0));
        }
    }

    private void Record(RunResult result)
    {
        LastResult = result;
        ResultRecorded?.Invoke(result);
    }

    /// <summary>Counts one more egg (after an accepted right answer) and shows it with its dance.</summary>
    public void setCurrentPan()
    {
        var gm = Manager;
        currentPan += 1;
        gm.currentPan = currentPan;
        if (currentPan > 10)
        {
            return;
        }
        callDance();
        if (gm.currentStage > 30)
        {
            callCloud();
        }
        addEggPan();
    }

    public void NextStageButton()
    {
        if (_nextStageChosen)
        {
            // A click and Enter in one frame press it twice; the scene switch comes after the frame.
            return;
        }
        _nextStageChosen = true;
        var gm = Manager;
        if (gm.currentStage >= LastStage)
        {
            Log.Info("See you Next Season");
            loadStageScene();
            return;
        }
        Log.Info("Next Stage Button");
        gm.currentStage += 1;
        gm.setTimeForQuestion(0);
        StartNewRun(gm);
    }

    public void loadStageScene()
    {
        settingClickSound?.Play();
        Engine.LoadScene(ZandrelGame.StageScene);
    }

    public void loadTitleScene()
    {
        settingClickSound?.Play();
        Engine.LoadScene(ZandrelGame.TitleScene);
    }

    public void stopTry()
    {
        var gm = Manager;
        if (gm.isMusicOn)
        {
            bgMusic?.Play();
        }
        gm.showLeaderboard(false);
        Engine.LoadScene(ZandrelGame.TitleScene);
    }

    public void callSetting()
    {
        if (IsStageCleared)
        {
            // Between the tenth egg and the next-stage menu there is nothing to pause, and resuming would unpause.
            return;
        }
        isWaiting = true;
        settingPanelGo?.SetActive(true);
        settingClickSound?.Play();
        settingAnimator?.Play("SlideIn");
    }

    public void offSetting()
    {
        settingClickSound?.Play();
        settingAnimator?.Play("SlideOut");
        // The panel's node stays shown out of view, so its RESUME can still be pressed after a cleared stage.
        if (!IsStageCleared)
        {
            isWaiting = false;
        }
    }

    /// <summary>True while the settings panel is in view (it stays shown after sliding out, out of view).</summary>
    public bool IsSettingOpen => settingPanelGo is { ActiveSelf: true } && settingAnimator?.CurrentState == "SlideIn";

    public void MusicButton()
    {
        settingClickSound?.Play();
        var gm = Manager;
        if (gm.isMusicOn)
        {
            Engine.MasterVolume = 0;
            bgMusic?.Stop();
            gm.isMusicOn = false;
        }
        else
        {
            Engine.MasterVolume = 1;
            bgMusic?.Play();
            gm.isMusicOn = true;
        }
        gm.Save();
    }

    /// <summary>Buys <see cref="timeForQuestion"/> of the bar for one point (free at a score of 0).</summary>
    public void centerButton()
    {
        var gm = Manager;
        VfxController<qevVfxTimeController>(7)?.PlayStarFX();
        if (TimerBarController.instance is { } bar)
        {
            bar.currentAmount += timeForQuestion;
            Log.Info("CurrentAmount : " + bar.currentAmount.ToString(CultureInfo.InvariantCulture));
            if (bar.currentAmount > 1.0f)
            {
                bar.currentAmount = 1.0f;
            }
        }
        if (gm.hiScore > 0)
        {
            gm.hiScore -= 1;
        }
        setCurrentHiScore();
    }

    public void setGameOver()
    {
        if (TimerBarController.instance is { } bar)
        {
            bar.currentAmount = 0.1f;
        }
    }

    public void testFindObjectShow() => Manager.showLeaderboard(true);

    public void testFindObjectHide() => Manager.showLeaderboard(false);

    private Ads.AnalyticsReporter? FindAnalytics() => Engine.FindNode(GameManagerNodeName)?.Get<Ads.AnalyticsReporter>();

    private T? VfxController<T>(int child) where T : class =>
        vfxGo is not null && child < vfxGo.ChildCount ? vfxGo.GetChild(child).Get<T>() : null;

    private static void SetText(TextLabel? label, int value)
    {
        if (label is not null)
        {
            label.Text = Int(value);
        }
    }

    private static string Int(int v) => v.ToString(CultureInfo.InvariantCulture);
}
