/*
 * Exercises the player-name field on a running title screen: open the setting group, tap into the
 * field, type, then leave by Enter, Escape or closing the group. OpenAndFocus and Clear bring the
 * field to a known state, and Stored reads the result from the game's data folder rather than from
 * the field. This way the tests compare what the player sees with what was actually kept.
 */
using Zandrel.Engine;
using Zandrel.Engine.Widgets;
using Zandrel.Online;
using Zandrel.Platform;

namespace Zandrel.Tests.Online;

/// <summary>The player-name field of the title's setting group and the profile it writes.</summary>
[Collection("Engine statics")]
public sealed class MainGuiProfileFieldTests
{
    private const string Row = "Canvas/SettingGroup/" + PlayerProfileField.RowName;
    private const string Field = Row + "/" + PlayerProfileField.FieldName;

    /// <summary>
    /// Opens a new store on each call, so the answer comes from the data folder and not from the
    /// store the game is using.
    /// </summary>
    private static PlayerProfile Stored(MainGuiHarness h) => new PlayerProfileStore(h.Game.DataFolder).Load();

    private static TextField OpenAndFocus(MainGuiHarness h)
    {
        h.Host.Click("Canvas/SettingButton");
        // The slide, and the lock on the setting buttons after it.
        h.Host.Advance(Zandrel.Screens.MainMenuController.SettingSlideLock + 0.1f);
        // Read only after the slide, because the rectangle moves with the group; the tap lands 30
        // units in from the left edge at half height.
        var rect = h.Host.Node(Field).ScreenRect;
        h.Host.Tap(rect.X + 30f, rect.Y + (rect.Height / 2f));
        var field = h.Host.Get<TextField>(Field);
        Assert.True(field.IsFocused);
        return field;
    }

    /// <summary>
    /// Needs the field focused, since Backspace goes to whatever has the focus; each press shortens
    /// the text until none is left.
    /// </summary>
    private static void Clear(MainGuiHarness h, TextField field)
    {
        while (field.Length > 0)
        {
            h.Host.PressKey(Key.Backspace);
        }
    }

    [Fact]
    public void TheFieldShowsOnlyWithTheGroupAndStartsWithTheStoredName()
    {
        using var h = new MainGuiHarness();
        Assert.False(h.Host.Node(Row).ActiveInHierarchy);

        var field = OpenAndFocus(h);
        Assert.Equal(PlayerProfileStore.NameFromSystem(Environment.UserName), field.Text);
        Assert.Equal(PlayerProfile.MaxNameLength, field.MaxLength);

        // Escape while typing, followed by the setting button, must end with the group hidden, and
        // must neither leave the title nor quit.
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
        // Saved after the harness has started, so the title is loaded again below to pick up this
        // profile.
        new PlayerProfileStore(h.Game.DataFolder).Save(new PlayerProfile("Old Name", "me@example.com"));
        h.Engine.LoadScene(ZandrelGame.TitleScene);
        h.Host.Step(2);

        var field = OpenAndFocus(h);
        Clear(h, field);
        h.Engine.Input.QueueText("Zed Quiz");
        h.Host.Step();
        h.Host.PressKey(Key.Enter);
        h.Host.Step();

        // Compares the whole profile, so a lost or altered email fails here too.
        Assert.Equal(new PlayerProfile("Zed Quiz", "me@example.com"), Stored(h));
        Assert.Equal(ZandrelGame.TitleScene, h.Engine.ActiveSceneName);
    }

    [Fact]
    public void ClosingTheGroupWhileTypingKeepsTheName()
    {
        using var h = new MainGuiHarness();
        var field = OpenAndFocus(h);
        Clear(h, field);
        h.Engine.Input.QueueText("Quick Close");
        h.Host.Step();

        // No Enter is pressed: closing the group has to end the typing and store the name by
        // itself.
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
        // Enter on an empty field saves nothing: the old name returns and the stored profile is
        // unchanged.
        Clear(h, field);
        h.Host.PressKey(Key.Enter);
        h.Host.Step();

        Assert.Equal(before.Name, field.Text);
        Assert.Equal(before, Stored(h));
    }
}
