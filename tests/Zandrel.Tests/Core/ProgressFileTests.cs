/*
 * Checks the Progress class against real files: what it stores and reads back, what it does with a
 * damaged file, and what remains when a write fails. Each test calls Load, which reads the folder
 * afresh and sends error text to _errors; a second Load stands for the next start of the game.
 * xUnit creates a new instance for each test, so folder and error list are never shared. The stars
 * rule at the end needs no file.
 */
using System.Text;
using Zandrel.Core;
using Zandrel.Quiz;
using Zandrel.TestSupport;

namespace Zandrel.Tests.Core;

/// <summary>The progress file beside the save: its round trip, damaged files, failed writes and the stars rule.</summary>
public sealed class ProgressFileTests : IDisposable
{
    private readonly string _folder = TempFolder.Create("zandrel-progress-file-");
    private readonly List<string> _errors = [];

    private string FilePath => Path.Combine(_folder, Progress.FileName);

    private Progress Load() => Progress.Load(_folder, _errors.Add);

    [Fact]
    public void BestsAndStagesOfEveryModeComeBackFromTheFile()
    {
        var first = Load();
        // Loading alone writes nothing; the file appears with the first record.
        Assert.False(File.Exists(FilePath));
        // A score of 0 does not beat the starting best of 0, so it is no record.
        Assert.False(first.RecordTimeAttack(MathsType.addition, 0, 1));
        Assert.True(first.RecordTimeAttack(MathsType.division, 57, 6));
        // False because 40 does not beat 57, yet stage 9 is further than 6 and is kept: the pair
        // read back is (57, 9).
        Assert.False(first.RecordTimeAttack(MathsType.division, 40, 9));
        Assert.True(first.RecordStageClear(MathsType.mix, 1, 12, 2));
        // The result tells only of the score: 9 does not beat 12, but the 3 stars are kept. The
        // next clear raises the score to 15 with 1 star, so the stage ends at 15 and 3.
        Assert.False(first.RecordStageClear(MathsType.mix, 1, 9, 3));
        Assert.True(first.RecordStageClear(MathsType.mix, 1, 15, 1));
        Assert.True(first.RecordStageClear(MathsType.mix, 32, 30, 3));

        var again = Load();

        Assert.Empty(_errors);
        Assert.Equal((57, 9), (again.BestTimeAttack(MathsType.division), again.BestTimeAttackStage(MathsType.division)));
        Assert.Equal((0, 0), (again.BestTimeAttack(MathsType.addition), again.BestTimeAttackStage(MathsType.subtraction)));
        // The best score and the most stars are kept apart: neither run's worse half wins.
        Assert.Equal(new StageProgress(true, 15, 3), again.Stage(MathsType.mix, 1));
        Assert.Equal(new StageProgress(true, 30, 3), again.Stage(MathsType.mix, 32));
        Assert.Equal(StageProgress.None, again.Stage(MathsType.mix, 2));
        // Clearing stage 1 opens stage 2. Stage 3 stays shut although stage 32 is cleared, so a
        // stage further on does not open the ones before it.
        Assert.Equal([true, true, false], new[] { 1, 2, 3 }.Select(s => again.IsOpenByProgress(MathsType.mix, s)));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    /// <summary>
    /// Most entries are valid JSON that breaks a single rule: version 1 only, whole numbers that
    /// are not negative, known modes, stages up to 32, at most 3 stars, and none on a stage not
    /// cleared. The huge score is too big even for 64 bits. The byte 0xF4 starts a longer UTF-8
    /// sequence, but a plain "t" follows it.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "empty", [] },
        { "truncated", Encoding.UTF8.GetBytes("""{ "version": 1, "modes": { "addition": { "bestScore": 4""") },
        { "not JSON", Encoding.UTF8.GetBytes("GameData\0\u0001 not json") },
        { "a list", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "no version", Encoding.UTF8.GetBytes("""{ "modes": {} }""") },
        { "a later version", Encoding.UTF8.GetBytes("""{ "version": 2, "modes": {} }""") },
        { "score as text", Encoding.UTF8.GetBytes("""{ "version": 1, "modes": { "addition": { "bestScore": "40", "bestStage": 1, "stages": {} } } }""") },
        { "huge score", Encoding.UTF8.GetBytes("""{ "version": 1, "modes": { "addition": { "bestScore": 99999999999999999999, "bestStage": 1, "stages": {} } } }""") },
        { "fractional stage", Encoding.UTF8.GetBytes("""{ "version": 1, "modes": { "addition": { "bestScore": 1, "bestStage": 1.5, "stages": {} } } }""") },
        { "negative score", Encoding.UTF8.GetBytes("""{ "version": 1, "modes": { "addition": { "bestScore": -3, "bestStage": 1, "stages": {} } } }""") },
        { "unknown mode", Encoding.UTF8.GetBytes("""{ "version": 1, "modes": { "powers": { "bestScore": 1, "bestStage": 1, "stages": {} } } }""") },
        { "stage 33", Encoding.UTF8.GetBytes("""{ "version": 1, "modes": { "mix": { "bestScore": 0, "bestStage": 0, "stages": { "33": { "cleared": true, "bestScore": 1, "stars": 1 } } } } }""") },
        { "negative stars", Encoding.UTF8.GetBytes("""{ "version": 1, "modes": { "mix": { "bestScore": 0, "bestStage": 0, "stages": { "1": { "cleared": true, "bestScore": 1, "stars": -1 } } } } }""") },
        { "four stars", Encoding.UTF8.GetBytes("""{ "version": 1, "modes": { "mix": { "bestScore": 0, "bestStage": 0, "stages": { "1": { "cleared": true, "bestScore": 1, "stars": 4 } } } } }""") },
        { "stars uncleared", Encoding.UTF8.GetBytes("""{ "version": 1, "modes": { "mix": { "bestScore": 0, "bestStage": 0, "stages": { "1": { "cleared": false, "bestScore": 0, "stars": 2 } } } } }""") },
        { "a name not UTF-8", [.. Encoding.UTF8.GetBytes("""{ "version": 1, "modes": { "sub"""), 0xF4, .. Encoding.UTF8.GetBytes("""traction": { "bestScore": 1, "bestStage": 1, "stages": {} } } }""")] },
        { "cleared as 1", Encoding.UTF8.GetBytes("""{ "version": 1, "modes": { "mix": { "bestScore": 0, "bestStage": 0, "stages": { "1": { "cleared": 1, "bestScore": 1, "stars": 1 } } } } }""") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsSetAsideWithOneErrorAndProgressStartsFromEmpty(string kind, byte[] bytes)
    {
        File.WriteAllBytes(FilePath, bytes);

        var progress = Load();

        var error = Assert.Single(_errors);
        Assert.Contains("is damaged", error, StringComparison.Ordinal);
        // The damaged bytes are kept unchanged under another name, so nothing the player had is
        // lost.
        Assert.Equal(bytes, File.ReadAllBytes(FilePath + ".damaged"));
        Assert.Equal((0, StageProgress.None), (progress.BestTimeAttack(MathsType.addition), progress.Stage(MathsType.mix, 1)));
        // The fresh file reads back cleanly, and a record after it lands.
        Assert.True(progress.RecordStageClear(MathsType.mix, 1, 5, 2));
        Assert.Equal(new StageProgress(true, 5, 2), Load().Stage(MathsType.mix, 1));
        // Still one error after the second Load, so the new file was accepted. Assert.True is used
        // because it can name the failing case.
        Assert.True(_errors.Count == 1, kind);
    }

    [Fact]
    public void AWriteThatCannotHappenKeepsTheLastFileWhole()
    {
        var progress = Load();
        progress.RecordTimeAttack(MathsType.subtraction, 20, 3);
        // The state on disk after the last good write, with a best of 20.
        var before = File.ReadAllBytes(FilePath);
        // A folder where the temporary file would go makes every later write fail before the old file is touched.
        Directory.CreateDirectory(FilePath + ".tmp");

        // A new best is reported even though it cannot be stored: memory holds 30 while the file
        // keeps 20.
        Assert.True(progress.RecordTimeAttack(MathsType.subtraction, 30, 4));

        Assert.Contains("Could not write the progress file", Assert.Single(_errors), StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.Equal(30, progress.BestTimeAttack(MathsType.subtraction));
        Directory.Delete(FilePath + ".tmp");
        // Only what reached the disk comes back, so the 30 is gone after a reload.
        Assert.Equal(20, Load().BestTimeAttack(MathsType.subtraction));
    }

    /// <summary>
    /// Three stars need no wrong answer and a bar above half; exactly 0.5 gives two. One or two
    /// wrong answers give two stars, even with a full bar. Three or more give one, the least a
    /// clear can earn.
    /// </summary>
    [Theory]
    [InlineData(0, 1.0f, 3)]
    [InlineData(0, 0.51f, 3)]
    [InlineData(0, 0.5f, 2)]
    [InlineData(0, 0.1f, 2)]
    [InlineData(1, 1.0f, 2)]
    [InlineData(2, 0.9f, 2)]
    [InlineData(3, 1.0f, 1)]
    [InlineData(12, 0f, 1)]
    public void StarsCountTheWrongAnswersAndTheBarAtTheClear(int wrong, float bar, int stars) =>
        Assert.Equal(stars, StageStars.For(wrong, bar));

    /// <summary>
    /// xUnit calls this after each test. A folder that is still in use is left behind, so the
    /// cleanup does not fail a test that passed.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
