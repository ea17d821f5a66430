using System.Net.Http.Headers;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Zandrel.Contracts.Wire;
using Zandrel.Services.Backend;

namespace Zandrel.Desktop.Services.Backend;

/// <summary>
/// The game's client of the game backend (identity service, /Client/ calls, analytics). Every call answers with a
/// <see cref="BackendResult{T}"/>; nothing throws, whatever the network does. A successful login keeps the session
/// ticket inside the client, and the calls after login send it; before a login they fail at once with
/// <see cref="BackendError.NotLoggedIn"/> and send nothing. The answers come on whatever thread the HTTP stack
/// completes on; handing them to the game's main thread is the caller's business.
/// </summary>
/// <param name="http">Its <see cref="HttpClient.BaseAddress"/> is the backend's address, ending in "/".</param>
/// <param name="titleId">The title id the backend serves; sent with the device account and the login.</param>
public sealed class GameBackendHttpClient(HttpClient http, string titleId)
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);
    private const int MaxAnswerBytes = 1 << 20;
    private const string SessionHeader = "X-Authorization";

    private readonly HttpClient http = http ?? throw new ArgumentNullException(nameof(http));
    private readonly string titleId = titleId ?? throw new ArgumentNullException(nameof(titleId));
    private volatile Login? login;

    /// <summary>How long one call may take, connecting included.</summary>
    public TimeSpan Timeout { get; init; } = DefaultTimeout;

    public string TitleId => titleId;

    public bool IsLoggedIn => login is not null;

    /// <summary>The backend player id of the last successful login, or null.</summary>
    public string? PlayerId => login?.PlayerId;

    public Task<BackendResult<CreateDeviceAccountResult>> CreateDeviceAccountAsync(string deviceName, string? country, CancellationToken ct = default) =>
        PostAsync(BackendPaths.CreateDeviceAccount, new CreateDeviceAccountRequest { TitleId = titleId, Country = country, DeviceName = deviceName },
            WireJsonContext.Default.CreateDeviceAccountRequest, WireJsonContext.Default.CreateDeviceAccountResult, needsLogin: false, ct);

    public Task<BackendResult<GetServerAuthCodeResult>> GetServerAuthCodeAsync(string accountId, string deviceCredential, CancellationToken ct = default) =>
        PostAsync(BackendPaths.GetServerAuthCode, new GetServerAuthCodeRequest { AccountId = accountId, DeviceCredential = deviceCredential },
            WireJsonContext.Default.GetServerAuthCodeRequest, WireJsonContext.Default.GetServerAuthCodeResult, needsLogin: false, ct);

    /// <summary>Logs in with a one-time server auth code; on success the client holds the session from then on.</summary>
    public async Task<BackendResult<LoginResult>> LoginWithServerAuthCodeAsync(string serverAuthCode, bool createAccount = true, CancellationToken ct = default)
    {
        var request = new LoginWithGoogleAccountRequest { TitleId = titleId, ServerAuthCode = serverAuthCode, CreateAccount = createAccount };
        var result = await PostAsync(BackendPaths.LoginWithGoogleAccount, request,
            WireJsonContext.Default.LoginWithGoogleAccountRequest, WireJsonContext.Default.LoginResult, needsLogin: false, ct).ConfigureAwait(false);
        if (!result.Succeeded) return result;
        if (result.Value.SessionTicket.Length == 0 || result.Value.PlayerId.Length == 0)
        {
            return BackendResult<LoginResult>.Failure(new BackendError(0, BackendError.InvalidResponse, "The login answer has no session ticket or player id.", BackendPaths.LoginWithGoogleAccount));
        }
        login = new Login(result.Value.SessionTicket, result.Value.PlayerId);
        return result;
    }

    /// <summary>Sends the name exactly as given; the backend checks it.</summary>
    public Task<BackendResult<UpdateUserTitleDisplayNameResult>> UpdateUserTitleDisplayNameAsync(string displayName, CancellationToken ct = default) =>
        PostAsync(BackendPaths.UpdateUserTitleDisplayName, new UpdateUserTitleDisplayNameRequest { DisplayName = displayName },
            WireJsonContext.Default.UpdateUserTitleDisplayNameRequest, WireJsonContext.Default.UpdateUserTitleDisplayNameResult, needsLogin: true, ct);

    /// <summary>Sends the address exactly as given; the backend checks it.</summary>
    public Task<BackendResult<AddOrUpdateContactEmailResult>> AddOrUpdateContactEmailAsync(string emailAddress, CancellationToken ct = default) =>
        PostAsync(BackendPaths.AddOrUpdateContactEmail, new AddOrUpdateContactEmailRequest { EmailAddress = emailAddress },
            WireJsonContext.Default.AddOrUpdateContactEmailRequest, WireJsonContext.Default.AddOrUpdateContactEmailResult, needsLogin: true, ct);

    /// <summary>Answers once the values are committed, so a leaderboard read after it includes them.</summary>
    public Task<BackendResult<UpdatePlayerStatisticsResult>> UpdatePlayerStatisticsAsync(UpdatePlayerStatisticsRequest request, CancellationToken ct = default) =>
        PostAsync(BackendPaths.UpdatePlayerStatistics, request,
            WireJsonContext.Default.UpdatePlayerStatisticsRequest, WireJsonContext.Default.UpdatePlayerStatisticsResult, needsLogin: true, ct);

    public Task<BackendResult<GetLeaderboardResult>> GetLeaderboardAsync(GetLeaderboardRequest request, CancellationToken ct = default) =>
        PostAsync(BackendPaths.GetLeaderboard, request,
            WireJsonContext.Default.GetLeaderboardRequest, WireJsonContext.Default.GetLeaderboardResult, needsLogin: true, ct);

    /// <summary>Posts a run's replay with the statistic and value its score was posted as; the answer waits for the server's check.</summary>
    public Task<BackendResult<SubmitReplayResult>> SubmitReplayAsync(SubmitReplayRequest request, CancellationToken ct = default) =>
        PostAsync(BackendPaths.SubmitReplay, request,
            WireJsonContext.Default.SubmitReplayRequest, WireJsonContext.Default.SubmitReplayResult, needsLogin: true, ct);

    public Task<BackendResult<AnalyticsIdResult>> CreateAnalyticsIdAsync(CancellationToken ct = default) =>
        PostAsync(BackendPaths.AnalyticsId, new EmptyRequest(),
            WireJsonContext.Default.EmptyRequest, WireJsonContext.Default.AnalyticsIdResult, needsLogin: false, ct);

    /// <summary>Sends a batch; re-sending the same events (same event ids) after a failure stores nothing twice.</summary>
    public Task<BackendResult<AnalyticsEventsResult>> PostAnalyticsEventsAsync(AnalyticsEventsRequest request, CancellationToken ct = default) =>
        PostAsync(BackendPaths.AnalyticsEvents, request,
            WireJsonContext.Default.AnalyticsEventsRequest, WireJsonContext.Default.AnalyticsEventsResult, needsLogin: false, ct);

    private async Task<BackendResult<TResult>> PostAsync<TRequest, TResult>(
        string path, TRequest request, JsonTypeInfo<TRequest> requestType, JsonTypeInfo<TResult> resultType, bool needsLogin, CancellationToken ct)
        where TResult : class
    {
        var session = login;
        if (needsLogin && session is null) return Fail<TResult>(0, BackendError.NotLoggedIn, "Not logged in to the game backend; log in first.", path);
        if (http.BaseAddress is null) return Fail<TResult>(0, BackendError.NoBaseAddress, "The backend client has no base address.", path);

        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
        timeout.CancelAfter(Timeout);
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Post, new Uri(path.TrimStart('/'), UriKind.Relative));
            message.Content = new ByteArrayContent(JsonSerializer.SerializeToUtf8Bytes(request, requestType));
            message.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
            if (needsLogin) message.Headers.TryAddWithoutValidation(SessionHeader, session!.Ticket);

            using var response = await http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            var body = await ReadAnswerAsync(response.Content, timeout.Token).ConfigureAwait(false);
            if (body is null) return Fail<TResult>((int)response.StatusCode, BackendError.InvalidResponse, $"The answer is larger than {MaxAnswerBytes} bytes.", path);
            return response.IsSuccessStatusCode
                ? Success(body, resultType, (int)response.StatusCode, path)
                : Refusal<TResult>(body, (int)response.StatusCode, path);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            return Fail<TResult>(0, BackendError.Cancelled, "The call was cancelled.", path);
        }
        catch (OperationCanceledException)
        {
            return Fail<TResult>(0, BackendError.Timeout, $"The backend did not answer within {Timeout.TotalSeconds:0.#} seconds.", path);
        }
        catch (Exception ex)
        {
            return Fail<TResult>(0, BackendError.ConnectionFailed, "The backend could not be reached: " + ex.Message, path);
        }
    }

    private static BackendResult<TResult> Success<TResult>(byte[] body, JsonTypeInfo<TResult> resultType, int status, string path)
        where TResult : class
    {
        try
        {
            var value = JsonSerializer.Deserialize(body, resultType);
            if (value is not null) return BackendResult<TResult>.Success(value);
        }
        catch (JsonException)
        {
            // Reported below.
        }
        return Fail<TResult>(status, BackendError.InvalidResponse, "The backend's answer is not the expected JSON.", path);
    }

    private static BackendResult<TResult> Refusal<TResult>(byte[] body, int status, string path)
        where TResult : class
    {
        try
        {
            var error = JsonSerializer.Deserialize(body, WireJsonContext.Default.ApiError);
            if (error is { Error.Length: > 0, ErrorMessage.Length: > 0 }) return Fail<TResult>(status, error.Error, error.ErrorMessage, path);
        }
        catch (JsonException)
        {
            // An answer without an error report, e.g. from a proxy in between.
        }
        return Fail<TResult>(status, BackendError.HttpError, $"The backend answered HTTP {status} without an error report.", path);
    }

    /// <summary>The whole answer body, or null when it is over the limit.</summary>
    private static async Task<byte[]?> ReadAnswerAsync(HttpContent content, CancellationToken ct)
    {
        if (content.Headers.ContentLength > MaxAnswerBytes) return null;
        var stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            using var collected = new MemoryStream();
            var buffer = new byte[16 * 1024];
            int read;
            while ((read = await stream.ReadAsync(buffer, ct).ConfigureAwait(false)) > 0)
            {
                collected.Write(buffer, 0, read);
                if (collected.Length > MaxAnswerBytes) return null;
            }
            return collected.ToArray();
        }
    }

    private static BackendResult<T> Fail<T>(int status, string code, string message, string path)
        where T : class => BackendResult<T>.Failure(new BackendError(status, code, message, path));

    private sealed record Login(string Ticket, string PlayerId)
    {
        public override string ToString() => $"Login {{ PlayerId = {PlayerId} }}";
    }
}
