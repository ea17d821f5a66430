/*
 * Tells the crash run how to seed the save file, read it back and judge it after a kill. The
 * parent side goes through SaveFileStore, while the child side uses Writer, which changes the live
 * GameManager and saves it. Both sides turn records into text with CrashRecord.Format, so states
 * compare as plain strings.
 */
using Zandrel.Core;

namespace Zandrel.SaveCrasher;

/// <summary>"GameData.dat": each write is a whole record saved through <see cref="GameManager.Save"/>.</summary>
public sealed class SaveCrashFile : CrashedFile
{
    public static readonly SaveCrashFile Instance = new();

    private SaveCrashFile()
    {
    }

    public override string Name => "save";

    public override string FileName => SaveFileStore.FileName;

    public override string SetAsidePath(string folder) => new SaveFileStore(folder).BadFilePath;

    public override void WriteFirst(string folder, int worker) => new SaveFileStore(folder).Write(First(worker));

    /// <summary>
    /// The first value counts down from -1: worker 0 gets -1 and worker 3 gets -4, so no two
    /// folders start with the same record.
    /// </summary>
    public static GameData First(int worker) => new(-1 - worker, true, false, 1);

    public override bool TryRead(string folder, out string state, out string failure)
    {
        var read = new SaveFileStore(folder).Read();
        state = read.IsOk ? CrashRecord.Format(read.Data) : string.Empty;
        failure = read.IsOk ? string.Empty : $"{read.Status} ({read.Failure})";
        return read.IsOk;
    }

    // Every save writes the whole record, so the file holds the last record announced or the one before it.
    public override (string Newest, string Previous) Expected(string before, IReadOnlyList<string> written) =>
        (written[^1], written.Count >= 2 ? written[^2] : before);

    internal override ICrashWriter StartChild(GameManager gm, int seed) => new Writer(gm, seed);

    private sealed class Writer(GameManager gm, int seed) : ICrashWriter
    {
        public string Loaded { get; } = CrashRecord.Format(gm.data ?? new GameData());

        public (string Announce, Action Write) Next(int i)
        {
            var record = CrashRecord.Make(seed, i);
            // Only the text is ready at once; the fields change and the save starts when the
            // caller runs the action, after announcing.
            return (CrashRecord.Format(record), () =>
            {
                gm.hiScore = record.hiScore;
                gm.isMusicOn = record.isMusicOn;
                gm.isGameStartedFirstTime = record.isGameStartedFirstTime;
                gm.hiStage = record.hiStage;
                gm.Save();
            }
            );
        }
    }
}
