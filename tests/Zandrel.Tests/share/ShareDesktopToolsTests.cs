/*
 * Checks how the desktop folder opener and clipboard find and start outside programs, using small
 * shell scripts in a temporary folder as the programs. The scripts write down the arguments and
 * input they received, and the tests wait for those files because the program runs on its own
 * after the call returns. Failures are read from a DebugLog that captures lines from its creation.
 * Tests that need scripts or Unix file modes return early on Windows.
 */
using System.Text;
using Zandrel.Engine;
using Zandrel.Platform;

namespace Zandrel.Tests.Share;

public sealed class ShareDesktopToolsTests
{
    /// <summary>
    /// Spaces, both kinds of quotes, shell operators and Korean letters: anything that splitting or
    /// quoting a command line could change.
    /// </summary>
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
        // The folder goes through ArgumentList, which needs no quoting by the caller. Arguments
        // stays empty because Process refuses to start when both are filled.
        Assert.Equal([folder], info.ArgumentList);
        Assert.Equal(string.Empty, info.Arguments);
    }

    [Fact]
    public void AnOpenerReceivesTheFolderAsExactlyOneArgument()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        using var temp = new ShareTempFolder();
        var output = temp.File("args.txt");
        // If a shell read this name, the semicolon and the $(...) would run touch and leave files
        // behind, which the checks below look for.
        var folder = temp.File("shots; touch pwned $(touch pwned2) 'x'");
        Directory.CreateDirectory(folder);
        // Writes the argument count and then the first argument, so a folder split at its spaces
        // would give a number above 1.
        Script(temp, "fake-open", $"printf '%s\\n' \"$#\" \"$1\" > '{output}'");
        using var log = CapturingLog();
        var opener = new DesktopFolderOpener(log, [temp.Path], ["fake-open"]);
        Assert.True(opener.OpenFolder(folder));
        Assert.Equal(["1", folder], WaitForLines(output));
        Assert.False(File.Exists(temp.File("pwned")));
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "pwned2")));
        Assert.Empty(log.Captured);
    }

    [Fact]
    public void WithoutAnOpenerOpeningIsOneErrorLine()
    {
        using var temp = new ShareTempFolder();
        using var log = CapturingLog();
        // The temporary folder is the only place searched and holds no program, so the result does
        // not depend on what the machine has installed.
        Assert.False(new DesktopFolderOpener(log, [temp.Path]).OpenFolder(temp.Path));
        var line = Assert.Single(log.Captured);
        Assert.Equal(LogLevel.Error, line.Level);
    }

    [Fact]
    public void AClipboardToolGetsTheTextOnItsInputAsUtf8()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        using var temp = new ShareTempFolder();
        var output = temp.File("clip.bin");
        var args = temp.File("args.txt");
        // The input is collected under a .part name and renamed when complete, so once the output
        // file exists it can be read whole.
        Script(temp, "fake-copy", $"printf '%s\\n' \"$@\" > '{args}'; cat > '{output}.part' && mv '{output}.part' '{output}'");
        using var log = CapturingLog();
        var text = "Zandrel 내 점수는 0점!!!\nGoogle PlayStore\nhttps://example.org/?a=1&b=$(x)";
        // The first tool does not exist and is passed over without an error line; the second has
        // an argument with a space, which must arrive in one piece.
        var clipboard = new DesktopClipboard(log, [temp.Path], [new ClipboardTool("missing-tool", []), new ClipboardTool("fake-copy", ["-selection", "clip board"])]);
        Assert.True(clipboard.SetText(text));
        WaitForFile(output);
        Assert.Equal(Encoding.UTF8.GetBytes(text), File.ReadAllBytes(output));
        Assert.Equal(["-selection", "clip board"], WaitForLines(args));
        Assert.Empty(log.Captured);
    }

    [Fact]
    public void AToolThatFailsIsOneErrorLineWhenItEnds()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        using var temp = new ShareTempFolder();
        // Reads all its input before failing, so the only thing that goes wrong is the exit code.
        Script(temp, "failing-copy", "cat > /dev/null; exit 3");
        using var log = CapturingLog();
        // True means the tool was started and given the text; its failure is known only when it
        // ends, hence the wait for the log.
        Assert.True(new DesktopClipboard(log, [temp.Path], [new ClipboardTool("failing-copy", [])]).SetText("x"));
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (log.Captured.Count == 0 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(20);
        }
        var line = Assert.Single(log.Captured);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("exit code 3", line.Text);
    }

    [Fact]
    public void WithoutAClipboardToolCopyingIsOneErrorLine()
    {
        using var temp = new ShareTempFolder();
        using var log = CapturingLog();
        Assert.False(new DesktopClipboard(log, [temp.Path]).SetText("x"));
        Assert.Equal(LogLevel.Error, Assert.Single(log.Captured).Level);
    }

    [Fact]
    public void OnlyExecutableFilesInFullyQualifiedFoldersAreFound()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        using var temp = new ShareTempFolder();
        var tool = temp.File("tool");
        File.WriteAllText(tool, "#!/bin/sh\n");
        // Without the execute permission the file is not accepted, although its name and folder
        // match.
        File.SetUnixFileMode(tool, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Null(ShareCommandLine.Find("tool", [temp.Path]));
        File.SetUnixFileMode(tool, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // A folder that does not exist is skipped and the search goes on to the next.
        Assert.Equal(tool, ShareCommandLine.Find("tool", [temp.File("missing"), temp.Path]));
        // The relative path leads to the same executable, so it is refused for its form alone.
        Assert.Null(ShareCommandLine.Find("tool", [Path.GetRelativePath(Environment.CurrentDirectory, temp.Path)]));
        // Joined together, sub/../tool would name the executable above, yet a name that climbs out
        // of its folder is not found.
        Assert.Null(ShareCommandLine.Find("../tool", [temp.File("sub")]));
        Directory.CreateDirectory(temp.File("dir"));
        // A directory may carry execute permission too, so the name must also belong to a file.
        Assert.Null(ShareCommandLine.Find("dir", [temp.Path]));
    }

    private static DebugLog CapturingLog()
    {
        var log = new DebugLog();
        log.StartCapture();
        return log;
    }

    private static void Script(ShareTempFolder temp, string name, string body)
    {
        if (OperatingSystem.IsWindows())
        {
            throw new PlatformNotSupportedException("The helper scripts are shell scripts.");
        }
        var path = temp.File(name);
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>
    /// Polls every 20 ms for up to 20 s, then fails with a clear message instead of hanging.
    /// </summary>
    private static void WaitForFile(string path)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!File.Exists(path) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(20);
        }
        Assert.True(File.Exists(path), "the helper program wrote nothing");
    }

    private static string[] WaitForLines(string path)
    {
        WaitForFile(path);
        // The script writes the file in one go, but it may still be closing it.
        for (var i = 0; i < 100; i++)
        {
            var text = File.ReadAllText(path);
            if (text.EndsWith('\n'))
            {
                // Drops the final line break before splitting, so "1\n/tmp/a\n" gives two entries
                // and no empty third.
                return text[..^1].Split('\n');
            }
            Thread.Sleep(20);
        }
        // After 100 tries the text is returned as it stands, so the caller's comparison fails and
        // shows what was written.
        return File.ReadAllText(path).Split('\n');
    }
}
