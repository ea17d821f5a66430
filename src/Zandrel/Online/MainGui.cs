using System.Globalization;
using System.Numerics;
using Zandrel.Contracts.Wire;
using Zandrel.Engine;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;
using Zandrel.Scenes;
using Zandrel.Services.Backend;
using Zandrel.Services.SignIn;
using Zandrel.Texts;

namespace Zandrel.Online;

/// <summary>
/// The game's link to its two outside services: it signs the player in to the game services when it starts, logs in
/// to the game backend with the sign-in's auth code, sends the display name and contact e-mail, and shows the avatar.
/// The leaderboard half (posting scores, fetching and showing the top 20) is in MainGui.Leaderboard.cs. One instance
/// lives for the whole run, on the kept leaderboard node.
/// <para>
/// <see cref="mStatusText"/> follows the sign-in as it always did, and the overlay pass still applies the avatar and
/// ends itself with it; but the player sees the connection through the status chip (<see cref="StatusChip"/>), which
/// shows only what is worth saying — a slow sign-in, or being offline with scores waiting — and never covers a
/// screen's controls, instead of a large line of text over the top of every screen.
/// </para>
/// </summary>
public sealed partial class MainGui : Component, ILeaderboardPanel, IOverlayDrawer
{
    public const float FontSizeMult = 0.05f;

    public bool mWaitingForAuth;
    /// <summary>The status line as the sign-in sets it (in English, as the log has it); the status chip, not this
    /// line, tells the player how the connection is.</summary>
    public string mStatusText = "Ready.";
    public BasicListAdapter? bAdapter;
    public SceneNode? ListViewGo;
    public SceneNode? MyImageGo;
    public bool isShowLeaderboard;
    public string localUserName = string.Empty;

    /// <summary>The player's public id on the backend, once the login has answered; null before.</summary>
    public string? PlayerId { get; private set; }

    /// <summary>Tells when the login has answered with the player's id (<see cref="PlayerId"/>).</summary>
    public event Action? PlayerKnown;

    /// <summary>The picture the avatar shows after a failed sign-in, and the part of it that is cut out.</summary>
    public const string DefaultAvatarPicture = "textures/LoginDefault";
    public static readonly RectF DefaultAvatarCut = new(0, 0, 190, 190);

    private IGameServicesSignIn? _signIn;
    private IGameBackend? _backend;
    private StatusChip? _chip;
    private bool _signingIn;
    private bool _signInFailed;
    private bool _unreachable;

    private IGameServicesSignIn? SignIn => _signIn ??= Engine.Services.Find<IGameServicesSignIn>();

    private IGameBackend? Backend => _backend ??= Engine.Services.Find<IGameBackend>();

    /// <summary>The status chip this component drives; it lives as long as the component.</summary>
    public StatusChip? StatusChip => _chip;

    /// <summary>
    /// The connection as the player should know it: signing in until the backend login is answered; offline when
    /// nobody can sign in, the sign-in or the login failed, the backend cannot be reached, or a score waits in the
    /// data folder with no post of it out; otherwise nothing to say.
    /// </summary>
    public OnlineStatus Status =>
        _signingIn ? OnlineStatus.SigningIn
        : _signInFailed || _unreachable || (Pending.Waiting.Count > 0 && _posting.Count == 0) ? OnlineStatus.Offline
        : OnlineStatus.None;

    /// <summary>The overlay's font size for a screen height: the height times <see cref="FontSizeMult"/>, cut to a whole number.</summary>
    internal static int FontSizeFor(int screenHeight) => (int)(screenHeight * FontSizeMult);

    protected override void Start()
    {
        bAdapter = Engine.FindNode(LeaderboardNode.ListViewName)?.Get<BasicListAdapter>();
        if (bAdapter is null)
        {
            Log.Error("MainGui found no leaderboard list named '" + LeaderboardNode.ListViewName + "'; the leaderboard cannot show rows.");
        }
        if (ListViewGo is { } panel)
        {
            Log.Info("rect : " + Format(panel.LocalPosition));
            panel.LocalPosition = HiddenPosition;
        }
        isShowLeaderboard = false;
        // A score an earlier run could not post is read now; it goes out with the login.
        _ = Pending;
        var chip = StatusChipNode.Build(Engine);
        Engine.SpawnNode(new NodeTemplate(StatusChipNode.NodeName, () => chip));
        _chip = chip.Get<StatusChip>();
        Engine.SceneUnloading += OnSceneUnloading;
        KeyboardNavigator.AddGlobalPanel(this, () => IsLeaderboardShown, CloseButton, () => CloseControl, () => PanelButtons);

        var signIn = SignIn;
        if (signIn is null)
        {
            Log.Error("No game-services sign-in is set up: nobody signs in and the leaderboard stays offline.");
            LoginEnded(signedIn: false);
            _signInFailed = true;
            ReportStatus();
            return;
        }
        signIn.Initialize(GameServicesConfiguration.ForBackendLogin());
        signIn.SetDebugLogEnabled(true);
        signIn.Activate();
        if (mWaitingForAuth)
        {
            return;
        }
        if (!signIn.IsAuthenticated)
        {
            mWaitingForAuth = true;
            mStatusText = "Authenticating...";
            _signingIn = true;
            ReportStatus();
            signIn.Authenticate(OnAuthentication);
            return;
        }
        mStatusText = "Signing out.";
        // No backend login follows a sign-out: scores wait for the next run.
        _signInFailed = true;
        ReportStatus();
        signIn.SignOut();
        LoginEnded(signedIn: false);
    }

    protected override void Removed()
    {
        Engine.SceneUnloading -= OnSceneUnloading;
        if (_chip is { IsLive: true } chip)
        {
            Engine.DestroyNode(chip.Node);
        }
    }

    private void ReportStatus() => _chip?.Report(Status);

    /// <summary>No answer came at all (as opposed to the backend refusing the request).</summary>
    private static bool Unanswered(BackendError error) =>
        error.Status == 0 && error.ErrorCode is not (BackendError.NotLoggedIn or BackendError.Cancelled);

    /// <summary>The sign-in's answer.</summary>
    public void OnAuthentication(bool success)
    {
        mWaitingForAuth = false;
        var signIn = SignIn!;
        if (!success)
        {
            mStatusText = "Authentication failed.";
            Log.Info("Authentication failed.");
            Log.Info("Loggin Failed, Default Image Processing....");
            _signingIn = false;
            _signInFailed = true;
            ReportStatus();
            ShowDefaultAvatar();
            LoginEnded(signedIn: false);
            return;
        }
        var userName = signIn.UserName;
        mStatusText = "Welcome " + userName;
        localUserName = userName;
        var serverAuthCode = signIn.GetServerAuthCode();
        Log.Info("Local User Name : " + userName);
        Log.Info("Local user's email is " + signIn.Email);
        var backend = Backend;
        if (backend is null)
        {
            Log.Error("No game backend is set up: there is no backend login.");
            LoginEnded(signedIn: false);
            _signingIn = false;
            _signInFailed = true;
            ReportStatus();
            return;
        }
        var request = new LoginWithGoogleAccountRequest { TitleId = backend.TitleId, ServerAuthCode = serverAuthCode, CreateAccount = true };
        backend.LoginWithGoogleAccount(request, OnLoginSuccess, OnBackendError);
    }

    /// <summary>The backend login's answer: the names, then a silent leaderboard fetch.</summary>
    public void OnLoginSuccess(LoginResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        var signIn = SignIn!;
        var backend = Backend!;
        backend.UpdateUserTitleDisplayName(new UpdateUserTitleDisplayNameRequest { DisplayName = signIn.UserName }, OnDisplayName, OnLoginMobileFailure);
        var email = signIn.Email;
        if (email.Length > 0)
        {
            backend.AddOrUpdateContactEmail(new AddOrUpdateContactEmailRequest { EmailAddress = email }, OnEmailUpdateName, OnLoginMobileFailure);
        }
        else
        {
            // The desktop profile's e-mail is optional; with none there is nothing to send.
            Log.Info("No e-mail in the profile: the contact e-mail is not sent.");
        }
        PlayerId = result.PlayerId;
        PlayerKnown?.Invoke();
        mStatusText = "Signed In as " + result.PlayerId;
        Log.Info("Signed In as " + result.PlayerId);
        LoginEnded(signedIn: true);
        _signingIn = false;
        _unreachable = false;
        // A score that waited for this login goes first, and the silent fetch follows its answer, so the rows hold it.
        if (!PostPendingScore(then: () => GetLeaderboarder(false)))
        {
            GetLeaderboarder(false);
        }
        ReportStatus();
    }

    public void OnBackendError(BackendError error)
    {
        ArgumentNullException.ThrowIfNull(error);
        Log.Error(error.GenerateErrorReport());
        LoginEnded(signedIn: false);
        // The login's error: there is no other login in this run.
        _signingIn = false;
        _signInFailed = true;
        ReportStatus();
    }

    public void OnLoginMobileFailure(BackendError error)
    {
        ArgumentNullException.ThrowIfNull(error);
        Log.Info(error.GenerateErrorReport());
    }

    public void OnDisplayName(UpdateUserTitleDisplayNameResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        Log.Info(result.DisplayName + " is your new display name");
    }

    public void OnEmailUpdateName(AddOrUpdateContactEmailResult result) => Log.Info("Email is your new display name");

    public void Overlay(OverlayContext overlay)
    {
        if (mWaitingForAuth)
        {
            return;
        }
        var size = FontSizeFor(overlay.ScreenHeight);
        overlay.LabelStyle.FontSize = size;
        overlay.ButtonStyle.FontSize = size;
        // The status line itself is not drawn over the screens: the status chip says what the player needs to know.
        if (SignIn is not { IsAuthenticated: true } signIn)
        {
            return;
        }
        if (signIn.Avatar is { } avatar)
        {
            Log.Info("Loggin Success, Image Processing....");
            SetAvatar(Sprite.Create(avatar, new RectF(0, 0, avatar.Width, avatar.Height), 0.5f, 0.5f));
            mWaitingForAuth = true;
        }
        mStatusText = "Ready";
    }

    private void ShowDefaultAvatar()
    {
        var picture = Engine.Resources.LoadTexture(DefaultAvatarPicture);
        if (picture is null)
        {
            Log.Warning($"Picture '{DefaultAvatarPicture}' is missing from the game's resources; the avatar keeps its picture.");
            return;
        }
        SetAvatar(Sprite.Create(picture, DefaultAvatarCut, 0.5f, 0.5f));
    }

    private void SetAvatar(Sprite sprite)
    {
        if (MyImageGo?.Get<ImageView>() is { } image)
        {
            image.Sprite = sprite;
        }
    }

    private static string Format(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:F1}, {v.Y:F1}, {v.Z:F1})");
}
