using Zandrel.Core;
using Zandrel.Desktop.Services.Share;
using Zandrel.Engine;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;
using Zandrel.Services.Share;
using Zandrel.Share;
using Zandrel.Texts;

namespace Zandrel.Tests.Share;

[Collection("Engine statics")]
public sealed class SharePanelTests
{
    private const string Buttons = SharePanelBuilder.NodeName + "/" + SharePanelBuilder.SheetName + "/" + SharePanelBuilder.PanelName + "/";

    /// <summary>The shipped game's path: the desktop's share bridge, which shows the panel.</summary>
    private static ShareStage DesktopStage(string? message = null) => new(scriptedBridge: false, message: message);

    /// <summary>A label's text as one line (the panel wraps long lines at spaces).</summary>
    private static string Unwrapped(TextLabel label) => label.Text.Replace('\n', ' ');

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
        Assert.Equal(1080f / 1920f, thumb.Node.Size.X / thumb.Node.Size.Y, 3);
        Assert.True(thumb.Node.Size.X <= panel.thumbnailBox!.Size.X && thumb.Node.Size.Y <= panel.thumbnailBox.Size.Y);
        Assert.Equal(Joined(ShareTexts.SavedCaption.English + path), Joined(panel.whereLabel!.Text));
        Assert.Equal("Beat this!", panel.pictureText!.Text);

        stage.Host.Click(Buttons + SharePanelBuilder.CopyTextButtonName);
        // The clipboard's answer comes back to the main thread in the next frame.
        Assert.Equal(ShareTexts.Copying.English, panel.status!.Text);
        stage.Host.Step();
        Assert.Equal(ShareTexts.CopiedText.English, panel.status.Text);
        stage.Host.Click(Buttons + SharePanelBuilder.CopyPathButtonName);
        stage.Host.Step();
        Assert.Equal(ShareTexts.CopiedPath.English, panel.status.Text);
        stage.Host.Click(Buttons + SharePanelBuilder.OpenFolderButtonName);
        Assert.Equal(ShareTexts.OpeningFolder.English, panel.status.Text);
        stage.Host.Step();
        Assert.Equal(["Beat this!", path], stage.Clipboard.Texts);
        Assert.Equal([stage.Host.DataFolder], stage.Opener.Folders);
        Assert.Equal(ShareTexts.OpenedFolder.English, panel.status.Text);

        // Each button's caption is fitted beside its icon, never over it.
        foreach (var name in (string[])[SharePanelBuilder.CopyTextButtonName, SharePanelBuilder.CopyPathButtonName, SharePanelBuilder.OpenFolderButtonName, SharePanelBuilder.CloseButtonName])
        {
            var icon = stage.Host.Node(Buttons + name + "/Icon").ScreenRect;
            var label = stage.Host.Node(Buttons + name + "/Label").ScreenRect;
            Assert.True(label.X >= icon.Right, $"{name}: the caption {label} runs into the icon {icon}.");
        }
    }

    [Fact]
    public void TheButtonsCaptionsFitBesideTheirIcons_AndTheShortKoreanOnesAreSetLarger()
    {
        using var stage = DesktopStage(message: "Beat this!");
        stage.Host.Click(ShareStage.ShareButtonPath);
        (string Name, Localized Caption)[] buttons =
        [
            (SharePanelBuilder.CopyTextButtonName, ShareTexts.CopyText), (SharePanelBuilder.CopyPathButtonName, ShareTexts.CopyPath),
            (SharePanelBuilder.OpenFolderButtonName, ShareTexts.OpenFolder), (SharePanelBuilder.CloseButtonName, ShareTexts.Close),
        ];
        DrawCommand[] Drawn(Language language)
        {
            GameLanguage.Of(stage.Engine).Choose(language);
            stage.Host.Step();
            var texts = stage.Engine.SceneDrawList.Commands.ToArray().Where(c => c.Kind == DrawKind.Text).ToArray();
            return [.. buttons.Select(b =>
            {
                var drawn = Assert.Single(texts, c => c.Dest == stage.Host.Node(Buttons + b.Name + "/Label").ScreenRect);
                Assert.Equal(b.Caption.In(language), drawn.Text);
                Assert.True(ShareTextLayout.EstimateWidth(drawn.Text!, drawn.FontSize) <= drawn.Dest.Width, $"{drawn.Text} at {drawn.FontSize} runs out of {drawn.Dest}");
                return drawn;
            })];
        }
        var english = Drawn(Language.English);
        var korean = Drawn(Language.Korean);
        for (var i = 0; i < buttons.Length; i++)
        {
            // Two to four letters on the pill: clearly larger than the English caption, not lost at its size.
            Assert.True(korean[i].FontSize >= english[i].FontSize * 1.25f, $"{korean[i].Text} at {korean[i].FontSize} beside {english[i].Text} at {english[i].FontSize}");
        }
        Assert.Equal(english.Select(c => c.FontSize), Drawn(Language.English).Select(c => c.FontSize));
    }

    /// <summary>Stands for "no helper program is installed".</summary>
    private const string NoTool = "none";

    public static TheoryData<string, string, string> ToolRuns => new()
    {
        // The button, what the helper program does, and what the panel then says.
        { SharePanelBuilder.CopyTextButtonName, "cat > /dev/null", ShareTexts.CopiedText.English },
        { SharePanelBuilder.CopyTextButtonName, "cat > /dev/null; exit 1", "Couldn't copy: fake-copy failed (exit code 1)" },
        { SharePanelBuilder.CopyTextButtonName, NoTool, "Couldn't copy: no clipboard tool found (install xclip, xsel or wl-clipboard)" },
        // Hangs: the game goes on meanwhile and the tool is given up on.
        { SharePanelBuilder.CopyTextButtonName, "exec sleep 60", "Couldn't copy: fake-copy did not finish" },
        { SharePanelBuilder.CopyPathButtonName, "cat > /dev/null", ShareTexts.CopiedPath.English },
        { SharePanelBuilder.CopyPathButtonName, "echo 'Error: cannot open display' >&2; exit 1", "Couldn't copy: fake-copy failed (exit code 1)" },
        { SharePanelBuilder.OpenFolderButtonName, "exit 0", ShareTexts.OpenedFolder.English },
        { SharePanelBuilder.OpenFolderButtonName, "exit 4", "Couldn't open the folder: fake-open failed (exit code 4)" },
        { SharePanelBuilder.OpenFolderButtonName, NoTool, "Couldn't open the folder: no file manager opener found (fake-open)" },
    };

    [Theory]
    [MemberData(nameof(ToolRuns))]
    public void ThePanelSaysWhatTheDesktopToolReallyDid(string button, string toolBody, string said)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        using var tools = new TempFolder();
        if (toolBody != NoTool)
        {
            tools.Script("fake-copy", toolBody);
            tools.Script("fake-open", toolBody);
        }
        // Only a tool that hangs is given little time.
        var patience = toolBody.Contains("sleep", StringComparison.Ordinal) ? TimeSpan.FromMilliseconds(300) : TimeSpan.FromSeconds(30);
        ClipboardTool[] clipboardTools = toolBody == NoTool
            ? [new("xclip", [], "xclip"), new("xsel", [], "xsel"), new("wl-copy", [], "wl-clipboard")]
            : [new("fake-copy", [])];
        using var stage = DesktopStage(message: "Beat this!");
        stage.Engine.Services.Set<IClipboard>(new DesktopClipboard(stage.Engine.Log, [tools.Root], clipboardTools, patience));
        stage.Engine.Services.Set<IFolderOpener>(new DesktopFolderOpener(stage.Engine.Log, [tools.Root], ["fake-open"], patience));
        stage.Host.Click(ShareStage.ShareButtonPath);
        var status = stage.Panel.status!;
        stage.Host.Click(Buttons + button);
        Assert.Equal(button == SharePanelBuilder.OpenFolderButtonName ? ShareTexts.OpeningFolder.English : ShareTexts.Copying.English, status.Text);
        stage.StepUntil(() => !status.Text.EndsWith("...", StringComparison.Ordinal), "the helper program to end");
        Assert.Equal(said, stage.Panel.Status);
        Assert.Equal(said, Unwrapped(status));
        var lineHeight = status.FontSize * SharePanelBuilder.LineSpacing;
        Assert.True(status.Text.Split('\n').Length * lineHeight <= status.Node.Size.Y, "the status does not fit its box: " + status.Text);
        Assert.All(status.Text.Split('\n'), l => Assert.True(ShareTextLayout.EstimateWidth(l, status.FontSize) <= status.Node.Size.X, l));
        Assert.Equal(said.StartsWith("Couldn't", StringComparison.Ordinal) ? 1 : 0, stage.ErrorCount);
    }

    [Theory]
    [InlineData("score")]
    [InlineData("invitation")]
    public void ATextShareShowsNoPictureBoxAndNoFileButtons(string share)
    {
        using var stage = DesktopStage();
        if (share == "score")
        {
            stage.ScoreShare.ShareScreenshotWithTextAnd("");
        }
        else
        {
            stage.Invitation.ShareScreenshotWithText("");
        }
        var panel = stage.Panel;
        Assert.False(panel.thumbnailBox!.ActiveInHierarchy);
        Assert.False(panel.copyPathButton!.Node.ActiveInHierarchy);
        Assert.False(panel.openFolderButton!.Node.ActiveInHierarchy);
        Assert.True(panel.copyTextButton!.Node.ActiveInHierarchy);
        Assert.True(panel.closeButton!.Node.ActiveInHierarchy);
        // The two that are left share the bottom row.
        Assert.Equal(panel.closeButton.Node.LocalPosition.Y, panel.copyTextButton.Node.LocalPosition.Y);

        // A picture share afterwards brings the box and the file's buttons back.
        stage.Panel.Close();
        stage.Host.Click(ShareStage.ShareButtonPath);
        Assert.True(panel.thumbnailBox.ActiveInHierarchy);
        Assert.True(panel.copyPathButton.Node.ActiveInHierarchy);
        Assert.True(panel.openFolderButton.Node.ActiveInHierarchy);
        Assert.True(panel.closeButton.Node.ActiveInHierarchy);
    }

    [Fact]
    public void ClosingIsACancelTheGameNeverHearsOf()
    {
        using var stage = DesktopStage();
        stage.Host.Click(ShareStage.ShareButtonPath);
        var lines = stage.Host.LogLines.Count();
        stage.Host.Click(Buttons + SharePanelBuilder.CloseButtonName);
        Assert.False(stage.Panel.IsOpen);
        Assert.Null(stage.Panel.Current);
        Assert.Equal(lines, stage.Host.LogLines.Count());
        Assert.False(stage.Screenshot.isProcessing);
        stage.Host.Click(ShareStage.ShareButtonPath);
        Assert.True(stage.Panel.IsOpen);
    }

    [Fact]
    public void TheScoreTextShowsInLinesThatFitAndOnlyTheTextCanBeCopied()
    {
        using var stage = DesktopStage();
        GameLanguage.Of(stage.Engine).Choose(Language.Korean);
        stage.Engine.Services.Set(new StoreLinks("https://example.org/store/apps/details?id=org.example.zandrel&hl=ko", "https://example.org/kr/app/zandrel/id42"));
        GameManager.singleton!.hiScore = 987654;
        stage.ScoreShare.ShareScreenshotWithTextAnd("");
        var panel = stage.Panel;
        var text = panel.Current!.Text!;
        var label = panel.plainText!;
        var lines = label.Text.Split('\n');
        Assert.Equal("Zandrel 내 점수는 987654점!!!", lines[0]);
        Assert.True(lines.Length > 5, "the store addresses are wider than the panel and wrap");
        Assert.All(lines, l => Assert.True(ShareTextLayout.EstimateWidth(l, label.FontSize) <= label.Node.Size.X, l));
        Assert.Equal(Joined(text), Joined(label.Text));
        Assert.False(panel.thumbnail!.Node.ActiveSelf);
        Assert.False(panel.copyPathButton!.Interactable);
        Assert.False(panel.openFolderButton!.Interactable);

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
        Assert.Equal(ShareTexts.Invitation.English, panel.plainText!.Text);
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
        Assert.False(stage.Panel.copyTextButton.Node.ActiveInHierarchy);
        Assert.True(stage.Panel.copyPathButton!.Interactable);
    }

    [Fact]
    public void AFailedCopySaysSoOnThePanel()
    {
        using var stage = DesktopStage();
        stage.Clipboard.Works = false;
        stage.Invitation.ShareScreenshotWithText("");
        stage.Host.Click(Buttons + SharePanelBuilder.CopyTextButtonName);
        stage.Host.Step();
        Assert.Equal(ShareTexts.CopyFailed.Format(Language.English, RecordingClipboard.Problem), stage.Panel.status!.Text);
    }

    [Fact]
    public void ThePanelIsDrawnAboveTheScreenAndTakesEveryTapWhileOpen()
    {
        using var stage = DesktopStage();
        stage.Invitation.ShareScreenshotWithText("");
        var root = stage.Panel.Node;
        Assert.All(stage.Engine.SceneRoots, r => Assert.True(r.SortOrder < root.SortOrder));
        var under = stage.Host.Node(ShareStage.UnderButtonPath).ScreenRect;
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
        Assert.Same(panel, SharePanelBuilder.Attach(stage.Engine));
        stage.Engine.LoadScene(ShareStage.OtherScene);
        stage.Host.Step();
        Assert.True(panel.IsLive);
        panel.Show(new ShareIntent { Text = "hello" });
        stage.Host.Step();
        Assert.True(panel.IsOpen);
        Assert.Single(stage.Engine.KeptRoots, r => r.Name == SharePanelBuilder.NodeName);
    }

    [Fact]
    public void WithNothingSetTheShareLookupsNameWhatTheHostMustSet()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        Assert.Equal("No share bridge is set up: the host sets an IShareBridge on the engine's services before the game starts.",
            Assert.Throws<InvalidOperationException>(() => ShareServices.Bridge(host.Engine)).Message);
        Assert.Contains("IClipboard", Assert.Throws<InvalidOperationException>(() => ShareServices.Clipboard(host.Engine)).Message, StringComparison.Ordinal);
        Assert.Contains("IFolderOpener", Assert.Throws<InvalidOperationException>(() => ShareServices.FolderOpener(host.Engine)).Message, StringComparison.Ordinal);
        // The store links are the game's own settings: read on first use, none without the file.
        Assert.Equal(StoreLinks.None, ShareServices.Links(host.Engine));
    }
}
