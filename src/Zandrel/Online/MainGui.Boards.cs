using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Engine.Widgets;
using Zandrel.Quiz;

namespace Zandrel.Online;

/// <summary>
/// Which board the ranking panel shows: each mode has its own (<see cref="ModeStatistics"/>). The panel follows the
/// mode the player is in: it opens on the mode last picked or played, and after a game over on the board the score
/// went to. The player may switch to any other mode's board on the panel; that board is fetched (the list says it is
/// loading meanwhile), and an answer for a board the panel has left is not shown.
/// <para>
/// The rows' colours are drawn from a stream of their own, seeded from the game's seed: a leaderboard answer comes
/// whenever the network brings it, also in the middle of a run, and must not move the run's draws (the questions, the
/// dances), or the run would not play again the same from its replay.
/// </para>
/// </summary>
public sealed partial class MainGui
{
    /// <summary>The debug line written when the panel moves to another board, followed by its statistic.</summary>
    public const string BoardLine = "Ranking board : ";

    private MathsType _boardMode;
    private MathsType? _followedMode;
    private IRandomSource? _rowColourDraws;

    /// <summary>The panel's tabs of the modes.</summary>
    public RankingModeTabs? ModeTabs { get; set; }

    /// <summary>The panel's foot: the legend of the verified mark and the link to the board's page.</summary>
    public RankingFooter? Footer { get; set; }

    /// <summary>The buttons the arrow keys and the pad walk while the panel is in view: the tabs, the link, close.</summary>
    public IReadOnlyList<ButtonView?> PanelButtons => [.. ModeTabs?.Tabs ?? [], Footer?.WebButton, CloseControl];

    /// <summary>The mode whose board the panel shows.</summary>
    public MathsType BoardMode
    {
        get
        {
            FollowGameMode();
            return _boardMode;
        }
    }

    /// <summary>The statistic of the board the panel shows: "HighScore_ta" for addition.</summary>
    public string BoardStatistic => ModeStatistics.For(BoardMode);

    /// <summary>Tells when the panel moves to another mode's board.</summary>
    public event Action<MathsType>? BoardChanged;

    /// <summary>The draws of the rows' colours, apart from the game's (a test may set its own).</summary>
    public IRandomSource RowColourDraws
    {
        get => _rowColourDraws ??= new SeededRandom(RowColourSeed(Engine.Services.Find<GameOptions>()?.Seed ?? Environment.TickCount));
        set => _rowColourDraws = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The seed of the rows' colours for a game seed: the same game seed, the same colours.</summary>
    public static int RowColourSeed(int gameSeed) => unchecked((gameSeed * -1640531535) ^ 0x526F7773);

    /// <summary>
    /// Shows <paramref name="mode"/>'s board: the list empties and says it is loading, and the board is fetched (with
    /// no login yet, the fetch after the login brings it; with none at all the list says it is offline).
    /// </summary>
    public void ShowBoard(MathsType mode)
    {
        FollowGameMode();
        if (mode == _boardMode)
        {
            return;
        }
        MoveTo(mode);
        if (Backend is { IsLoggedIn: true })
        {
            GetLeaderboarder(IsLeaderboardShown);
        }
        else
        {
            bAdapter?.SetStatus(_loginEnded ? LeaderboardStatus.Offline : LeaderboardStatus.Loading);
        }
    }

    /// <summary>Shows the board <paramref name="step"/> modes on in the order of the mode select, wrapping round.</summary>
    public void StepBoard(int step)
    {
        var modes = ModeNames.All;
        var at = Array.IndexOf(modes, BoardMode);
        ShowBoard(modes[(((at + step) % modes.Length) + modes.Length) % modes.Length]);
    }

    /// <summary>The panel moves with the game's mode whenever that changes (a mode picked, a run in another mode).</summary>
    private void FollowGameMode()
    {
        var mode = GameManager.singleton?.mode ?? MathsType.addition;
        if (_followedMode == mode)
        {
            return;
        }
        _followedMode = mode;
        if (mode != _boardMode)
        {
            MoveTo(mode);
        }
    }

    /// <summary>Back to the board of the mode being played, whichever board the player switched to.</summary>
    private void ShowBoardOfGameMode()
    {
        _followedMode = null;
        FollowGameMode();
    }

    private void MoveTo(MathsType mode)
    {
        _boardMode = mode;
        Log.Info(BoardLine + ModeStatistics.For(mode));
        bAdapter?.Clear(LeaderboardStatus.Loading);
        BoardChanged?.Invoke(mode);
    }

    /// <summary>An answer for a board the panel has left: its rows are not shown.</summary>
    private void OnOtherBoard(string statistic)
    {
        Log.Info("The " + statistic + " board came after the panel moved to " + BoardStatistic + "; its rows are not shown.");
        PostPendingScore();
        ReportStatus();
    }
}
