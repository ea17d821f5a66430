using System.Diagnostics;
using System.Reflection;

namespace Zandrel.Bench;

/// <summary>
/// The Linux build a player installs (native code): the archive `bash tools/release.sh linux-x64` writes to dist/,
/// unpacked into a temporary folder as the player would. The archive is made with that script (so with its publish
/// settings) when it is missing or older than the sources; without clang and zlib it cannot be made, and the figures
/// that need it say so in one row.
/// </summary>
internal static class ReleaseBuild
{
    private static readonly Lazy<(string? Executable, string Reason)> Unpacked = new(Prepare);

    /// <summary>The unpacked `zandrel` executable, or null with <see cref="Reason"/> saying why there is none.</summary>
    public static string? Executable => Unpacked.Value.Executable;

    /// <summary>Why there is no executable (empty when there is one).</summary>
    public static string Reason => Unpacked.Value.Reason;

    /// <summary>The row that stands for the installed build's figures when it could not be made.</summary>
    public static Figure NotBuilt(string what) => new($"{what}, installed build: not built ({Reason})", double.NaN, "");

    private static (string? Executable, string Reason) Prepare()
    {
        var root = RepositoryRoot();
        if (root is null)
        {
            return (null, "the repository is not found above " + AppContext.BaseDirectory);
        }
        var version = typeof(ReleaseBuild).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";
        var name = $"zandrel-{version}-linux-x64";
        var archive = Path.Combine(root, "dist", name + ".tar.gz");
        var newestSource = NewestSource(root);
        if (!File.Exists(archive) || File.GetLastWriteTimeUtc(archive) < newestSource)
        {
            if (!HasClang())
            {
                return (null, "the native compile needs clang and zlib: apt-get install clang zlib1g-dev");
            }
            Console.Error.WriteLine($"Making {Path.GetRelativePath(root, archive)} (bash tools/release.sh linux-x64, a minute or two)...");
            if (Run(root, "bash", "tools/release.sh", "linux-x64") != 0 || !File.Exists(archive))
            {
                return (null, "bash tools/release.sh linux-x64 failed");
            }
        }
        var folder = Directory.CreateTempSubdirectory("zandrel-bench-release-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => TryDelete(folder);
        if (Run(root, "tar", "-C", folder, "-xzf", archive) != 0)
        {
            return (null, $"{archive} could not be unpacked");
        }
        var exe = Path.Combine(folder, name, "zandrel");
        return File.Exists(exe) ? (exe, string.Empty) : (null, $"{archive} holds no {name}/zandrel");
    }

    private static string? RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Zandrel.slnx")))
            {
                return dir.FullName;
            }
        }
        return null;
    }

    /// <summary>The last change to what goes into the game: its sources, project files and assets.</summary>
    private static DateTime NewestSource(string root)
    {
        var newest = DateTime.MinValue;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "src"), "*", SearchOption.AllDirectories))
        {
            var parts = file.Split(Path.DirectorySeparatorChar);
            if (parts.Contains("bin") || parts.Contains("obj"))
            {
                continue;
            }
            var written = File.GetLastWriteTimeUtc(file);
            newest = written > newest ? written : newest;
        }
        foreach (var file in new[] { "Directory.Build.props", "Directory.Build.targets", "Directory.Packages.props", "tools/release.sh" })
        {
            var path = Path.Combine(root, file);
            if (File.Exists(path) && File.GetLastWriteTimeUtc(path) > newest)
            {
                newest = File.GetLastWriteTimeUtc(path);
            }
        }
        return newest;
    }

    private static bool HasClang() =>
        File.Exists("/usr/include/zlib.h")
        && (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, "clang")));

    private static int Run(string workingDirectory, string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, WorkingDirectory = workingDirectory };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{program} could not be started.");
        process.WaitForExit();
        return process.ExitCode;
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
