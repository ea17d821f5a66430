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
/// to the game backend with the sign-in's auth code, sends the display name and contact e-mail, draws a small status
/// line in the overlay and shows the avatar. The leaderboard half (posting scores, fetching and showing the top 20)
/// is in MainGui.Leaderboard.cs. One instance lives for the whole run, on the kept leaderboard node.
/// </summary>
public sealed partial class MainGui : Component, ILeaderboardPanel, IOverlayDrawer
{
    public const float FontSizeMult = 0.05f;

    public bool mWaitingForAuth;
    /// <summary>The status line as it is set, in English; the overlay draws <see cref="ShownStatus"/>, the same line in
    /// the game's language.</summary>
    public string mStatusText = "Ready.";
    public BasicListAdapter? bAdapter;
    public SceneNode? ListViewGo;
    public SceneNode? MyImageGo;
    public bool isShowLeaderboard;
    public string localUserName = string.Empty;

    /// <summary>The picture the avatar shows after a failed sign-in, and the part of it that is cut out.</summary>
    public const string DefaultAvatarPicture = "textures/LoginDefault";
    public static readonly RectF DefaultAvatarCut = new(0, 0, 190, 190);

    private StatusLine? _status;
    private string? _shown;
    private Language _shownIn;
    private IGameServicesSignIn? _signIn;
    private IGameBackend? _backend;

    private IGameServicesSignIn? SignIn => _signIn ??= Engine.Services.Find<IGameServicesSignIn>();

    private IGameBackend? Backend => _backend ??= Engine.Services.Find<IGameBackend>();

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
        Engine.SceneUnloading += OnSceneUnloading;
        KeyboardNavigator.AddGlobalPanel(this, () => IsLeaderboardShown, CloseButton, () => CloseControl);

        var signIn = SignIn;
        if (signIn is null)
        {
            Log.Error("No game-services sign-in is set up: nobody signs in and the leaderboard stays offline.");
            LoginEnded(signedIn: false);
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
            SetStatus(OnlineTexts.StatusAuthenticating);
            signIn.Authenticate(OnAuthentication);
            return;
        }
        SetStatus(OnlineTexts.StatusSigningOut);
        signIn.SignOut();
        LoginEnded(signedIn: false);
    }

    protected override void Removed() => Engine.SceneUnloading -= OnSceneUnloading;

    /// <summary>The sign-in's answer.</summary>
    public void OnAuthentication(bool success)
    {
        mWaitingForAuth = false;
        var signIn = SignIn!;
        if (!success)
        {
            SetStatus(OnlineTexts.StatusAuthenticationFailed);
            Log.Info("Authentication failed.");
            Log.Info("Loggin Failed, Default Image Processing....");
            ShowDefaultAvatar();
            LoginEnded(signedIn: false);
            return;
        }
        var userName = signIn.UserName;
        SetStatus(OnlineTexts.StatusWelcome, userName);
        localUserName = userName;
        var serverAuthCode = signIn.GetServerAuthCode();
        Log.Info("Local User Name : " + userName);
        Log.Info("Local user's email is " + signIn.Email);
        var backend = Backend;
        if (backend is null)
        {
            Log.Error("No game backend is set up: there is no backend login.");
            LoginEnded(signedIn: false);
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
        SetStatus(OnlineTexts.StatusSignedIn, result.PlayerId);
        Log.Info("Signed In as " + result.PlayerId);
        LoginEnded(signedIn: true);
        // A score that waited for this login goes first, and the silent fetch follows its answer, so the rows hold it.
        if (!PostPendingScore(then: () => GetLeaderboarder(false)))
        {
            GetLeaderboarder(false);
        }
    }

    public void OnBackendError(BackendError error)
    {
        ArgumentNullException.ThrowIfNull(error);
        Log.Error(error.GenerateErrorReport());
        LoginEnded(signedIn: false);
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
        overlay.Label(new RectF(20, 20, overlay.ScreenWidth, overlay.ScreenHeight * 0.25f), ShownStatus);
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
        SetStatus(OnlineTexts.StatusReady);
    }

    /// <summary>The status line in the game's language (the English one when it was set from outside).</summary>
    public string ShownStatus
    {
        get
        {
            if (_status is not { } status || !ReferenceEquals(status.English, mStatusText))
            {
                return mStatusText;
            }
            var language = GameLanguage.Of(Engine).Current;
            if (language != _shownIn || _shown is null)
            {
                (_shownIn, _shown) = (language, status.Text(language));
            }
            return _shown;
        }
    }

    private void SetStatus(Localized text, string? value = null)
    {
        var status = new StatusLine(text, value);
        _status = status;
        _shown = null;
        mStatusText = status.English;
    }

    /// <summary>One status line: its text and the name or id put into it.</summary>
    private sealed class StatusLine(Localized text, string? value)
    {
        public string English { get; } = value is null ? text.English : text.Format(Language.English, value);

        public string Text(Language language) => value is null ? text.In(language) : text.Format(language, value);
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
