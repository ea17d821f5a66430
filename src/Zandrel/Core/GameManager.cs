using System.Globalization;
using Zandrel.Engine;
using Zandrel.Engine.Audio;
using Zandrel.Engine.Widgets;
using Zandrel.Services.Backend;

namespace Zandrel.Core;

/// <summary>
/// The game state that outlives scenes: mode, stage, score of the run, run of right answers, pan count, question
/// speed, music setting and the saved progress. The first manager becomes <see cref="singleton"/> and is kept
/// across scenes; later copies (a return to the title builds one) remove themselves.
/// </summary>
public sealed class GameManager : Component, IFrameTick
{
    public static GameManager? singleton;

    public GameData? data;
    public TextLabel? numberCurrentPan;
    public float timeForQuestion;
    public int currentScore;
    public bool isGameOver;
    public int currentPan;
    public int currentStage;
    public int hiScore;
    public bool isMusicOn;
    public bool isGameStartedFirstTime;
    public bool istimeAttack;
    public int hiStage;
    public int hit;
    public SoundPlayer? bgMusic;

    /// <summary>
    /// The kind of sums being played: addition, the game as it always was, or one of the other modes. Kept for the
    /// run of the game (the command line's --mode at start, the mode select after), never in the save file.
    /// </summary>
    public Quiz.MathsType mode;

    /// <summary>
    /// The bests and stage progress of every mode (the file "progress.json" beside the save file). Only the live
    /// manager reads the file; a copy that removes itself keeps empty progress in memory.
    /// </summary>
    public Progress progress = new();

    private SaveFileStore? _store;
    private bool _lastLoadUnreadable;

    private SaveFileStore Store => _store ??= new SaveFileStore(Engine.UserDataFolder);

    protected override void Created()
    {
        MakeSingleton();
        InitializeVariables();
        mode = Engine.Services.Find<GameOptions>()?.Mode ?? Quiz.MathsType.addition;
        if (ReferenceEquals(singleton, this))
        {
            progress = Progress.Load(Engine.UserDataFolder, Log.Error);
        }
    }

    protected override void Start() => bgMusic = Node.Get<SoundPlayer>();

    public void FrameTick(float dt)
    {
        if (Engine.ActiveSceneName == "GamePlay")
        {
            bgMusic?.Stop();
        }
    }

    private void MakeSingleton()
    {
        if (singleton is { IsLive: true } && !ReferenceEquals(singleton, this))
        {
            Engine.DestroyNode(Node);
            return;
        }
        singleton = this;
        Engine.KeepAcrossScenes(Node);
    }

    private void InitializeVariables()
    {
        Load();
        if (data is null)
        {
            Log.Info("First Time");
            FirstStart();
            return;
        }
        Log.Info("Not First Time");
        isGameStartedFirstTime = data.isGameStartedFirstTime;
        if (isGameStartedFirstTime)
        {
            FirstStart();
            return;
        }
        Log.Info("Loading Game Data");
        isGameStartedFirstTime = data.isGameStartedFirstTime;
        isMusicOn = data.isMusicOn;
        hiScore = data.hiScore;
        hiStage = data.hiStage;
        Log.Info("Game Data hiStage : " + hiStage.ToString(CultureInfo.InvariantCulture));
        if (hiStage > 31)
        {
            hiStage = 32;
        }
        currentPan = 1;
    }

    private void FirstStart()
    {
        Log.Info("First Time, setting Game Data");
        isGameStartedFirstTime = false;
        hiStage = 1;
        isMusicOn = true;
        hiScore = 0;
        data = new GameData(hiScore, isMusicOn, isGameStartedFirstTime, hiStage);
        if (_lastLoadUnreadable)
        {
            // Progress that could not be read is kept aside rather than overwritten.
            try
            {
                Store.SetAsideUnreadable();
                Log.Warning("The save file could not be read; it was kept as " + Store.BadFilePath);
            }
            catch (IOException ex)
            {
                Log.Error("The unreadable save file could not be kept aside: " + ex.Message);
            }
            catch (UnauthorizedAccessException ex)
            {
                Log.Error("The unreadable save file could not be kept aside: " + ex.Message);
            }
        }
        Save();
        Load();
        currentPan = 1;
    }

    /// <summary>Writes the saved fields to the save file; a failure is logged and play goes on.</summary>
    public void Save()
    {
        Log.Info("Path : " + Store.FilePath);
        Log.Info("=======Game Save : " + hiStage.ToString(CultureInfo.InvariantCulture));
        data ??= new GameData();
        data.hiScore = hiScore;
        data.isMusicOn = isMusicOn;
        data.isGameStartedFirstTime = isGameStartedFirstTime;
        data.hiStage = hiStage;
        try
        {
            Store.Write(data);
        }
        catch (IOException ex)
        {
            Log.Error(ex.Message);
        }
        catch (UnauthorizedAccessException ex)
        {
            Log.Error("Could not write the save file " + Store.FilePath + ": " + ex.Message);
        }
    }

    /// <summary>Reads the save file into <see cref="data"/>; leaves it unchanged when the file is missing or unreadable.</summary>
    public void Load()
    {
        Log.Info("Path : " + Store.FilePath);
        var result = Store.Read();
        _lastLoadUnreadable = result.Status == SaveReadStatus.Unreadable;
        if (result.IsOk)
        {
            var d = result.Data;
            data = new GameData(d.hiScore, d.isMusicOn, d.isGameStartedFirstTime, d.hiStage);
        }
        else if (_lastLoadUnreadable)
        {
            Log.Warning("The save file " + Store.FilePath + " is unreadable: " + result.Failure);
        }
    }

    public void setTimeForQuestion(int _currentStage)
    {
        timeForQuestion = QuestionSpeed.ForStage(_currentStage, currentStage);
        Log.Info("timeForQuestion Speed : " + timeForQuestion.ToString(CultureInfo.InvariantCulture));
    }

    public void plusHiScoreByHit()
    {
        if (singleton is null)
        {
            return;
        }
        singleton.hiScore += QuestionSpeed.PointsForHit(hit);
    }

    public void setMyScore(int _score, bool isShowLeaderboard)
    {
        var board = Engine.FindLiveComponent<ILeaderboardPanel>();
        if (board is null)
        {
            Log.Error("No leaderboard is live: the score " + _score.ToString(CultureInfo.InvariantCulture) + " was not posted.");
            return;
        }
        board.SetStats(_score, isShowLeaderboard);
    }

    public void showLeaderboard(bool isShow)
    {
        var board = Engine.FindLiveComponent<ILeaderboardPanel>();
        if (board is null)
        {
            Log.Error("No leaderboard is live: it cannot be " + (isShow ? "shown." : "hidden."));
            return;
        }
        if (isShow)
        {
            board.ShowLeaderboard();
        }
        else
        {
            board.HideLeaderboard();
        }
    }

    public void playBGMusic(bool isPlay)
    {
        bgMusic = Node.Get<SoundPlayer>();
        if (bgMusic is null)
        {
            return;
        }
        if (isPlay)
        {
            bgMusic.Play();
        }
        else
        {
            bgMusic.Stop();
        }
    }

    public void setCurrentPan()
    {
        currentPan += 1;
        if (numberCurrentPan is not null)
        {
            numberCurrentPan.Text = currentPan.ToString(CultureInfo.InvariantCulture);
        }
    }
}
