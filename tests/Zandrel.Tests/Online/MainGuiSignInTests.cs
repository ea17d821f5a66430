/*
 * Follows a start from the game-services sign-in through the backend login to the calls that
 * depend on it. The lambda given to the harness shapes the sign-in before the game starts; the
 * test then answers the sign-in, and after it the backend login, directly or through the harness
 * helpers. Two states are watched side by side: the overlay's status line, which tells of the
 * game-services sign-in, and the status chip, which tells of the backend connection. Avatar
 * handling runs frame by frame, so those tests step the host and look again.
 */
using Zandrel.Contracts.Wire;
using Zandrel.Engine;
using Zandrel.Engine.Widgets;
using Zandrel.Online;

namespace Zandrel.Tests.Online;

/// <summary>
/// The sign-in, the backend login after it, and the status overlay, on the title screen. The overlay keeps the status
/// line and applies the avatar, but draws no text: the player reads the connection on the status chip.
/// </summary>
[Collection("Engine statics")]
public sealed class MainGuiSignInTests
{
    /// <summary>
    /// Looked up on each call, so a test reads the sprite shown at that moment.
    /// </summary>
    private static ImageView Avatar(MainGuiHarness h) => h.Gui.MyImageGo!.Require<ImageView>();

    [Fact]
    public void StartingAlreadySignedInSignsOutAndNoLoginFollows()
    {
        // The flag has to be set before the game starts, because the start itself chooses between
        // signing out and authenticating.
        using var h = new MainGuiHarness(s => s.IsAuthenticated = true);
        h.Host.Step(3);

        Assert.Equal((1, 0), (h.SignIn.SignOutCalls, h.SignIn.AuthenticateCalls));
        Assert.Equal("Signing out.", h.Gui.mStatusText);
        Assert.Empty(h.OverlayTexts());
        Assert.Equal(StatusChip.OfflineText.English, h.Chip.Message);
        Assert.Empty(h.Backend.Sent);
    }

    [Fact]
    public void StartHidesThePanelSetsTheClientUpAndDrawsNothingWhileAuthenticating()
    {
        using var h = new MainGuiHarness();

        Assert.True(h.Host.Logged("rect : (0.0, -62.7, 0.0)"));
        Assert.Equal(MainGui.HiddenPosition, h.PanelAt);
        Assert.False(h.Gui.isShowLeaderboard);
        var config = h.SignIn.Configuration!;
        // In order: a server auth code is requested, a forced refresh is not, and the e-mail is.
        // The auth code is what the backend login sends later.
        Assert.Equal((true, false, true), (config.RequestServerAuthCode, config.ForceRefresh, config.RequestEmail));
        Assert.Equal(["profile"], config.Scopes);
        Assert.True(h.SignIn.DebugLogEnabled && h.SignIn.Activated);
        Assert.Equal((1, "Authenticating...", true), (h.SignIn.AuthenticateCalls, h.Gui.mStatusText, h.Gui.mWaitingForAuth));
        // The sign-in is never answered here, so the waiting state must hold over several frames
        // without drawing text or showing the chip.
        for (var i = 0; i < 5; i++)
        {
            h.Host.Step();
            Assert.Empty(h.OverlayTexts());
            Assert.False(h.Chip.IsShown);
        }
        Assert.Same(h.List, h.Engine.FindNode(LeaderboardNode.ListViewName)!.Get<BasicListAdapter>());
    }

    [Fact]
    public void AnAvatarAlreadyThereEndsTheOverlayInThePassThatAppliesIt()
    {
        // Width and height differ on purpose: a sprite that assumed a square picture would not
        // match the 256 by 200 rectangle.
        var picture = MainGuiScriptedSignIn.Picture(256, 200);
        using var h = new MainGuiHarness(s => s.Avatar = picture);

        h.SignedIn();

        Assert.Empty(h.OverlayTexts());
        Assert.Equal("Ready", h.Gui.mStatusText);
        var sprite = Avatar(h).Sprite!;
        Assert.Equal((picture, 0f, 0f, 256f, 200f, 0.5f, 0.5f),
            (sprite.Texture, sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height, sprite.PivotX, sprite.PivotY));
        // The flag is true again once a picture has been applied, although the sign-in is over.
        // While the picture is still pending it is false, as the next test shows.
        Assert.True(h.Gui.mWaitingForAuth);
        h.Host.Step(10);
        Assert.Empty(h.OverlayTexts());
        // Ten more frames have passed, so a count of one shows that the picture is not applied
        // again in each of them.
        Assert.Equal(1, h.Host.CountLogged("Loggin Success, Image Processing...."));
    }

    [Fact]
    public void WithTheAvatarPendingTheOverlayShowsReadyUntilThePictureArrives()
    {
        using var h = new MainGuiHarness();
        // Remembered to show that a pending avatar leaves the present picture alone.
        var before = Avatar(h).Sprite;

        h.SignedIn();
        Assert.Equal("Ready", h.Gui.mStatusText);
        Assert.False(h.Gui.mWaitingForAuth);
        h.Host.Step(3);
        Assert.Equal("Ready", h.Gui.mStatusText);
        Assert.Empty(h.OverlayTexts());
        Assert.Same(before, Avatar(h).Sprite);
        Assert.False(h.Host.Logged("Loggin Success, Image Processing...."));

        var picture = MainGuiScriptedSignIn.Picture(64, 64);
        // No callback announces the picture; the game finds it by asking the sign-in again in its
        // next frame.
        h.SignIn.Avatar = picture;
        h.Host.Step();
        Assert.True(h.Gui.mWaitingForAuth);
        Assert.Same(picture, Avatar(h).Sprite!.Texture);
        h.Host.Step();
        Assert.Empty(h.OverlayTexts());
    }

    [Fact]
    public void AFailedSignInShowsTheDefaultPictureEveryPassAndNeverLogsIn()
    {
        using var h = new MainGuiHarness();

        h.SignIn.Answer(false);
        h.Host.Step(4);

        Assert.Equal("Authentication failed.", h.Gui.mStatusText);
        Assert.Empty(h.OverlayTexts());
        Assert.Equal(StatusChip.OfflineText.English, h.Chip.Message);
        // Stays false after four frames, whereas applying a player's own avatar turns it true.
        Assert.False(h.Gui.mWaitingForAuth);
        Assert.True(h.Host.Logged("Authentication failed.") && h.Host.Logged("Loggin Failed, Default Image Processing...."));
        var sprite = Avatar(h).Sprite!;
        Assert.Equal((MainGui.DefaultAvatarPicture, 0f, 0f, 190f, 190f, 0.5f, 0.5f),
            (sprite.Texture.Name, sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height, sprite.PivotX, sprite.PivotY));
        Assert.Empty(h.Backend.Sent);
        // A failed sign-in must not even ask for the one-time code, let alone send it.
        Assert.Equal(0, h.SignIn.CodesHandedOut);
    }

    [Fact]
    public void TheLoginNamesTheTitleAndTheCodeAndTheCodeIsNeverLogged()
    {
        using var h = new MainGuiHarness();

        h.SignedIn();

        var login = h.Single(BackendPaths.LoginWithGoogleAccount).RequestAs<LoginWithGoogleAccountRequest>();
        Assert.Equal((MainGuiScriptedBackend.Title, "one-time-code-4711", true), (login.TitleId, login.ServerAuthCode, login.CreateAccount));
        Assert.Equal("Åsa Öberg", h.Gui.localUserName);
        Assert.True(h.Host.Logged("Local User Name : Åsa Öberg"));
        Assert.True(h.Host.Logged("Local user's email is asa@example.se"));
        // Searches the whole log for the code that the request above is known to carry.
        Assert.DoesNotContain(h.Host.LogLines, l => l.Contains("one-time-code-4711", StringComparison.Ordinal));
        // The login is still unanswered, so neither the name, the e-mail nor the leaderboard
        // request may have gone out.
        Assert.Single(h.Backend.Sent);
    }

    [Fact]
    public void AfterTheLoginTheNamesGoOutUntouchedAndASilentFetchFollows()
    {
        // Outer spaces, markup, capitals and a double dot are all things a clean-up would change,
        // so equal strings below prove that none took place.
        using var h = new MainGuiHarness(s =>
        {
            s.UserName = "  <b>Åsa</b>  ";
            s.Email = " ASA@example..se ";
        });

        h.LoggedIn();

        Assert.Equal("  <b>Åsa</b>  ", h.Single(BackendPaths.UpdateUserTitleDisplayName).RequestAs<UpdateUserTitleDisplayNameRequest>().DisplayName);
        Assert.Equal(" ASA@example..se ", h.Single(BackendPaths.AddOrUpdateContactEmail).RequestAs<AddOrUpdateContactEmailRequest>().EmailAddress);
        Assert.True(h.Host.Logged("Signed In as " + MainGuiHarness.PlayerId));
        // Signed in with no score waiting: nothing for the chip to say.
        Assert.Equal(OnlineStatus.None, h.Gui.Status);
        Assert.False(h.Chip.IsShown);
        // The board is requested although the panel is not set to show. Its answer may fill the
        // list but must not slide the panel in.
        var fetch = h.Single(BackendPaths.GetLeaderboard);
        Assert.False(h.Gui.isShowLeaderboard);

        h.Answer(fetch, MainGuiHarness.Ranked(3));
        // A full second leaves time for a slide to begin, which makes the unchanged panel position
        // meaningful.
        h.Host.Advance(1f);
        Assert.Equal(3, h.List.ItemCount);
        Assert.Equal(MainGui.HiddenPosition, h.PanelAt);
    }

    [Fact]
    public void TheNameAnswersAreDebugLinesAndTheirFailuresAreNotErrors()
    {
        using var h = new MainGuiHarness();
        h.LoggedIn();

        h.Backend.Succeed(h.Single(BackendPaths.UpdateUserTitleDisplayName), new UpdateUserTitleDisplayNameResult { DisplayName = "Åsa Öberg" });
        // One answer succeeds and the other fails in the same frame. The failure is written to the
        // log with its code and status but must not count among the errors.
        h.Backend.Fail(h.Single(BackendPaths.AddOrUpdateContactEmail), MainGuiScriptedBackend.Error(BackendPaths.AddOrUpdateContactEmail, "InvalidEmailAddress"));
        h.Host.Step();

        Assert.True(h.Host.Logged("Åsa Öberg is your new display name"));
        Assert.True(h.Host.Logged("/Client/AddOrUpdateContactEmail: The backend says no. (InvalidEmailAddress, HTTP 400)"));
        Assert.Empty(h.Host.Errors);
    }

    [Fact]
    public void AnEmptyEmailIsNotSent()
    {
        using var h = new MainGuiHarness(s => s.Email = "");
        h.LoggedIn();

        Assert.Empty(h.Backend.SentTo(BackendPaths.AddOrUpdateContactEmail));
        Assert.True(h.Host.Logged("No e-mail in the profile: the contact e-mail is not sent."));
        // Only the e-mail is left out; the display name is sent regardless.
        Assert.Single(h.Backend.SentTo(BackendPaths.UpdateUserTitleDisplayName));
    }

    [Fact]
    public void AnAnsweredEmailIsItsOwnDebugLine()
    {
        using var h = new MainGuiHarness();
        h.LoggedIn();
        h.Backend.Succeed(h.Single(BackendPaths.AddOrUpdateContactEmail), new AddOrUpdateContactEmailResult());
        h.Host.Step();
        Assert.True(h.Host.Logged("Email is your new display name"));
    }

    [Fact]
    public void ALoginErrorIsOneErrorLineAndNothingFollows()
    {
        using var h = new MainGuiHarness();
        h.SignedIn();

        h.Backend.Fail(h.Single(BackendPaths.LoginWithGoogleAccount), MainGuiScriptedBackend.Error(BackendPaths.LoginWithGoogleAccount, "InvalidServerAuthCode", 401));
        h.Host.Step(3);

        Assert.Equal(["/Client/LoginWithGoogleAccount: The backend says no. (InvalidServerAuthCode, HTTP 401)"], h.Host.Errors);
        // The login is the only call sent, so a refused login triggers no names, no leaderboard
        // fetch and no second attempt.
        Assert.Single(h.Backend.Sent);
        // The game-services sign-in did succeed, so the overlay still says Ready while the chip
        // reports the missing backend as offline.
        Assert.Equal("Ready", h.Gui.mStatusText);
        Assert.Equal(StatusChip.OfflineText.English, h.Chip.Message);
    }

    /// <summary>
    /// The cases fit a twentieth of the height with the fraction cut off: 1080 gives 54, and 719
    /// gives 35.95 and so 35, not 36.
    /// </summary>
    [Theory]
    [InlineData(1920, 96)]
    [InlineData(1280, 64)]
    [InlineData(1080, 54)]
    [InlineData(719, 35)]
    public void TheOverlayFontFollowsTheScreenHeight(int height, int size) => Assert.Equal(size, MainGui.FontSizeFor(height));
}
