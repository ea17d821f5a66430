using System.Text;
using Zandrel.Desktop.Services.Share;
using Zandrel.Engine;
using Zandrel.Services.Share;

namespace Zandrel.Tests.Share;

public sealed class ShareDesktopToolsTests
{
    /// <summary>Long enough for any helper here to end; a helper that hangs is waited for this long only in the rows
    /// that say so.</summary>
    private static readonly TimeSpan Plenty = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan Short = TimeSpan.FromMilliseconds(300);

    /// <summary>A file that is executable but cannot be started: its interpreter does not exist.</summary>
    private const string Unstartable = "unstartable";

    public static TheoryData<string> AwkwardFolders => new()
    {
        "/home/player/.local/share/Zandrel",
        "/tmp/with space/and 'quotes'",
        "/tmp/semi;colon && rm -rf $(echo x) `id` > out",
        "/tmp/점수 폴더/\"double\"",
    };

    [Theory]
    [MemberData(nameof(AwkwardFolders))]
    public void TheOpenerStartsWithoutAShellAndTheFolderAsItsOneArgument(string folder)
    {
        var info = DesktopFolderOpener.StartInfo("/usr/bin/xdg-open", folder);
        Assert.False(info.UseShellExecute);
        Assert.Equal("/usr/bin/xdg-open", info.FileName);
        Assert.Equal([folder], info.ArgumentList);
        Assert.Equal(string.Empty, info.Arguments);
    }

    [Fact]
    public async Task AnOpenerReceivesTheFolderAsExactlyOneArgument()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        using var temp = new TempFolder();
        var output = temp.File("args.txt");
        var folder = temp.File("shots; touch pwned $(touch pwned2) 'x'");
        Directory.CreateDirectory(folder);
        temp.Script("fake-open", $"printf '%s\\n' \"$#\" \"$1\" > '{output}'");
        using var log = CapturingLog();
        var opener = new DesktopFolderOpener(log, [temp.Root], ["fake-open"]);
        Assert.Equal(ShareToolResult.Done, await opener.OpenFolderAsync(folder));
        // The opener has ended, so what it wrote is all there.
        Assert.Equal(["1", folder], File.ReadAllLines(output));
        Assert.False(File.Exists(temp.File("pwned")));
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "pwned2")));
        Assert.Empty(log.Captured);
    }

    [Fact]
    public async Task TheBrowserOpenerReceivesThePageAsExactlyOneArgument()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        using var temp = new TempFolder();
        var output = temp.File("args.txt");
        temp.Script("fake-open", $"printf '%s\\n' \"$#\" \"$1\" > '{output}'");
        using var log = CapturingLog();
        var opener = new DesktopFolderOpener(log, [temp.Root], ["fake-open"]);
        var page = new Uri("https://lb.example/players/" + Uri.EscapeDataString("x; touch pwned $(id) 'q'"));

        Assert.Equal(ShareToolResult.Done, await opener.OpenPageAsync(page));

        Assert.Equal(["1", page.AbsoluteUri], File.ReadAllLines(output));
        Assert.False(File.Exists(temp.File("pwned")));
        Assert.Empty(log.Captured);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("https://user:secret@lb.example/")]
    [InlineData("ftp://lb.example/")]
    public async Task OnlyAnHttpPageIsHandedToTheOpener(string address)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        using var temp = new TempFolder();
        var called = temp.File("called");
        temp.Script("fake-open", $"touch '{called}'");
        using var log = CapturingLog();

        var result = await new DesktopFolderOpener(log, [temp.Root], ["fake-open"], Plenty).OpenPageAsync(new Uri(address));

        Assert.Equal("that is not a web address", result.Problem);
        Assert.False(File.Exists(called));
        Assert.Equal(LogLevel.Error, Assert.Single(log.Captured).Level);
    }

    public static TheoryData<string, bool, string?> ClipboardRuns => new()
    {
        // What the clipboard tool does, whether it is given little time, and what the copy then reports.
        { "cat > /dev/null", false, null },
        { "exit 0", false, null },
        { "cat > /dev/null; exit 1", false, "fake-copy failed (exit code 1)" },
        { "echo 'Error: cannot open display' >&2; exit 1", false, "fake-copy failed (exit code 1)" },
        { Unstartable, false, "fake-copy could not be started" },
        { "exec sleep 60", true, "fake-copy did not finish" },
    };

    [Theory]
    [MemberData(nameof(ClipboardRuns))]
    public async Task ACopyHasWorkedOnlyWhenTheToolEndsWithExitCodeZero(string tool, bool shortPatience, string? problem)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        using var temp = new TempFolder();
        Helper(temp, "fake-copy", tool);
        using var log = CapturingLog();
        var clipboard = new DesktopClipboard(log, [temp.Root], [new ClipboardTool("fake-copy", [])], shortPatience ? Short : Plenty);
        var result = await clipboard.SetTextAsync("Zandrel 내 점수는 0점!!!");
        Assert.Equal(problem, result.Problem);
        Assert.Equal(problem is null ? 0 : 1, log.Captured.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public async Task AClipboardToolThatHangsIsStopped()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        using var temp = new TempFolder();
        var pidFile = temp.File("pid");
        temp.Script("fake-copy", $"echo $$ > '{pidFile}'; exec sleep 60");
        using var log = CapturingLog();
        var clipboard = new DesktopClipboard(log, [temp.Root], [new ClipboardTool("fake-copy", [])], Short);
        Assert.False((await clipboard.SetTextAsync("x")).Succeeded);
        var pid = File.ReadAllText(pidFile).Trim();
        // Stopped: gone, or a zombie until the runtime reaps it.
        var deadline = DateTime.UtcNow + Plenty;
        while (IsRunning(pid) && DateTime.UtcNow < deadline)
        {
            await Task.Delay(10);
        }
        Assert.False(IsRunning(pid), "the hung tool was left running");
    }

    public static TheoryData<string, bool, string?> OpenerRuns => new()
    {
        // What the opener does, whether it is given little time, and what the open then reports.
        { "exit 0", false, null },
        { "exit 4", false, "fake-open failed (exit code 4)" },
        { Unstartable, false, "fake-open could not be started" },
        // Still running when the wait runs out: an opener that keeps its file manager in the foreground.
        { "exec sleep 5", true, null },
    };

    [Theory]
    [MemberData(nameof(OpenerRuns))]
    public async Task AnOpenHasWorkedWhenTheOpenerEndsWithExitCodeZeroOrKeepsRunning(string tool, bool shortPatience, string? problem)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        using var temp = new TempFolder();
        Helper(temp, "fake-open", tool);
        using var log = CapturingLog();
        var opener = new DesktopFolderOpener(log, [temp.Root], ["fake-open"], shortPatience ? Short : Plenty);
        var result = await opener.OpenFolderAsync(temp.Root);
        Assert.Equal(problem, result.Problem);
        Assert.Equal(problem is null ? 0 : 1, log.Captured.Count(l => l.Level == LogLevel.Error));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("relative")]
    public async Task OnlyAFolderThatIsThereIsOpened(string which)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        using var temp = new TempFolder();
        var called = temp.File("called");
        temp.Script("fake-open", $"touch '{called}'");
        using var log = CapturingLog();
        var folder = which == "missing" ? temp.File("gone") : Path.GetRelativePath(Environment.CurrentDirectory, temp.Root);
        var result = await new DesktopFolderOpener(log, [temp.Root], ["fake-open"], Plenty).OpenFolderAsync(folder);
        Assert.Equal("the folder is not there", result.Problem);
        Assert.False(File.Exists(called));
        Assert.Equal(LogLevel.Error, Assert.Single(log.Captured).Level);
    }

    [Fact]
    public async Task WithoutAnOpenerOpeningIsOneErrorLine()
    {
        using var temp = new TempFolder();
        using var log = CapturingLog();
        var result = await new DesktopFolderOpener(log, [temp.Root], ["xdg-open"]).OpenFolderAsync(temp.Root);
        Assert.Equal("no file manager opener found (xdg-open)", result.Problem);
        Assert.Equal(LogLevel.Error, Assert.Single(log.Captured).Level);
    }

    public static TheoryData<string, byte[]> Encodings => new()
    {
        { "utf-8", [] },
        // Windows' clip: Unicode when the input opens with the byte order mark.
        { "utf-16", [0xFF, 0xFE] },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public async Task AClipboardToolGetsTheTextOnItsInputInItsEncodingAndItsArgumentsAsGiven(string encoding, byte[] byteOrderMark)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        using var temp = new TempFolder();
        var output = temp.File("clip.bin");
        var args = temp.File("args.txt");
        temp.Script("fake-copy", $"printf '%s\\n' \"$@\" > '{args}'; cat > '{output}'");
        using var log = CapturingLog();
        var text = "Zandrel 내 점수는 0점!!!\nGoogle PlayStore\nhttps://example.org/?a=1&b=$(x)";
        var inputEncoding = encoding == "utf-16" ? ClipboardTool.Utf16WithByteOrderMark : null;
        var clipboard = new DesktopClipboard(log, [temp.Root],
            [new ClipboardTool("missing-tool", []), new ClipboardTool("fake-copy", ["-selection", "clip board"], InputEncoding: inputEncoding)]);
        Assert.Equal(ShareToolResult.Done, await clipboard.SetTextAsync(text));
        var body = encoding == "utf-16" ? Encoding.Unicode.GetBytes(text) : Encoding.UTF8.GetBytes(text);
        Assert.Equal([.. byteOrderMark, .. body], File.ReadAllBytes(output));
        Assert.Equal(["-selection", "clip board"], File.ReadAllLines(args));
        Assert.Empty(log.Captured);
    }

    public static TheoryData<string[], string> MissingTools => new()
    {
        { ["xclip", "xsel", "wl-copy"], "no clipboard tool found (install xclip, xsel or wl-clipboard)" },
        { ["wl-copy", "xclip", "xsel"], "no clipboard tool found (install wl-clipboard, xclip or xsel)" },
        { ["pbcopy"], "no clipboard tool found (looked for pbcopy)" },
        { ["clip"], "no clipboard tool found (looked for clip)" },
    };

    [Theory]
    [MemberData(nameof(MissingTools))]
    public async Task WithoutAClipboardToolTheCopySaysWhatToInstall(string[] programs, string problem)
    {
        using var temp = new TempFolder();
        using var log = CapturingLog();
        var packages = new Dictionary<string, string> { ["xclip"] = "xclip", ["xsel"] = "xsel", ["wl-copy"] = "wl-clipboard" };
        var tools = programs.Select(p => new ClipboardTool(p, [], packages.GetValueOrDefault(p))).ToList();
        var result = await new DesktopClipboard(log, [temp.Root], tools).SetTextAsync("x");
        Assert.Equal(problem, result.Problem);
        Assert.Equal(LogLevel.Error, Assert.Single(log.Captured).Level);
    }

    [Fact]
    public void EachDesktopHasItsUsualClipboardTools()
    {
        var tools = DesktopClipboard.DefaultTools();
        if (OperatingSystem.IsWindows())
        {
            var clip = Assert.Single(tools);
            Assert.Equal("clip", clip.Program);
            Assert.Equal(ClipboardTool.Utf16WithByteOrderMark, clip.InputEncoding);
        }
        else if (OperatingSystem.IsMacOS())
        {
            Assert.Equal("pbcopy", Assert.Single(tools).Program);
        }
        else
        {
            Assert.Equal(["wl-clipboard", "xclip", "xsel"], tools.Select(t => t.Package!).Order());
            Assert.Contains(tools, t => t.Program == "xclip" && t.Arguments.SequenceEqual(["-selection", "clipboard"]));
            Assert.Contains(tools, t => t.Program == "xsel" && t.Arguments.SequenceEqual(["--clipboard", "--input"]));
            Assert.Contains(tools, t => t.Program == "wl-copy" && t.Arguments.Count == 0);
        }
    }

    [Fact]
    public void OnlyExecutableFilesInFullyQualifiedFoldersAreFound()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        using var temp = new TempFolder();
        var tool = temp.File("tool");
        File.WriteAllText(tool, "#!/bin/sh\n");
        File.SetUnixFileMode(tool, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Null(ShareCommandLine.Find("tool", [temp.Root]));
        File.SetUnixFileMode(tool, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Assert.Equal(tool, ShareCommandLine.Find("tool", [temp.File("missing"), temp.Root]));
        Assert.Null(ShareCommandLine.Find("tool", [Path.GetRelativePath(Environment.CurrentDirectory, temp.Root)]));
        Assert.Null(ShareCommandLine.Find("../tool", [temp.File("sub")]));
        Directory.CreateDirectory(temp.File("dir"));
        Assert.Null(ShareCommandLine.Find("dir", [temp.Root]));
    }

    private static DebugLog CapturingLog()
    {
        var log = new DebugLog();
        log.StartCapture();
        return log;
    }

    /// <summary>A helper program in the folder: a shell script with that body, or one that cannot be started.</summary>
    private static void Helper(TempFolder temp, string name, string body)
    {
        if (body != Unstartable)
        {
            temp.Script(name, body);
            return;
        }
        if (OperatingSystem.IsWindows())
        {
            throw new PlatformNotSupportedException("The helper programs are shell scripts.");
        }
        var path = temp.File(name);
        File.WriteAllText(path, "#!/no/such/interpreter\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static bool IsRunning(string pid)
    {
        try
        {
            // The third field of /proc/PID/stat is the state; Z is a zombie.
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            return stat[(stat.LastIndexOf(')') + 2)..][0] != 'Z';
        }
        catch (IOException)
        {
            return false;
        }
    }
}
