using Zandrel.Contracts.Wire;
using Zandrel.Services.Backend;

namespace Zandrel.Services.Backend;

/// <summary>
/// The game backend as the game sees it: each call takes a request, a result callback and an error callback. Calls
/// return at once and never block a frame; exactly one of the callbacks runs, on the main thread, in a later frame.
/// The statistic, leaderboard and profile calls need a login first: without one they are refused without being sent
/// (<see cref="BackendError.NotLoggedIn"/>). A successful login lasts for the run.
/// </summary>
public interface IGameBackend
{
    /// <summary>The title id the backend client is configured with; the login request names it.</summary>
    string TitleId { get; }

    bool IsLoggedIn { get; }

    void LoginWithGoogleAccount(LoginWithGoogleAccountRequest request, Action<LoginResult> resultCallback, Action<BackendError> errorCallback);

    void UpdateUserTitleDisplayName(UpdateUserTitleDisplayNameRequest request, Action<UpdateUserTitleDisplayNameResult> resultCallback, Action<BackendError> errorCallback);

    void AddOrUpdateContactEmail(AddOrUpdateContactEmailRequest request, Action<AddOrUpdateContactEmailResult> resultCallback, Action<BackendError> errorCallback);

    void UpdatePlayerStatistics(UpdatePlayerStatisticsRequest request, Action<UpdatePlayerStatisticsResult> resultCallback, Action<BackendError> errorCallback);

    void GetLeaderboard(GetLeaderboardRequest request, Action<GetLeaderboardResult> resultCallback, Action<BackendError> errorCallback);

    /// <summary>
    /// Posts the replay of a run whose score was posted, for the backend to prove the score by playing it again. The
    /// answer comes once the backend has checked it; a refusal or a failure changes neither the run nor the score.
    /// </summary>
    void SubmitReplay(SubmitReplayRequest request, Action<SubmitReplayResult> resultCallback, Action<BackendError> errorCallback);
}
