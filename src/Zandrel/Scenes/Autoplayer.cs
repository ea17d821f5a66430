using System.Globalization;
using Zandrel.Engine;
using Zandrel.Engine.Widgets;
using Zandrel.Pan;
using Zandrel.Quiz;

namespace Zandrel.Scenes;

/// <summary>
/// Plays the game by itself (the demo mode, and the long runs of the tests): on the title screen it presses play,
/// on the play screen it answers each question half a second of game time after it appears, right with the given
/// probability, and five seconds after a game over (the leaderboard has shown by then) it presses retry; a video ad
/// on the screen is watched to its end. A cleared stage goes on to the next one, and a settings panel opened by a
/// lost focus is resumed. It presses the buttons
/// the player would, through <see cref="GameEngine.Click"/>, and draws its choices from a random source of its own,
/// so the game's own draws stay the same as in a played run with the same seed.
/// </summary>
public sealed class Autoplayer : Component, IFrameTick
{
    public const string NodeName = "Autoplayer";

    /// <summary>Game seconds before the title's play button is pressed.</summary>
    public const float TitleDelay = 1f;
    /// <summary>Game seconds between a question appearing and its answer.</summary>
    public const float AnswerDelay = 0.5f;
    /// <summary>Game seconds between a game over and the retry.</summary>
    public const float RetryDelay = 5f;
    /// <summary>Game seconds the next-stage menu and a settings panel stay before they are answered.</summary>
    public const float MenuDelay = 2f;
    public const float ResumeDelay = 1f;

    /// <summary>The chance of a right answer, 0 to 1.</summary>
    public double accuracy = 1;

    private IRandomSource? _random;
    private string _scene = string.Empty;
    private double _sceneAt;
    private double _questionAt;
    private double _gameOverAt = -1;
    private double _nextStageAt = -1;
    private double _settingAt = -1;
    private bool _titlePressed;
    private bool _sceneChanged = true;
    private PanUIManager? _pui;
    private ButtonView? _true;
    private ButtonView? _false;
    private ButtonView? _retry;
    private ButtonView? _nextStage;
    private ButtonView? _resume;

    /// <summary>Puts the autoplayer on a node kept across scenes when the options ask for it; null otherwise.</summary>
    public static Autoplayer? Attach(GameEngine engine, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        if (options.AutoplayAccuracy is not { } accuracy)
        {
            return null;
        }
        var node = new SceneNode(NodeName);
        var player = node.Add(new Autoplayer
        {
            accuracy = double.IsFinite(accuracy) ? Math.Clamp(accuracy, 0, 1) : 1,
            _random = new SeededRandom(SeedFor(options.Seed)),
        });
        engine.SpawnNode(new NodeTemplate(NodeName, () => node));
        engine.KeepAcrossScenes(node);
        engine.Log.Info("Autoplay : accuracy " + player.accuracy.ToString(CultureInfo.InvariantCulture)
            + ", seed " + options.Seed.ToString(CultureInfo.InvariantCulture));
        return player;
    }

    /// <summary>The autoplayer's own seed, apart from the game's, so its choices do not echo the game's draws.</summary>
    public static int SeedFor(int gameSeed) => unchecked((gameSeed * 31) + 0x41757470);

    // Created before the first scene is built, so it hears of that one too. A retry or the next stage builds the
    // play screen again under the same name: every build counts as a new screen.
    protected override void Created() => Engine.SceneLoaded += OnSceneLoaded;

    protected override void Start() =>
        _random ??= new SeededRandom(SeedFor(Engine.Services.Find<GameOptions>()?.Seed ?? 0));

    protected override void Removed() => Engine.SceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(string scene) => _sceneChanged = true;

    /// <summary>Starts the autoplayer's draws again from a seed (a recorded run starts its own draws).</summary>
    public void Reseed(int seed) => _random = new SeededRandom(seed);

    public void FrameTick(float dt)
    {
        if (_sceneChanged)
        {
            _sceneChanged = false;
            EnterScene(Engine.ActiveSceneName);
        }
        var now = Engine.Time;
        switch (_scene)
        {
            case ZandrelGame.TitleScene:
                if (!_titlePressed && now - _sceneAt >= TitleDelay && Engine.FindNode("PlayButton")?.Get<ButtonView>() is { } play)
                {
                    _titlePressed = Engine.Click(play);
                }
                break;
            case ZandrelGame.PanScene:
                PlayPan(now);
                break;
            default:
                break;
        }
    }

    private void EnterScene(string scene)
    {
        _scene = scene;
        _sceneAt = Engine.Time;
        _questionAt = Engine.Time;
        _gameOverAt = _nextStageAt = _settingAt = -1;
        _titlePressed = false;
        _pui = null;
        _true = _false = _retry = _nextStage = _resume = null;
        if (scene != ZandrelGame.PanScene)
        {
            return;
        }
        _pui = Engine.FindNode(PanScene.PanManagerName)?.Get<PanUIManager>();
        _true = Button(PanScene.OButtonName);
        _false = Button(PanScene.XButtonName);
        _retry = Button(PanSceneMenus.RetryButtonName);
        _nextStage = Button(PanSceneMenus.NextStageButtonName);
        _resume = Button(PanSceneMenus.ResumeButtonName);
    }

    private void PlayPan(double now)
    {
        if (_pui is null)
        {
            return;
        }
        if (Ads.AdOverlay.IsShowing || Replays.RecordedVideoAds.IsRunningOn(Engine))
        {
            // An ad on the screen is watched to its end; the game-over clock starts again after it.
            _gameOverAt = now;
            _questionAt = now;
            return;
        }
        if (_pui.gameOverMenu is { ActiveSelf: true } && !_pui.IsSettingOpen)
        {
            _gameOverAt = _gameOverAt < 0 ? now : _gameOverAt;
            if (now - _gameOverAt >= RetryDelay && _retry is not null)
            {
                _gameOverAt = -1;
                Engine.Click(_retry);
            }
            _questionAt = now;
            return;
        }
        _gameOverAt = -1;
        if (_pui.nextStageMenu is { ActiveSelf: true })
        {
            _nextStageAt = _nextStageAt < 0 ? now : _nextStageAt;
            if (now - _nextStageAt >= MenuDelay && _nextStage is not null)
            {
                Engine.Click(_nextStage);
            }
            return;
        }
        if (_pui.IsSettingOpen)
        {
            _settingAt = _settingAt < 0 ? now : _settingAt;
            if (now - _settingAt >= ResumeDelay && _resume is not null)
            {
                _settingAt = -1;
                Engine.Click(_resume);
            }
            _questionAt = now;
            return;
        }
        _settingAt = -1;
        if (PanUIManager.isWaiting)
        {
            // The question counts as new when play goes on again.
            _questionAt = now;
            return;
        }
        if (now - _questionAt < AnswerDelay - 1e-6 || MathsAndAnswerScript.instance is not { IsLive: true } question)
        {
            return;
        }
        var right = _random!.Value() < accuracy;
        var truth = question.intTrueOrFalse == 1;
        var press = truth == right ? _true : _false;
        _questionAt = now;
        if (press is not null)
        {
            Engine.Click(press);
        }
    }

    private ButtonView? Button(string name) => Engine.FindNode(name)?.Get<ButtonView>();
}
