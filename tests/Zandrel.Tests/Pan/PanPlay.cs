using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Engine.Hosting;
using Zandrel.Engine.Widgets;
using Zandrel.Pan;
using Zandrel.Quiz;

namespace Zandrel.Tests.Pan;

/// <summary>
/// The play screen in the headless host, entered the way the other screens enter it: the game state gets its mode
/// and stage, then "2_PAN" starts. A save file is written first (music on, hi stage as given), so the run starts
/// from known progress.
/// </summary>
internal sealed class PanPlay : IDisposable
{
    public const string O = "Canvas/OButton";
    public const string X = "Canvas/XButton";
    public const string Center = "Canvas/CenterButton";
    public const string Pause = "Canvas/Hud/PauseButton";
    public const string GameOverMenu = "Menus/GameOverMenu";
    public const string Retry = "Menus/GameOverMenu/Panel/RetryButton";
    public const string NextStageMenu = "Menus/NextStageMenu";
    public const string NextStageButton = "Menus/NextStageMenu/Panel/NextStageButton";
    public const string Settings = "Menus/SettingPanel";
    public const string Resume = "Menus/SettingPanel/Panel/ResumeButton";
    public const string Music = "Menus/SettingPanel/Panel/MusicButton";

    private readonly string _folder;

    private PanPlay(GameHarness game, string folder)
    {
        Game = game;
        _folder = folder;
    }

    public GameHarness Game { get; }
    public HeadlessHost Host => Game.Host;
    public GameEngine Engine => Game.Engine;
    public PanUIManager Pui => Host.Get<PanUIManager>("Canvas/PanManager");
    public static GameManager Gm => GameManager.singleton!;
    public static TimerBarController Bar => TimerBarController.instance!;
    public static MathsAndAnswerScript Question => MathsAndAnswerScript.instance!;

    public static PanPlay TimeAttack(IRandomSource? random = null, GameData? save = null, GameOptions? options = null,
        Action<GameEngine>? services = null) =>
        Enter(true, 1, random, save, options, services);

    public static PanPlay StagePlay(int stage, IRandomSource? random = null, GameData? save = null, Action<GameEngine>? services = null) =>
        Enter(false, stage, random, save, null, services);

    /// <summary>Sets the mode and stage as the title or the stage select screen would, then starts the play screen.</summary>
    public static PanPlay Enter(bool timeAttack, int stage, IRandomSource? random = null, GameData? save = null,
        GameOptions? options = null, Action<GameEngine>? services = null)
    {
        var folder = NewDataFolder(save ?? new GameData(0, true, false, 1));
        // The ad service of the play screen's own issue unless a test brings one: no ad is ever ready.
        var game = new GameHarness(new HeadlessOptions { DataFolder = folder, Random = random }, options ?? new GameOptions { AdsEnabled = false }, services);
        ZandrelGame.Start(game.Engine, ZandrelGame.PanScene);
        Gm.istimeAttack = timeAttack;
        Gm.currentStage = stage;
        // The music as the title screen leaves it.
        Gm.playBGMusic(Gm.isMusicOn);
        game.Host.Step();
        return new PanPlay(game, folder);
    }

    public static string NewDataFolder(GameData? save)
    {
        var folder = Path.Combine(Path.GetTempPath(), "zandrel-pan-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        if (save is not null)
        {
            File.WriteAllBytes(Path.Combine(folder, "GameData.dat"), SaveFileFormat.Encode(save));
        }
        return folder;
    }

    public GameData? Saved => SaveFileFormat.Decode(File.ReadAllBytes(Game.SavePath)).Data;

    /// <summary>Taps the button that answers the question on screen rightly or wrongly (and runs that frame).</summary>
    public void Answer(bool right)
    {
        var truth = Question.intTrueOrFalse;
        Host.Click((truth == 1) == right ? O : X);
    }

    public void Answers(int count, bool right = true)
    {
        for (var i = 0; i < count; i++)
        {
            Answer(right);
        }
    }

    public bool Shown(string path) => Host.Node(path).ActiveInHierarchy;

    public float EggAlpha(int i) => Host.Get<ImageView>("Canvas/Pan/EggPan/Egg" + i).Color.A;

    public int OpaqueEggs => Enumerable.Range(0, 10).Count(i => EggAlpha(i) == 1f);

    public string Text(string path) => Host.Get<TextLabel>(path).Text;

    /// <summary>The question as it reads on the board.</summary>
    public string QuestionText => $"{Text("Canvas/Question/ValueA")} + {Text("Canvas/Question/ValueB")} = {Text("Canvas/Question/ValueAnswer")}";

    /// <summary>Empties the bar and runs frames until the screen has run its game-over step.</summary>
    public void RunOutTheBar()
    {
        var overs = Host.CountLogged("====GAME OVER====");
        Bar.currentAmount = 0f;
        for (var i = 0; i < 10 && Host.CountLogged("====GAME OVER====") == overs; i++)
        {
            Host.Step();
        }
        if (Host.CountLogged("====GAME OVER====") == overs)
        {
            throw new InvalidOperationException("The empty bar did not end the game.");
        }
    }

    public void Dispose()
    {
        Game.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
