using System.Diagnostics;
using Xunit.Abstractions;

namespace Zandrel.Tests.Reliability;

/// <summary>
/// A tmpfs of a few kilobytes mounted for one test, to make a disk that fills up or turns read-only under the game.
/// Mounting needs root (CI runs as root). <see cref="Dispose"/> unmounts it and removes the mount point.
/// </summary>
internal sealed class TinyDisk : IDisposable
{
    private readonly string _mountPoint;
    private bool _mounted;

    private TinyDisk(string mountPoint) => _mountPoint = mountPoint;

    public string Path => _mountPoint;

    public string FillerPath => System.IO.Path.Combine(_mountPoint, "filler");

    /// <summary>Mounts a new tmpfs of <paramref name="kilobytes"/> KiB; null with the reason when that cannot be done here.</summary>
    public static TinyDisk? TryMount(int kilobytes, out string whyNot)
    {
        if (!OperatingSystem.IsLinux())
        {
            whyNot = "a tmpfs can only be mounted on Linux";
            return null;
        }
        if (!Environment.IsPrivilegedProcess)
        {
            whyNot = "mounting a tmpfs needs root, and the tests do not run as root";
            return null;
        }
        var disk = new TinyDisk(Directory.CreateTempSubdirectory("zandrel-tinydisk-").FullName);
        var (code, output) = RunMount("-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0755", "tmpfs", disk._mountPoint);
        if (code != 0)
        {
            Directory.Delete(disk._mountPoint);
            whyNot = $"mount -t tmpfs failed with exit code {code}: {output.Trim()}";
            return null;
        }
        disk._mounted = true;
        whyNot = string.Empty;
        return disk;
    }

    /// <summary>Mounts a tiny disk, or says why not: a failed test on CI (CI=true), else null and a note in the output.</summary>
    public static TinyDisk? MountOrExplain(ITestOutputHelper output, int kilobytes = 64)
    {
        var disk = TryMount(kilobytes, out var whyNot);
        if (disk is not null)
        {
            return disk;
        }
        var message = $"This test needs a tiny tmpfs of its own, and {whyNot}.";
        Assert.False(string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase),
            message + " CI runs the tests as root, where it must work.");
        output.WriteLine(message + " Not run here; run the tests as root (as CI does) to run it.");
        return null;
    }

    /// <summary>Fills the disk with a filler file until a write fails for want of space.</summary>
    public void FillUp()
    {
        var chunk = new byte[512];
        using var filler = new FileStream(FillerPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        try
        {
            while (true)
            {
                filler.Write(chunk);
            }
        }
        catch (IOException)
        {
            // ENOSPC: the disk is full.
        }
    }

    public void Free() => File.Delete(FillerPath);

    public void MakeReadOnly() => Remount("ro");

    public void MakeWritable() => Remount("rw");

    private void Remount(string mode)
    {
        var (code, output) = RunMount("-o", "remount," + mode, _mountPoint);
        Assert.True(code == 0, $"mount -o remount,{mode} {_mountPoint} failed ({code}): {output}");
    }

    public void Dispose()
    {
        if (_mounted)
        {
            _mounted = false;
            var (code, _) = Run("umount", _mountPoint);
            if (code != 0)
            {
                // Something still holds a file open there: detach it now, it goes when the file is closed.
                Run("umount", "-l", _mountPoint);
            }
        }
        try
        {
            Directory.Delete(_mountPoint, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static (int Code, string Output) RunMount(params string[] args) => Run("mount", args);

    private static (int Code, string Output) Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        try
        {
            using var process = Process.Start(info)!;
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEnd();
            process.WaitForExit();
            return (process.ExitCode, stdout.Result + stderr);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, $"{program} could not be started: {e.Message}");
        }
    }
}
