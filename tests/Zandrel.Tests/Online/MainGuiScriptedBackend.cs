/*
 * Records the game's backend calls and lets a test decide how and when each one ends. The API
 * methods wrap their typed callbacks and pass through Send, which either refuses the call or adds
 * it to the sent list. A test picks the call from that list and ends it with Succeed or Fail,
 * which mark it answered at once but only post the callback to the engine. The host therefore has
 * to step before the game reacts.
 */
using Zandrel.Contracts.Wire;
using Zandrel.Engine;
using Zandrel.Services.Backend;

namespace Zandrel.Tests.Online;

/// <summary>
/// A game backend the test answers call by call. It keeps the contract of the real one: the calls after login are
/// refused without being sent while there is no login, and every answer reaches the game on the main thread in a
/// later frame.
/// </summary>
internal sealed class MainGuiScriptedBackend(GameEngine engine) : IGameBackend
{
    public const string Title = "ZANDREL-TEST";

    private readonly List<Call> _sent = [];

    public string TitleId => Title;

    /// <summary>
    /// Set by a login answered through Succeed and never cleared, so one instance cannot return to
    /// the logged-out state.
    /// </summary>
    public bool IsLoggedIn { get; private set; }

    /// <summary>Every call that went out, oldest first.</summary>
    public IReadOnlyList<Call> Sent => _sent;

    /// <summary>
    /// Counts calls turned away for lack of a login; these do not appear in Sent.
    /// </summary>
    public int Refused { get; private set; }

    /// <summary>
    /// Evaluated anew on each enumeration, so a stored result also reflects calls sent later.
    /// </summary>
    public IEnumerable<Call> SentTo(string api) => _sent.Where(c => c.Api == api);

    public IEnumerable<Call> Waiting(string api) => SentTo(api).Where(c => !c.Answered);

    /// <summary>
    /// The one call that passes false for needsLogin, since it is what creates the login. As in the
    /// other methods, the cast runs inside the callback, so a result of the wrong type fails in a
    /// later frame and not in Succeed.
    /// </summary>
    public void LoginWithGoogleAccount(LoginWithGoogleAccountRequest request, Action<LoginResult> resultCallback, Action<BackendError> errorCallback) =>
        Send(BackendPaths.LoginWithGoogleAccount, request, false, r => resultCallback((LoginResult)r), errorCallback);

    public void UpdateUserTitleDisplayName(UpdateUserTitleDisplayNameRequest request, Action<UpdateUserTitleDisplayNameResult> resultCallback, Action<BackendError> errorCallback) =>
        Send(BackendPaths.UpdateUserTitleDisplayName, request, true, r => resultCallback((UpdateUserTitleDisplayNameResult)r), errorCallback);

    public void AddOrUpdateContactEmail(AddOrUpdateContactEmailRequest request, Action<AddOrUpdateContactEmailResult> resultCallback, Action<BackendError> errorCallback) =>
        Send(BackendPaths.AddOrUpdateContactEmail, request, true, r => resultCallback((AddOrUpdateContactEmailResult)r), errorCallback);

    public void UpdatePlayerStatistics(UpdatePlayerStatisticsRequest request, Action<UpdatePlayerStatisticsResult> resultCallback, Action<BackendError> errorCallback) =>
        Send(BackendPaths.UpdatePlayerStatistics, request, true, r => resultCallback((UpdatePlayerStatisticsResult)r), errorCallback);

    public void GetLeaderboard(GetLeaderboardRequest request, Action<GetLeaderboardResult> resultCallback, Action<BackendError> errorCallback) =>
        Send(BackendPaths.GetLeaderboard, request, true, r => resultCallback((GetLeaderboardResult)r), errorCallback);

    public void SubmitReplay(SubmitReplayRequest request, Action<SubmitReplayResult> resultCallback, Action<BackendError> errorCallback) =>
        Send(BackendPaths.SubmitReplay, request, true, r => resultCallback((SubmitReplayResult)r), errorCallback);

    /// <summary>Answers a call with success; a login answered so makes the backend logged in.</summary>
    public void Succeed(Call call, object result)
    {
        // Marks the call before the callback runs, so Waiting stops listing it immediately.
        call.Answer();
        if (call.Api == BackendPaths.LoginWithGoogleAccount)
        {
            // Switched on before the callback is posted, so the calls the game makes from its
            // login callback pass the check in Send.
            IsLoggedIn = true;
        }
        engine.Post(() => call.Ok(result));
    }

    public void Fail(Call call, BackendError error)
    {
        call.Answer();
        engine.Post(() => call.Error(error));
    }

    /// <summary>
    /// The fixed message lets tests predict the whole log line, such as "The backend says no.
    /// (InvalidEmailAddress, HTTP 400)".
    /// </summary>
    public static BackendError Error(string api, string code = "InvalidParams", int status = 400) =>
        new(status, code, "The backend says no.", api);

    private void Send(string api, object request, bool needsLogin, Action<object> ok, Action<BackendError> fail)
    {
        if (needsLogin && !IsLoggedIn)
        {
            Refused++;
            var error = new BackendError(0, BackendError.NotLoggedIn, "Not logged in to the game backend; the call was not sent.", api);
            // Posted and not called directly, so the caller never sees its error callback run
            // inside its own call.
            engine.Post(() => fail(error));
            return;
        }
        _sent.Add(new Call(api, request, ok, fail));
    }

    /// <summary>
    /// Keeps request and callbacks untyped so that one list can hold calls of every API; RequestAs
    /// restores the type and throws on a wrong one.
    /// </summary>
    internal sealed class Call(string api, object request, Action<object> ok, Action<BackendError> error)
    {
        public string Api { get; } = api;
        public object Request { get; } = request;
        public Action<object> Ok { get; } = ok;
        public Action<BackendError> Error { get; } = error;
        public bool Answered { get; private set; }

        public T RequestAs<T>() where T : class => (T)Request;

        public void Answer()
        {
            // A second answer fails the test here, before the game's callback could be posted
            // twice.
            Assert.False(Answered, $"The call to {Api} was answered twice.");
            Answered = true;
        }
    }
}
