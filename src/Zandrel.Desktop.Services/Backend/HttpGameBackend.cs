using Zandrel.Contracts.Wire;
using Zandrel.Engine;
using Zandrel.Services.Backend;

namespace Zandrel.Desktop.Services.Backend;

/// <summary>
/// The game backend over HTTP (<see cref="GameBackendHttpClient"/>). Every call runs on the thread pool; its answer
/// is handed to the main thread with <see cref="GameEngine.Post"/>, so the callbacks run at the fixed point of a later
/// frame where posted work runs. While the backend's address is still coming (the embedded server is starting) a
/// login waits for it; when the backend is not available in this run every call ends in one error.
/// </summary>
public sealed class HttpGameBackend : IGameBackend
{
    private readonly GameEngine _engine;
    private readonly Task<GameBackendHttpClient?> _client;

    /// <param name="engine">Where the answers are delivered.</param>
    /// <param name="titleId">The title id of <paramref name="client"/>.</param>
    /// <param name="client">The backend client once the backend's address is known; null when there is no backend.</param>
    public HttpGameBackend(GameEngine engine, string titleId, Task<GameBackendHttpClient?> client)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentException.ThrowIfNullOrWhiteSpace(titleId);
        ArgumentNullException.ThrowIfNull(client);
        _engine = engine;
        TitleId = titleId;
        _client = client;
    }

    public string TitleId { get; }

    public bool IsLoggedIn => _client.IsCompletedSuccessfully && _client.Result is { IsLoggedIn: true };

    /// <summary>
    /// The backend client for an endpoint, made once its address is known (null when the backend could not start).
    /// Share the task between the services that talk to the same backend.
    /// </summary>
    public static Task<GameBackendHttpClient?> Connect(IBackendEndpoint endpoint, string titleId)
    {
        ArgumentNullException.ThrowIfNull(endpoint);
        ArgumentException.ThrowIfNullOrWhiteSpace(titleId);
        return ConnectAsync(endpoint, titleId);
    }

    private static async Task<GameBackendHttpClient?> ConnectAsync(IBackendEndpoint endpoint, string titleId)
    {
        var address = await endpoint.WhenReady.ConfigureAwait(false);
        return address is null ? null : new GameBackendHttpClient(new HttpClient { BaseAddress = address }, titleId);
    }

    public void LoginWithGoogleAccount(LoginWithGoogleAccountRequest request, Action<LoginResult> resultCallback, Action<BackendError> errorCallback)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!string.Equals(request.TitleId, TitleId, StringComparison.Ordinal))
        {
            Refuse(errorCallback, BackendPaths.LoginWithGoogleAccount, "InvalidTitleId",
                $"The login names the title '{request.TitleId}', but this backend client serves '{TitleId}'.");
            return;
        }
        Send(BackendPaths.LoginWithGoogleAccount, needsLogin: false,
            c => c.LoginWithServerAuthCodeAsync(request.ServerAuthCode ?? "", request.CreateAccount ?? false), resultCallback, errorCallback);
    }

    public void UpdateUserTitleDisplayName(UpdateUserTitleDisplayNameRequest request, Action<UpdateUserTitleDisplayNameResult> resultCallback, Action<BackendError> errorCallback)
    {
        ArgumentNullException.ThrowIfNull(request);
        Send(BackendPaths.UpdateUserTitleDisplayName, needsLogin: true,
            c => c.UpdateUserTitleDisplayNameAsync(request.DisplayName ?? ""), resultCallback, errorCallback);
    }

    public void AddOrUpdateContactEmail(AddOrUpdateContactEmailRequest request, Action<AddOrUpdateContactEmailResult> resultCallback, Action<BackendError> errorCallback)
    {
        ArgumentNullException.ThrowIfNull(request);
        Send(BackendPaths.AddOrUpdateContactEmail, needsLogin: true,
            c => c.AddOrUpdateContactEmailAsync(request.EmailAddress ?? ""), resultCallback, errorCallback);
    }

    public void UpdatePlayerStatistics(UpdatePlayerStatisticsRequest request, Action<UpdatePlayerStatisticsResult> resultCallback, Action<BackendError> errorCallback)
    {
        ArgumentNullException.ThrowIfNull(request);
        Send(BackendPaths.UpdatePlayerStatistics, needsLogin: true,
            c => c.UpdatePlayerStatisticsAsync(request), resultCallback, errorCallback);
    }

    public void GetLeaderboard(GetLeaderboardRequest request, Action<GetLeaderboardResult> resultCallback, Action<BackendError> errorCallback)
    {
        ArgumentNullException.ThrowIfNull(request);
        Send(BackendPaths.GetLeaderboard, needsLogin: true,
            c => c.GetLeaderboardAsync(request), resultCallback, errorCallback);
    }

    public void SubmitReplay(SubmitReplayRequest request, Action<SubmitReplayResult> resultCallback, Action<BackendError> errorCallback)
    {
        ArgumentNullException.ThrowIfNull(request);
        Send(BackendPaths.SubmitReplay, needsLogin: true,
            c => c.SubmitReplayAsync(request), resultCallback, errorCallback);
    }

    private void Send<T>(string api, bool needsLogin, Func<GameBackendHttpClient, Task<BackendResult<T>>> call,
        Action<T> resultCallback, Action<BackendError> errorCallback)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(resultCallback);
        ArgumentNullException.ThrowIfNull(errorCallback);
        if (needsLogin && !IsLoggedIn)
        {
            // Refused here, nothing sent: there is no login (yet) to send it with.
            Refuse(errorCallback, api, BackendError.NotLoggedIn, "Not logged in to the game backend; the call was not sent.");
            return;
        }
        // Off the main thread from the first step on: the frame that calls never waits for any of it.
        _ = Task.Run(() => RunAsync(api, call, resultCallback, errorCallback));
    }

    private async Task RunAsync<T>(string api, Func<GameBackendHttpClient, Task<BackendResult<T>>> call,
        Action<T> resultCallback, Action<BackendError> errorCallback)
        where T : class
    {
        BackendResult<T> result;
        try
        {
            var client = await _client.ConfigureAwait(false);
            result = client is null
                ? BackendResult<T>.Failure(new BackendError(0, BackendError.NoBaseAddress, "The game backend is not available in this run.", api))
                : await call(client).ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            // The client answers every failure with an error; this is the last guard, so a callback always comes.
            result = BackendResult<T>.Failure(new BackendError(0, BackendError.ConnectionFailed, ex.GetType().Name + ": " + ex.Message, api));
        }
        _engine.Post(() =>
        {
            if (result.Succeeded)
            {
                resultCallback(result.Value);
            }
            else
            {
                errorCallback(result.Error);
            }
        });
    }

    private void Refuse(Action<BackendError> errorCallback, string api, string code, string message)
    {
        ArgumentNullException.ThrowIfNull(errorCallback);
        var error = new BackendError(0, code, message, api);
        _engine.Post(() => errorCallback(error));
    }
}
