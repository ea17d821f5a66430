using System.Globalization;
using System.Text.RegularExpressions;
using Zandrel.Core;

namespace Zandrel.Tests.Reliability;

/// <summary>
/// The game's safe writes under SIGKILL: a child process writes changing records through the game manager in a loop
/// (whole save records to GameData.dat, or runs and stage clears of every mode to progress.json) and is killed at
/// random moments; after each kill the file must read as the state being written or the one before it, and the next
/// start must load it without setting anything aside. The bench command runs the same with a thousand kills.
/// </summary>
public sealed partial class SaveCrashTests : IDisposable
{
    private const int Kills = 40;
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("zandrel-savecrash-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Theory]
    [InlineData("save")]
    [InlineData("progress")]
    public void AKilledWriteLeavesTheStateBeingWrittenOrTheOneBefore_NeverATornFile(string file)
    {
        var (code, output) = SaveCrasherProcess.Run(
            "run", "--folder", _folder.FullName, "--file", file, "--kills", Kills.ToString(CultureInfo.InvariantCulture), "--workers", "4", "--seed", "20261222");

        Assert.True(code == 0, $"The crash run failed (exit code {code}):\n{output}");
        var summary = Summary().Match(output);
        Assert.True(summary.Success, "No summary line in:\n" + output);
        Assert.Equal(Kills, int.Parse(summary.Groups["kills"].Value, CultureInfo.InvariantCulture));
        Assert.Equal(Kills, int.Parse(summary.Groups["verified"].Value, CultureInfo.InvariantCulture));
        Assert.True(long.Parse(summary.Groups["records"].Value, CultureInfo.InvariantCulture) >= Kills, output);

        // What the crash run left behind reads back through the game's store as a record the children wrote.
        var folders = _folder.GetDirectories("worker-*");
        var cleared = 0;
        Assert.Equal(4, folders.Length);
        foreach (var folder in folders)
        {
            var read = new SaveFileStore(folder.FullName).Read();
            Assert.True(read.IsOk, $"{folder.Name}: {read.Status} {read.Failure}");
            Assert.False(read.Data.isGameStartedFirstTime);
            Assert.InRange(read.Data.hiStage, 1, 32);
            var errors = new List<string>();
            var progress = Progress.Load(folder.FullName, errors.Add);
            Assert.Empty(errors);
            Assert.False(File.Exists(progress.DamagedFilePath), folder.Name);
            cleared += ModeNames.All.Sum(m => Enumerable.Range(1, ProgressFormat.StageCount).Count(s => progress.IsCleared(m, s)));
        }
        // The children's records reached the files: stages cleared, not only the first file of each folder.
        Assert.True(file == "save" || cleared > 0, output);
    }

    [GeneratedRegex(@"^kills (?<kills>\d+), verified (?<verified>\d+), .* records announced (?<records>\d+),", RegexOptions.Multiline)]
    private static partial Regex Summary();
}
