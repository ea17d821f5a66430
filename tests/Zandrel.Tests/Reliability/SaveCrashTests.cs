using System.Globalization;
using System.Text.RegularExpressions;
using Zandrel.Core;

namespace Zandrel.Tests.Reliability;

/// <summary>
/// The game's save path under SIGKILL: a child process saves changing records through the game manager in a loop and
/// is killed at random moments; after each kill the file must decode to the record being written or the one before
/// it. The bench command runs the same with a thousand kills.
/// </summary>
public sealed partial class SaveCrashTests : IDisposable
{
    private const int Kills = 40;
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("zandrel-savecrash-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void AKilledSaveLeavesTheRecordBeingWrittenOrTheOneBefore_NeverATornFile()
    {
        var (code, output) = SaveCrasherProcess.Run(
            "run", "--folder", _folder.FullName, "--kills", Kills.ToString(CultureInfo.InvariantCulture), "--workers", "4", "--seed", "20261222");

        Assert.True(code == 0, $"The crash run failed (exit code {code}):\n{output}");
        var summary = Summary().Match(output);
        Assert.True(summary.Success, "No summary line in:\n" + output);
        Assert.Equal(Kills, int.Parse(summary.Groups["kills"].Value, CultureInfo.InvariantCulture));
        Assert.Equal(Kills, int.Parse(summary.Groups["verified"].Value, CultureInfo.InvariantCulture));
        Assert.True(long.Parse(summary.Groups["records"].Value, CultureInfo.InvariantCulture) >= Kills, output);

        // What the crash run left behind reads back through the game's store as a record the children wrote.
        var folders = _folder.GetDirectories("worker-*");
        Assert.Equal(4, folders.Length);
        foreach (var folder in folders)
        {
            var read = new SaveFileStore(folder.FullName).Read();
            Assert.True(read.IsOk, $"{folder.Name}: {read.Status} {read.Failure}");
            Assert.False(read.Data.isGameStartedFirstTime);
            Assert.InRange(read.Data.hiStage, 1, 32);
        }
    }

    [GeneratedRegex(@"^kills (?<kills>\d+), verified (?<verified>\d+), .* records announced (?<records>\d+),", RegexOptions.Multiline)]
    private static partial Regex Summary();
}
