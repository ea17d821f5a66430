using System.Globalization;
using System.Numerics;
using Zandrel.Contracts;
using Zandrel.Contracts.Wire;
using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;
using Zandrel.Services.Backend;

namespace Zandrel.Online;

/// <summary>
/// The leaderboard half of <see cref="MainGui"/>: posts the score to "HighScore_ta", fetches the top 20 two seconds
/// after the backend confirmed it, turns the entries into list rows and moves the panel into view or out of it.
/// The other modes post to and read their own statistics (<see cref="ModeStatistics"/>): the mode of the game state
/// when the score is posted or the board fetched.
/// <para>
/// Two mends: every scene change hides the panel (so leaving the game-over menu for another screen never leaves the
/// board over it), and a hide cancels a show still pending from <see cref="SetStats"/> (both the two-second wait and
/// a fetch in flight), so a quick continue is not covered by the board a moment later. The rows are still fetched.
/// </para>
/// <para>
/// No score is lost: each is kept in the data folder (<see cref="PendingScore"/>, the highest unconfirmed one of each
/// statistic) before
/// its post goes out, until the backend confirms it. One that could not go (no login yet, the network, the run ended
/// first) is posted with the next login, before its silent fetch, or after the next answer of the backend.
/// </para>
/// <para>
/// Each fetch also asks for the player's own entry: the own row among the top 20 is marked, and a player ranked below
/// them gets their own row under the list, with their real rank. The list says when it is loading, when the board is
/// empty and when the backend cannot be reached; the title's ranking fetches the board afresh each time it opens.
/// </para>
/// </summary>
public sealed partial class MainGui
{
    public const string StatisticName = "HighScore_ta";
    public const int LeaderboardSize = 20;
    public const float StatsSettleSeconds = 2.0f;

    /// <summary>Where the panel rests in view and out of it (local position inside its parent, layout units).</summary>
    public static readonly Vector3 ShownPosition = new(0f, -62.7f, 0f);
    public static readonly Vector3 HiddenPosition = new(2000f, 1000f, 0f);

    /// <summary>The debug line written once the rows of a fetch that showed the panel are on it.</summary>
    public const string RowsInViewLine = "Leaderboard in view with ";

    /// <summary>The background of the player's own row under the list (no colour is drawn for it).</summary>
    public static readonly Rgba OwnRowColor = Rgba.Hex("#3A6EA5");

    private int _hides;
    private bool _loginEnded;
    private PendingScore? _pending;
    private readonly List<(string Statistic, int Score)> _posting = [];

    /// <summary>True while the panel is in view.</summary>
    public bool IsLeaderboardShown => ListViewGo is { } panel && panel.LocalPosition == ShownPosition;

    /// <summary>The panel's close control (Escape and Enter press it while the panel is in view).</summary>
    public ButtonView? CloseControl { get; set; }

    public void SetStats(int _stat, bool isShowLeaderboard)
    {
        // Kept before it goes out: whatever becomes of the post (no login yet, the network, the game ending first),
        // the score waits in the data folder until the backend confirms it.
        var statistic = ModeStatistic;
        Pending.Keep(statistic, _stat);
        // The board that comes into view after the post is the one the score went to.
        ShowBoardOfGameMode();
        var backend = Backend;
        if (backend is null)
        {
            Log.Error("No game backend is set up: the score " + _stat.ToString(CultureInfo.InvariantCulture) + " was not posted.");
            ReportStatus();
            return;
        }
        Post(backend, [(statistic, _stat)], isShowLeaderboard, then: null);
        ReportStatus();
    }

    /// <summary>The statistic of the mode being played: "HighScore_ta" for addition.</summary>
    private static string ModeStatistic => ModeStatistics.For(GameManager.singleton?.mode ?? Quiz.MathsType.addition);

    private PendingScore Pending => _pending ??= PendingScore.Open(Engine.UserDataFolder, Log);

    /// <summary>
    /// Posts the scores still waiting, in one request, but for a statistic whose post of it (or of a higher one) is
    /// already out. It runs when the backend has just answered (the login, a confirmed post, a leaderboard), never
    /// after a failure, so nothing spins. <paramref name="then"/> runs once that post is answered; false when nothing
    /// was posted.
    /// </summary>
    private bool PostPendingScore(Action? then = null)
    {
        if (Backend is not { IsLoggedIn: true } backend)
        {
            return false;
        }
        var waiting = StatisticNames.All
            .Where(name => Pending.ValueOf(name) is { } score && !_posting.Exists(p => p.Statistic == name && p.Score >= score))
            .Select(name => (name, Pending.ValueOf(name)!.Value))
            .ToList();
        if (waiting.Count == 0)
        {
            return false;
        }
        foreach (var (_, score) in waiting)
        {
            Log.Info("Posting the kept score " + score.ToString(CultureInfo.InvariantCulture) + ".");
        }
        Post(backend, waiting, show: false, then, kept: true);
        return true;
    }

    /// <param name="kept">The scores had waited (from an earlier run or a failed post): their confirmation is news to the player.</param>
    private void Post(IGameBackend backend, List<(string Statistic, int Score)> scores, bool show, Action? then, bool kept = false)
    {
        var request = new UpdatePlayerStatisticsRequest
        {
            Statistics = [.. scores.Select(s => new StatisticUpdate { StatisticName = s.Statistic, Value = s.Score })],
        };
        _posting.AddRange(scores);
        backend.UpdatePlayerStatistics(request,
            _ =>
            {
                foreach (var (statistic, score) in scores)
                {
                    _posting.Remove((statistic, score));
                    Log.Info("User statistics updated : " + score.ToString(CultureInfo.InvariantCulture));
                    Pending.Settled(statistic, score);
                }
                SubmitReplays(backend, scores);
                _unreachable = false;
                if (show)
                {
                    StartRoutine(WaitForStatsUpdatedShowLeaderboard(true));
                }
                then?.Invoke();
                PostPendingScore();
                if (kept && Status == OnlineStatus.None)
                {
                    _chip?.Report(OnlineStatus.Posted);
                }
                ReportStatus();
            },
            error =>
            {
                foreach (var entry in scores)
                {
                    _posting.Remove(entry);
                }
                Log.Error(error.GenerateErrorReport());
                _unreachable |= Unanswered(error);
                foreach (var (statistic, score) in scores)
                {
                    OnPostFailed(statistic, score, error);
                }
                then?.Invoke();
                ReportStatus();
            });
    }

    private void OnPostFailed(string statistic, int score, BackendError error)
    {
        if (error.Status is 400 or 413 && error.ErrorCode != BackendError.HttpError)
        {
            // The backend itself refuses the value: sending it again would only be refused again.
            if (Pending.Settled(statistic, score))
            {
                Log.Info("The score " + score.ToString(CultureInfo.InvariantCulture) + " is not kept: the backend refuses it.");
            }
        }
        else if (Pending.ValueOf(statistic) is { } waiting)
        {
            var kept = "The score " + waiting.ToString(CultureInfo.InvariantCulture) + " is kept and posted ";
            Log.Info(kept + (error.ErrorCode == BackendError.NotLoggedIn ? "once the login to the game backend succeeds." : "when the game backend next answers."));
        }
    }

    /// <summary>Gives the backend time to take the new value in, then fetches the board (shown unless hidden meanwhile).</summary>
    public IEnumerator<Wait> WaitForStatsUpdatedShowLeaderboard(bool _isShowLeaderboard)
    {
        Log.Info("Before Waiting 1 seconds");
        var hides = _hides;
        yield return Wait.Seconds(StatsSettleSeconds);
        Log.Info("After Waiting 1 Seconds");
        GetLeaderboarder(_isShowLeaderboard && hides == _hides);
    }

    public void GetLeaderboarder(bool _isShowLeaderboard)
    {
        isShowLeaderboard = _isShowLeaderboard;
        var backend = Backend;
        if (backend is null)
        {
            Log.Error("No game backend is set up: the leaderboard cannot be fetched.");
            bAdapter?.SetStatus(LeaderboardStatus.Offline);
            return;
        }
        FollowGameMode();
        var statistic = BoardStatistic;
        var request = new GetLeaderboardRequest
        {
            StatisticName = statistic,
            StartPosition = 0,
            MaxResultsCount = LeaderboardSize,
            ProfileConstraints = new PlayerProfileViewConstraints { ShowDisplayName = true, ShowLocations = true },
            IncludeCallerEntry = true,
        };
        bAdapter?.SetStatus(LeaderboardStatus.Loading);
        backend.GetLeaderboard(request,
            result =>
            {
                if (statistic == BoardStatistic)
                {
                    OnGetLeadboard(result);
                }
                else
                {
                    OnOtherBoard(statistic);
                }
            },
            error =>
            {
                if (statistic == BoardStatistic)
                {
                    OnErrorLeaderboard(error);
                }
                else
                {
                    Log.Error(error.GenerateErrorReport());
                    OnOtherBoard(statistic);
                }
            });
    }

    /// <summary>
    /// The title's ranking: fresh rows for the panel in view, from the top. Before the login has answered, the fetch
    /// that follows the login brings them; with no login at all the list says it is offline.
    /// </summary>
    public void RefreshLeaderboard()
    {
        if (bAdapter is { IsInitialized: true } list)
        {
            list.ScrollTo(0f);
        }
        if (Backend is { IsLoggedIn: true })
        {
            GetLeaderboarder(IsLeaderboardShown);
        }
        else
        {
            bAdapter?.SetStatus(_loginEnded ? LeaderboardStatus.Offline : LeaderboardStatus.Loading);
        }
    }

    /// <summary>The sign-in and backend login are over, one way or the other.</summary>
    private void LoginEnded(bool signedIn)
    {
        _loginEnded = true;
        if (!signedIn)
        {
            bAdapter?.SetStatus(LeaderboardStatus.Offline);
        }
    }

    public void OnGetLeadboard(GetLeaderboardResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        var rows = new List<MyListItemModel>();
        var own = result.CallerEntry;
        var ownInRows = false;
        foreach (var entry in result.Leaderboard)
        {
            string country;
            if (entry.Profile is not { } profile)
            {
                Log.Info("ppf is null no Country");
                country = "NoCountry";
            }
            else
            {
                var locations = profile.Locations;
                Log.Info("LocationModel count : " + (locations?.Count ?? 0).ToString(CultureInfo.InvariantCulture));
                country = locations is { Count: > 0 } ? locations[0].CountryCode ?? string.Empty : "NoCountry";
            }
            var name = entry.DisplayName ?? string.Empty;
            var score = entry.StatValue.ToString(CultureInfo.InvariantCulture);
            Log.Info(name + ": " + score + "**" + country);
            var random = RowColourDraws;
            var r = random.Range(0f, 1f);
            var g = random.Range(0f, 1f);
            var b = random.Range(0f, 1f);
            var a = random.Range(0f, 1f);
            var mine = own is not null && entry.PlayerId == own.PlayerId;
            ownInRows |= mine;
            rows.Add(new MyListItemModel(name, score, country, new Rgba(r, g, b, a)) { isMine = mine, verified = entry.Verified });
        }
        // Ranked below the rows: the player's own row under them, with the real rank (and no colour drawn for it).
        var ownRow = own is null || ownInRows
            ? null
            : new MyListItemModel(own.DisplayName ?? string.Empty, own.StatValue.ToString(CultureInfo.InvariantCulture), CountryOf(own), OwnRowColor)
            {
                isMine = true,
                verified = own.Verified,
                rank = own.Position + 1,
            };
        _unreachable = false;
        if (bAdapter is null)
        {
            Log.Error("The leaderboard has no list to show its " + rows.Count.ToString(CultureInfo.InvariantCulture) + " rows in.");
        }
        else
        {
            bAdapter.RetrieveDataAndUpdate(rows, ownRow);
        }
        if (isShowLeaderboard)
        {
            ShowLeaderboard();
            StartRoutine(ReportRowsInView(rows, _hides));
        }
        else if (IsLeaderboardShown)
        {
            // A silent fetch (after the login) for a panel the player already opened: its rows are the ones in view.
            StartRoutine(ReportRowsInView(rows, _hides));
        }
        PostPendingScore();
        ReportStatus();
    }

    public void OnErrorLeaderboard(BackendError error)
    {
        ArgumentNullException.ThrowIfNull(error);
        Log.Error(error.GenerateErrorReport());
        bAdapter?.SetStatus(LeaderboardStatus.Offline);
        _unreachable |= Unanswered(error);
        ReportStatus();
    }

    private static string CountryOf(PlayerLeaderboardEntry entry) =>
        entry.Profile?.Locations is { Count: > 0 } locations ? locations[0].CountryCode ?? string.Empty : "NoCountry";

    public void ShowLeaderboard()
    {
        if (ListViewGo is { } panel)
        {
            panel.LocalPosition = ShownPosition;
        }
        FollowGameMode();
        Footer?.ArrangeIfStale();
    }

    public void HideLeaderboard()
    {
        if (ListViewGo is { } panel)
        {
            panel.LocalPosition = HiddenPosition;
        }
        // A show still pending (the wait after a post, or a fetch in flight) stays hidden.
        _hides++;
        isShowLeaderboard = false;
    }

    /// <summary>The close control: hides the board the way every screen does, through the game state.</summary>
    public void CloseButton()
    {
        if (GameManager.singleton is { IsLive: true } gm)
        {
            gm.showLeaderboard(false);
        }
        else
        {
            HideLeaderboard();
        }
    }

    private void OnSceneUnloading(string scene) => HideLeaderboard();

    /// <summary>Writes <see cref="RowsInViewLine"/> once the list shows <paramref name="rows"/> while the panel is still in view.</summary>
    private IEnumerator<Wait> ReportRowsInView(List<MyListItemModel> rows, int hides)
    {
        const float patience = 3f;
        var until = Engine.Time + patience;
        while (Engine.Time < until && hides == _hides)
        {
            if (bAdapter is { IsInitialized: true } list && Shows(list, rows))
            {
                Log.Info(RowsInViewLine + rows.Count.ToString(CultureInfo.InvariantCulture) + " rows");
                yield break;
            }
            yield return Wait.NextFrame;
        }
    }

    private static bool Shows(BasicListAdapter list, List<MyListItemModel> rows)
    {
        var data = list.Data;
        if (data.Count != rows.Count || list.ItemCount != rows.Count)
        {
            return false;
        }
        for (var i = 0; i < rows.Count; i++)
        {
            if (!ReferenceEquals(data[i], rows[i]))
            {
                return false;
            }
        }
        return true;
    }
}
