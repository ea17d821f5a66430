/*
 * Drives the player-name field through the title screen as a player would, with clicks, taps, key
 * presses and queued text, then checks three outcomes: the profile in the data folder, the status
 * line under the field and the display-name calls at the scripted backend. OpenAndFocus, Clear and
 * Type perform the input in that order, and LoggedIn prepares a session in which no earlier
 * display-name call is still waiting. Input and backend answers take effect only when the host
 * steps a frame, so a step stands between each action and its asserts. Without a login a name is
 * stored at once; with one, the backend's answer decides.
 */
using Zandrel.Contracts.Wire;
using Zandrel.Desktop.Services.SignIn;
using Zandrel.Engine;
using Zandrel.Engine.Widgets;
using Zandrel.Online;
using Zandrel.Services.Backend;
using Zandrel.Services.SignIn;

namespace Zandrel.Tests.Online;

/// <summary>The player-name field of the title's setting group and the profile it writes.</summary>
[Collection("Engine statics")]
public sealed class MainGuiProfileFieldTests
{
    private const string Row = "Canvas/SettingGroup/" + PlayerProfileField.RowName;
    private const string Field = Row + "/" + PlayerProfileField.FieldName;
    private const string Status = Row + "/NameStatus";

    /// <summary>
    /// Loads through a new store on each call, so the comparison does not depend on an instance the
    /// running game may hold.
    /// </summary>
    private static PlayerProfile Stored(MainGuiHarness h) => new PlayerProfileStore(h.Game.DataFolder).Load();

    private static TextField OpenAndFocus(MainGuiHarness h)
    {
        h.Host.Click("Canvas/SettingButton");
        // The slide, and the lock on the setting buttons after it.
        h.Host.Advance(Zandrel.Title.MainMenuController.SettingSlideLock + 0.1f);
        var rect = h.Host.Node(Field).ScreenRect;
        // The tap lands 30 units inside the left edge and at half the height, so a field 40 high
        // is hit 20 below its Y. The focus assert makes a missed tap fail here and not later as a
        // puzzling text mismatch.
        h.Host.Tap(rect.X + 30f, rect.Y + (rect.Height / 2f));
        var field = h.Host.Get<TextField>(Field);
        Assert.True(field.IsFocused);
        return field;
    }

    private static void Clear(MainGuiHarness h, TextField field)
    {
        // Ends only once Backspace has emptied the field, so the field must hold the focus before
        // this is called.
        while (field.Length > 0)
        {
            h.Host.PressKey(Key.Backspace);
        }
    }

    /// <summary>Opens the group, types over the name and presses Enter.</summary>
    private static TextField Type(MainGuiHarness h, string name)
    {
        var field = OpenAndFocus(h);
        Clear(h, field);
        h.Engine.Input.QueueText(name);
        // The queued text needs a frame to reach the field; Enter pressed before that would commit
        // the field without it.
        h.Host.Step();
        h.Host.PressKey(Key.Enter);
        h.Host.Step();
        return field;
    }

    /// <summary>Logged in, with the sign-in's own display-name update answered.</summary>
    private static MainGuiHarness LoggedIn()
    {
        var h = new MainGuiHarness();
        h.Ready();
        var login = h.Single(BackendPaths.UpdateUserTitleDisplayName);
        // Echoes the requested name back as accepted. Once this call is answered, a display-name
        // call found waiting in a test comes from the field and not from the sign-in.
        h.Backend.Succeed(login, new UpdateUserTitleDisplayNameResult { DisplayName = login.RequestAs<UpdateUserTitleDisplayNameRequest>().DisplayName! });
        h.Host.Step();
        return h;
    }

    /// <summary>The status under the field, its lines joined.</summary>
    private static string StatusLine(MainGuiHarness h) => h.Host.Get<TextLabel>(Status).Text.Replace('\n', ' ');

    [Fact]
    public void TheFieldShowsOnlyWithTheGroupAndStartsWithTheStoredName()
    {
        using var h = new MainGuiHarness();
        Assert.False(h.Host.Node(Row).ActiveInHierarchy);

        var field = OpenAndFocus(h);
        // No profile was saved here, so the name comes from the system user. The expected value is
        // computed by the same method, which keeps the test independent of the machine's account
        // name.
        Assert.Equal(PlayerProfileStore.NameFromSystem(Environment.UserName), field.Text);
        Assert.Equal(PlayerProfile.MaxNameLength, field.MaxLength);

        // Escape is pressed while the field has the focus. It must neither leave the title scene
        // nor ask the engine to quit, which the last two asserts check.
        h.Host.PressKey(Key.Escape);
        h.Host.Click("Canvas/SettingButton");
        h.Host.Advance(0.6f);
        Assert.False(h.Host.Node(Row).ActiveInHierarchy);
        Assert.Equal(ZandrelGame.TitleScene, h.Engine.ActiveSceneName);
        Assert.False(h.Engine.QuitRequested);
    }

    [Fact]
    public void EnterKeepsTheTypedNameInTheProfileAndTheEmailStays()
    {
        using var h = new MainGuiHarness();
        new PlayerProfileStore(h.Game.DataFolder).Save(new PlayerProfile("Old Name", "me@example.com"));
        // The title was already built with the default profile, so the scene is loaded again to
        // make the field read the saved one.
        h.Engine.LoadScene(ZandrelGame.TitleScene);
        h.Host.Step(2);

        var field = OpenAndFocus(h);
        Clear(h, field);
        h.Engine.Input.QueueText("Zed Quiz");
        h.Host.Step();
        h.Host.PressKey(Key.Enter);
        h.Host.Step();

        Assert.Equal(new PlayerProfile("Zed Quiz", "me@example.com"), Stored(h));
        Assert.Equal(ZandrelGame.TitleScene, h.Engine.ActiveSceneName);
        // No login yet: the sign-in of the next start sends it.
        Assert.Equal("Saved. The leaderboard shows it from the next start.", StatusLine(h));
    }

    /// <summary>
    /// Pairs a typed text with the exact status it must give. "ab" is one short of three
    /// characters, "..." is long enough and uses allowed characters but has no letter, and the Z
    /// carries six combining marks where three are allowed. Invisible and combining characters are
    /// written as escapes so that they can be seen here.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "ab", "Not saved. Too short: at least 3 characters." },
        { "<b>Bob</b>", "Not saved. Use only letters, digits, spaces and . _ -" },
        { "Bob\u3164", "Not saved. Invisible characters are not allowed." },
        { "Al\u200Bice", "Not saved. Invisible characters are not allowed." },
        { "Z\u0336\u0301\u0353\u0317\u0336\u0301algo", "Not saved. At most 3 accents on one letter." },
        { "...", "Not saved. Use at least one letter." },
        { "Bob  Smith", "Not saved. Only one space between words." },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void ANameTheBackendWouldRefuseIsNotKeptAndTheFieldSaysWhy(string typed, string status)
    {
        using var h = LoggedIn();
        // Taken after the login, so anything the sign-in did to the profile is part of the
        // baseline.
        var before = Stored(h);

        var field = Type(h, typed);

        Assert.Equal(status, StatusLine(h));
        Assert.Equal(before, Stored(h));
        // The typed text stays for the player to mend, and nothing went to the backend.
        Assert.Equal(typed, field.Text);
        Assert.Empty(h.Backend.Waiting(BackendPaths.UpdateUserTitleDisplayName));
        Assert.Contains(h.Host.LogLines, l => l.Contains("Player name not saved", StringComparison.Ordinal));
    }

    [Fact]
    public void WhenLoggedInANameGoesToTheLeaderboardAndIsKeptOnceTheBackendTakesIt()
    {
        using var h = LoggedIn();
        var before = Stored(h);

        // The e and U+0308 are two characters that NFC joins into U+00EB, so nine typed characters
        // become the eight that are sent.
        Type(h, "Zoe\u0308 Quiz");

        // Sent as the backend keeps it (NFC), and not kept before the answer.
        var call = h.Single(BackendPaths.UpdateUserTitleDisplayName);
        Assert.Equal("Zo\u00EB Quiz", call.RequestAs<UpdateUserTitleDisplayNameRequest>().DisplayName);
        Assert.Equal("Sending the name to the leaderboard...", StatusLine(h));
        Assert.Equal(before, Stored(h));

        // Only queues the answer; the profile is written when the next step runs the callback.
        h.Backend.Succeed(call, new UpdateUserTitleDisplayNameResult { DisplayName = "Zo\u00EB Quiz" });
        h.Host.Step();

        Assert.Equal(before with { Name = "Zo\u00EB Quiz" }, Stored(h));
        Assert.Equal("Saved. The leaderboard shows it now.", StatusLine(h));
    }

    [Fact]
    public void ANameTheBackendRefusesAnywayIsNotKeptAndItsReasonShows()
    {
        using var h = LoggedIn();
        var before = Stored(h);

        Type(h, "Zed Quiz");
        var call = h.Single(BackendPaths.UpdateUserTitleDisplayName);
        // Status 400 is a verdict on the name, so the name is dropped and the backend's message is
        // appended to the status.
        h.Backend.Fail(call, new BackendError(400, "InvalidDisplayName", "DisplayName is not allowed here.", BackendPaths.UpdateUserTitleDisplayName));
        h.Host.Step();

        Assert.Equal("Not saved: the leaderboard refused it. DisplayName is not allowed here.", StatusLine(h));
        // Both texts for a stored name, with and without a login, contain "shows it", so this
        // catches a success text left over after a refusal.
        Assert.DoesNotContain("shows it", StatusLine(h), StringComparison.Ordinal);
        Assert.Equal(before, Stored(h));
    }

    [Fact]
    public void ANameTheBackendCouldNotJudgeIsKeptForTheNextStart()
    {
        using var h = LoggedIn();

        Type(h, "Zed Quiz");
        // A timeout with status 0 says nothing about the name itself, so unlike the refusal with
        // status 400 the name is stored and left for the next start to send.
        h.Backend.Fail(h.Single(BackendPaths.UpdateUserTitleDisplayName), new BackendError(0, BackendError.Timeout, "No answer.", BackendPaths.UpdateUserTitleDisplayName));
        h.Host.Step();

        Assert.Equal("Zed Quiz", Stored(h).Name);
        Assert.Equal("Saved. The leaderboard gets it at the next start.", StatusLine(h));
    }

    [Fact]
    public void AStoredNameTheBackendWouldRefuseIsPointedOutWhenTheTitleOpens()
    {
        using var h = new MainGuiHarness();
        // Saved straight through the store, past the field's own checks. Three fillers meet the
        // minimum length, so the reason shown must be the invisible characters.
        new PlayerProfileStore(h.Game.DataFolder).Save(new PlayerProfile("\u3164\u3164\u3164", ""));
        h.Engine.LoadScene(ZandrelGame.TitleScene);
        h.Host.Step(2);

        OpenAndFocus(h);

        Assert.Equal("The saved name is refused. Invisible characters are not allowed.", StatusLine(h));
    }

    [Fact]
    public void ClosingTheGroupWhileTypingKeepsTheName()
    {
        using var h = new MainGuiHarness();
        var field = OpenAndFocus(h);
        Clear(h, field);
        h.Engine.Input.QueueText("Quick Close");
        h.Host.Step();

        // Enter is never pressed: closing the group has to commit the text and release the focus
        // by itself.
        h.Host.Click("Canvas/SettingButton");
        h.Host.Step(2);

        Assert.False(field.IsFocused);
        Assert.Equal("Quick Close", Stored(h).Name);
    }

    [Fact]
    public void AnEmptiedFieldPutsTheStoredNameBack()
    {
        using var h = new MainGuiHarness();
        var before = Stored(h);
        var field = OpenAndFocus(h);
        Clear(h, field);
        // Enter on an empty field counts as no change: the text returns to the stored name and the
        // profile stays equal to the one read before.
        h.Host.PressKey(Key.Enter);
        h.Host.Step();

        Assert.Equal(before.Name, field.Text);
        Assert.Equal(before, Stored(h));
    }
}
