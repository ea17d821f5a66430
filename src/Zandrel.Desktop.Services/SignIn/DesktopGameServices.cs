using Zandrel.Desktop.Services.Backend;
using Zandrel.Engine;
using Zandrel.Engine.Rendering;
using Zandrel.Services.Backend;
using Zandrel.Services.SignIn;

namespace Zandrel.Desktop.Services.SignIn;

/// <summary>
/// The phone's game services in desktop form: a device account with the game backend's identity service.
/// <para>
/// The first sign-in creates the account (with the device's two-letter region, when the system knows one) and keeps
/// its credential in the data folder (<see cref="DeviceCredentialStore"/>, readable by the user only). Each sign-in
/// trades the credential for a one-time server auth code, which <see cref="GetServerAuthCode"/> hands out once. The
/// user name and the optional e-mail come from the profile (<see cref="PlayerProfileStore"/>); the avatar is drawn
/// from the account id (<see cref="AvatarPicture"/>) and arrives <see cref="AvatarDelay"/> after the sign-in.
/// </para>
/// A sign-in that cannot reach the backend, or whose credential the backend refuses, fails: the callback gets false,
/// and one error line says why. The credential and the auth code are never written to the log.
/// </summary>
public sealed partial class DesktopGameServices : IGameServicesSignIn
{
    /// <summary>The title id the desktop game serves when no setting names one.</summary>
    public const string DefaultTitleId = "ZANDREL";

    private readonly GameEngine _engine;
    private readonly Task<GameBackendHttpClient?> _client;
    private readonly List<Action<bool>> _waiting = [];
    private GameServicesConfiguration _configuration = GameServicesConfiguration.ForBackendLogin();
    private bool _debugLog;
    private bool _signingIn;
    private int _session;
    private string _serverAuthCode = string.Empty;

    /// <param name="engine">Where the callbacks and the avatar are delivered; its data folder holds the account and profile.</param>
    /// <param name="client">The backend client once the backend's address is known; null when there is no backend.</param>
    /// <param name="deviceAccountFile">The device account's file in the data folder (see <see cref="DeviceCredentialStore"/>).</param>
    public DesktopGameServices(GameEngine engine, Task<GameBackendHttpClient?> client, string deviceAccountFile = DeviceCredentialStore.FileName)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(client);
        _engine = engine;
        _client = client;
        Credentials = new DeviceCredentialStore(engine.UserDataFolder, deviceAccountFile);
        Profiles = new PlayerProfileStore(engine.UserDataFolder);
    }

    public DeviceCredentialStore Credentials { get; }

    public PlayerProfileStore Profiles { get; }

    /// <summary>How long after the sign-in the avatar arrives.</summary>
    public TimeSpan AvatarDelay { get; init; } = TimeSpan.FromSeconds(0.5);

    /// <summary>The region a new device account reports: two capital letters, "" for a region that names no country, null when unknown.</summary>
    public string? DeviceCountry { get; init; } = CurrentCountry();

    /// <summary>The name a new device account is made with.</summary>
    public string DeviceName { get; init; } = CurrentDeviceName();

    public bool IsActive { get; private set; }

    public bool IsAuthenticated { get; private set; }

    public string UserName { get; private set; } = string.Empty;

    public string Email { get; private set; } = string.Empty;

    public Texture? Avatar { get; private set; }

    /// <summary>The device account of the current sign-in, or null.</summary>
    public string? AccountId { get; private set; }

    /// <summary>
    /// Sets the desktop online services on the engine, for those not set already: the game backend client
    /// (<see cref="HttpGameBackend"/>) and this sign-in, both over the engine's <see cref="IBackendEndpoint"/>
    /// (no endpoint: no backend in this run, and every sign-in and call fails softly).
    /// </summary>
    /// <param name="deviceAccountFile">The device account's file: the embedded server's by default.</param>
    public static void SetUp(GameEngine engine, string titleId, string deviceAccountFile = DeviceCredentialStore.FileName)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentException.ThrowIfNullOrWhiteSpace(titleId);
        var needBackend = engine.Services.Find<IGameBackend>() is null;
        var needSignIn = engine.Services.Find<IGameServicesSignIn>() is null;
        if (!needBackend && !needSignIn)
        {
            return;
        }
        var endpoint = engine.Services.Find<IBackendEndpoint>() ?? NoBackend();
        var client = HttpGameBackend.Connect(endpoint, titleId);
        if (needBackend)
        {
            engine.Services.Set<IGameBackend>(new HttpGameBackend(engine, titleId, client));
        }
        if (needSignIn)
        {
            engine.Services.Set<IGameServicesSignIn>(new DesktopGameServices(engine, client, deviceAccountFile));
        }
    }

    public void Initialize(GameServicesConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        _configuration = configuration;
    }

    public void SetDebugLogEnabled(bool enabled) => _debugLog = enabled;

    public void Activate() => IsActive = true;

    public void Authenticate(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (IsAuthenticated)
        {
            _engine.Post(() => callback(true));
            return;
        }
        _waiting.Add(callback);
        if (_signingIn)
        {
            // One sign-in at a time; its outcome answers every caller.
            return;
        }
        _signingIn = true;
        var session = ++_session;
        _ = Task.Run(async () =>
        {
            var outcome = await SignInAsync().ConfigureAwait(false);
            _engine.Post(() => Finish(session, outcome));
        });
    }

    /// <summary>The auth code of the current sign-in, once; empty afterwards, or when none was asked for.</summary>
    public string GetServerAuthCode()
    {
        var code = _configuration.RequestServerAuthCode ? _serverAuthCode : string.Empty;
        _serverAuthCode = string.Empty;
        return code;
    }

    public void SignOut()
    {
        _session++;
        IsAuthenticated = false;
        UserName = string.Empty;
        Email = string.Empty;
        Avatar = null;
        AccountId = null;
        _serverAuthCode = string.Empty;
        DebugLine("Game services: signed out.");
    }

    private void Finish(int session, SignInOutcome outcome)
    {
        _signingIn = false;
        var callbacks = _waiting.ToArray();
        _waiting.Clear();
        var success = outcome.Succeeded && session == _session;
        foreach (var (level, text) in outcome.Notes)
        {
            if (level == LogLevel.Info)
            {
                DebugLine("Game services: " + text);
            }
            else
            {
                _engine.Log.Write(level, "Game services: " + text);
            }
        }
        if (success)
        {
            IsAuthenticated = true;
            AccountId = outcome.AccountId;
            UserName = outcome.Profile!.Name;
            Email = _configuration.RequestEmail ? outcome.Profile.Email : string.Empty;
            _serverAuthCode = outcome.ServerAuthCode;
            DebugLine("Game services: signed in with device account " + outcome.AccountId + ".");
            _ = DeliverAvatarAsync(session, outcome.AccountId!);
        }
        else if (outcome.Problem is { } problem)
        {
            if (outcome.ProblemIsError)
            {
                _engine.Log.Error("Game services sign-in failed: " + problem);
            }
            else
            {
                DebugLine("Game services: " + problem);
            }
        }
        foreach (var callback in callbacks)
        {
            callback(success);
        }
    }

    private async Task DeliverAvatarAsync(int session, string accountId)
    {
        await Task.Delay(AvatarDelay).ConfigureAwait(false);
        var pixels = AvatarPicture.Pixels(accountId);
        _engine.Post(() =>
        {
            if (session == _session && IsAuthenticated)
            {
                Avatar = Texture.FromPixels("avatar-" + accountId[..Math.Min(8, accountId.Length)], AvatarPicture.Size, AvatarPicture.Size, pixels);
            }
        });
    }

    private void DebugLine(string text)
    {
        if (_debugLog)
        {
            _engine.Log.Info(text);
        }
    }

    private static BackendEndpoint NoBackend()
    {
        var none = new BackendEndpoint();
        none.Resolve(null);
        return none;
    }
}
