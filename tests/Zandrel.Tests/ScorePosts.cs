using Zandrel.Contracts.Wire;
using Zandrel.Engine;
using Zandrel.Online;
using Zandrel.Services.Backend;

namespace Zandrel.Tests;

/// <summary>
/// A logged-in game backend that keeps every score posted to the leaderboard statistic and answers nothing, for
/// stories of play that look only at what a game over posts.
/// </summary>
public sealed class ScorePosts : IGameBackend
{
    /// <summary>The scores posted, in order.</summary>
    public List<int> Scores { get; } = [];

    public string TitleId => "ZANDREL-TEST";

    public bool IsLoggedIn => true;

    /// <summary>Registers the double as the game's backend (for the harness's services callback).</summary>
    public static ScorePosts Install(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var posts = new ScorePosts();
        engine.Services.Set<IGameBackend>(posts);
        return posts;
    }

    public void UpdatePlayerStatistics(UpdatePlayerStatisticsRequest request, Action<UpdatePlayerStatisticsResult> resultCallback, Action<BackendError> errorCallback)
    {
        ArgumentNullException.ThrowIfNull(request);
        Scores.AddRange(request.Statistics!.Where(s => s!.StatisticName == MainGui.StatisticName).Select(s => s!.Value!.Value));
    }

    public void LoginWithGoogleAccount(LoginWithGoogleAccountRequest request, Action<LoginResult> resultCallback, Action<BackendError> errorCallback)
    {
    }

    public void UpdateUserTitleDisplayName(UpdateUserTitleDisplayNameRequest request, Action<UpdateUserTitleDisplayNameResult> resultCallback, Action<BackendError> errorCallback)
    {
    }

    public void AddOrUpdateContactEmail(AddOrUpdateContactEmailRequest request, Action<AddOrUpdateContactEmailResult> resultCallback, Action<BackendError> errorCallback)
    {
    }

    public void GetLeaderboard(GetLeaderboardRequest request, Action<GetLeaderboardResult> resultCallback, Action<BackendError> errorCallback)
    {
    }

    public void SubmitReplay(SubmitReplayRequest request, Action<SubmitReplayResult> resultCallback, Action<BackendError> errorCallback)
    {
    }
}
