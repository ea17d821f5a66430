/*
 * Drives the desktop share panel on a staged engine and checks both what it displays and what
 * reaches the clipboard and the folder opener. Tests built on the stage open the panel by a button
 * click or a direct call, press its buttons by node path, then read the panel's fields and the
 * stage's recorded texts, folders, clicks and back presses. The last test uses a bare headless
 * host instead, to see which services appear when none were set. Each test disposes its own stage
 * or host.
 */
using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Engine.Widgets;
using Zandrel.Platform;
using Zandrel.Share;

namespace Zandrel.Tests.Share;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other. That matters here
/// because a test writes to the static GameManager.singleton.
/// </summary>
[Collection("Engine statics")]
public sealed class SharePanelTests
{
    /// <summary>
    /// Node path down to the panel, ending in a slash so that a button's name can be appended
    /// directly.
    /// </summary>
    private const string Buttons = SharePanelBuilder.NodeName + "/" + SharePanelBuilder.SheetName + "/" + SharePanelBuilder.PanelName + "/";

    /// <summary>The shipped game's path: the desktop's share bridge, which shows the panel.</summary>
    private static ShareStage DesktopStage(string? message = null) => new(scriptedBridge: false, message: message);

    /// <summary>
    /// Removes line breaks and spaces, so wrapped and unwrapped text compare equal wherever the
    /// breaks fell. "a b\nc" and "ab c" both become "abc", so a lost space goes unnoticed.
    /// </summary>
    private static string Joined(string wrapped) => wrapped.Replace("\n", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal);

    [Fact]
    public void TheScreenshotShowsAsAThumbnailWithWhereItWentAndItsButtonsUseTheExactValues()
    {
        using var stage = DesktopStage(message: "Beat this!");
        stage.Host.Click(ShareStage.ShareButtonPath);
        var panel = stage.Panel;
        var path = stage.ShotPath;
        Assert.True(panel.IsOpen);
        Assert.Equal(path, panel.Current!.StreamFilePath);
        var thumb = panel.thumbnail!;
        Assert.True(thumb.Node.ActiveInHierarchy);
        Assert.Equal(path, thumb.Texture!.FilePath);
        // The thumbnail must keep the picture's proportions, 1080 / 1920 = 0.5625 to three
        // decimals. The next check bounds it by its box on both sides, so it is scaled to fit and
        // not stretched to fill.
        Assert.Equal(1080f / 1920f, thumb.Node.Size.X / thumb.Node.Size.Y, 3);
        Assert.True(thumb.Node.Size.X <= panel.thumbnailBox!.Size.X && thumb.Node.Size.Y <= panel.thumbnailBox.Size.Y);
        Assert.Equal(Joined(SharePanel.SavedCaption + path), Joined(panel.whereLabel!.Text));
        Assert.Equal("Beat this!", panel.pictureText!.Text);

        stage.Host.Click(Buttons + SharePanelBuilder.CopyTextButtonName);
        Assert.Equal(SharePanel.CopiedText, panel.status!.Text);
        stage.Host.Click(Buttons + SharePanelBuilder.CopyPathButtonName);
        stage.Host.Click(Buttons + SharePanelBuilder.OpenFolderButtonName);
        // The list comparison fixes order and number: the text was copied first, the path second,
        // and opening the folder copied nothing.
        Assert.Equal(["Beat this!", path], stage.Clipboard.Texts);
        Assert.Equal([stage.Host.DataFolder], stage.Opener.Folders);
        Assert.Equal(SharePanel.OpenedFolder, panel.status.Text);
    }

    [Fact]
    public void ClosingIsACancelTheGameNeverHearsOf()
    {
        using var stage = DesktopStage();
        stage.Host.Click(ShareStage.ShareButtonPath);
        // Counted after the panel has opened, so that only lines logged by the closing click could
        // change the number.
        var lines = stage.Host.LogLines.Count();
        stage.Host.Click(Buttons + SharePanelBuilder.CloseButtonName);
        Assert.False(stage.Panel.IsOpen);
        Assert.Null(stage.Panel.Current);
        Assert.Equal(lines, stage.Host.LogLines.Count());
        Assert.False(stage.Screenshot.isProcessing);
        // A second share must work, which shows that closing left nothing behind that blocks the
        // next one.
        stage.Host.Click(ShareStage.ShareButtonPath);
        Assert.True(stage.Panel.IsOpen);
    }

    [Fact]
    public void TheScoreTextShowsInLinesThatFitAndOnlyTheTextCanBeCopied()
    {
        using var stage = DesktopStage();
        // The links and the high score are set before sharing because the text is read straight
        // afterwards. The addresses are long on purpose: they force the wrapping checked below.
        stage.Engine.Services.Set(new StoreLinks("https://example.org/store/apps/details?id=org.example.zandrel&hl=ko", "https://example.org/kr/app/zandrel/id42"));
        GameManager.singleton!.hiScore = 987654;
        stage.ScoreShare.ShareScreenshotWithTextAnd("");
        var panel = stage.Panel;
        var text = panel.Current!.Text!;
        var label = panel.plainText!;
        var lines = label.Text.Split('\n');
        Assert.Equal("Zandrel 내 점수는 987654점!!!", lines[0]);
        Assert.True(lines.Length > 5, "the store addresses are wider than the panel and wrap");
        // Checks each wrapped line against the label's width with the same estimate at the label's
        // own font size. The comparison after it shows that wrapping lost no characters other than
        // spaces and line breaks.
        Assert.All(lines, l => Assert.True(ShareTextLayout.EstimateWidth(l, label.FontSize) <= label.Node.Size.X, l));
        Assert.Equal(Joined(text), Joined(label.Text));
        Assert.False(panel.thumbnail!.Node.ActiveSelf);
        Assert.False(panel.copyPathButton!.Interactable);
        Assert.False(panel.openFolderButton!.Interactable);

        // Both disabled buttons are clicked before the working one. The clipboard then holding
        // exactly one entry, the text, proves that the path click did nothing.
        stage.Host.Click(Buttons + SharePanelBuilder.CopyPathButtonName);
        stage.Host.Click(Buttons + SharePanelBuilder.OpenFolderButtonName);
        stage.Host.Click(Buttons + SharePanelBuilder.CopyTextButtonName);
        Assert.Equal([text], stage.Clipboard.Texts);
        Assert.Empty(stage.Opener.Folders);
    }

    [Fact]
    public void TheInvitationShowsItsTextWithoutAPictureOrAFile()
    {
        using var stage = DesktopStage();
        stage.Invitation.ShareScreenshotWithText("");
        var panel = stage.Panel;
        Assert.Equal(NativeShare.InvitationText, panel.plainText!.Text);
        Assert.False(panel.thumbnail!.Node.ActiveSelf);
        Assert.True(panel.copyTextButton!.Interactable);
        Assert.False(panel.copyPathButton!.Interactable);
    }

    [Fact]
    public void AScreenshotWithoutTextCannotCopyText()
    {
        using var stage = DesktopStage();
        stage.Host.Click(ShareStage.ShareButtonPath);
        Assert.False(stage.Panel.copyTextButton!.Interactable);
        Assert.True(stage.Panel.copyPathButton!.Interactable);
    }

    [Fact]
    public void AFailedCopySaysSoOnThePanel()
    {
        using var stage = DesktopStage();
        // Makes the stage's clipboard refuse the copy, so the status line has to report the
        // failure instead of success.
        stage.Clipboard.Works = false;
        stage.Invitation.ShareScreenshotWithText("");
        stage.Host.Click(Buttons + SharePanelBuilder.CopyTextButtonName);
        Assert.Equal(SharePanel.ClipboardFailed, stage.Panel.status!.Text);
    }

    [Fact]
    public void ThePanelIsDrawnAboveTheScreenAndTakesEveryTapWhileOpen()
    {
        using var stage = DesktopStage();
        stage.Invitation.ShareScreenshotWithText("");
        var root = stage.Panel.Node;
        // The comparison is strict: a scene root with the same sort order as the panel would fail
        // too.
        Assert.All(stage.Engine.SceneRoots, r => Assert.True(r.SortOrder < root.SortOrder));
        var under = stage.Host.Node(ShareStage.UnderButtonPath).ScreenRect;
        // The centre of the button under the panel. The same point is tapped again after closing,
        // and that tap counting as one click proves the first tap was blocked and did not simply
        // miss.
        var (x, y) = (under.X + (under.Width / 2f), under.Y + (under.Height / 2f));
        stage.Host.Tap(x, y);
        Assert.Equal(0, stage.UnderClicks);
        // The dimmer outside the panel takes taps too.
        stage.Host.Tap(20, 20);
        Assert.True(stage.Panel.IsOpen);

        stage.Panel.Close();
        stage.Host.Tap(x, y);
        Assert.Equal(1, stage.UnderClicks);
    }

    [Fact]
    public void EscapeClosesThePanelBeforeItGoesBack()
    {
        using var stage = DesktopStage();
        stage.Invitation.ShareScreenshotWithText("");
        // One key press does one thing: the first Escape only closes the panel, leaving the back
        // count at 0, and the second one goes back.
        stage.Host.PressKey(Key.Escape);
        Assert.False(stage.Panel.IsOpen);
        Assert.Equal(0, stage.BackPresses);
        stage.Host.PressKey(Key.Escape);
        Assert.Equal(1, stage.BackPresses);
    }

    [Fact]
    public void OnePanelServesTheWholeGameAcrossScenes()
    {
        using var stage = DesktopStage();
        var panel = SharePanelBuilder.Attach(stage.Engine);
        // Attaching twice returns the existing panel, so callers need not check whether one is
        // there.
        Assert.Same(panel, SharePanelBuilder.Attach(stage.Engine));
        stage.Engine.LoadScene(ShareStage.OtherScene);
        stage.Host.Step();
        // Checked after a scene load and a step: the panel must outlive the scene it was attached
        // in and still open for a new intent.
        Assert.True(panel.IsLive);
        panel.Show(new ShareIntent { Text = "hello" });
        stage.Host.Step();
        Assert.True(panel.IsOpen);
        // Exactly one kept root may carry the panel's name; a second panel made along the way
        // would fail here.
        Assert.Single(stage.Engine.KeptRoots, r => r.Name == SharePanelBuilder.NodeName);
    }

    [Fact]
    public void WithNothingSetTheDesktopServicesAreMadeOnFirstUse()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        Assert.IsType<DesktopShareBridge>(ShareServices.Bridge(host.Engine));
        Assert.IsType<DesktopClipboard>(ShareServices.Clipboard(host.Engine));
        Assert.IsType<DesktopFolderOpener>(ShareServices.FolderOpener(host.Engine));
        // The bridge made on first use is also registered with the engine, so later lookups get
        // the same object.
        Assert.Same(ShareServices.Bridge(host.Engine), host.Engine.Services.Find<IShareBridge>());
        Assert.Equal(StoreLinks.None, ShareServices.Links(host.Engine));
    }
}
