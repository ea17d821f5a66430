namespace Zandrel.SaveCrasher;

/// <summary>
/// A file of the data folder that the game writes safely and that a kill must never tear: the save file or the
/// progress file. A state of the file, and each write the child announces, is one line of text without line breaks,
/// so the parent can compare what it finds with what was written.
/// </summary>
public abstract class CrashedFile
{
    /// <summary>The files a run can kill children over, by the name <c>--file</c> takes.</summary>
    public static readonly IReadOnlyDictionary<string, CrashedFile> ByName = new Dictionary<string, CrashedFile>
    {
        [SaveCrashFile.Instance.Name] = SaveCrashFile.Instance,
        [ProgressCrashFile.Instance.Name] = ProgressCrashFile.Instance,
    };

    /// <summary>"save" or "progress".</summary>
    public abstract string Name { get; }

    /// <summary>The file's name in the data folder.</summary>
    public abstract string FileName { get; }

    /// <summary>Where the game would set the file aside had it found it unreadable.</summary>
    public abstract string SetAsidePath(string folder);

    public string TempPath(string folder) => Path.Combine(folder, FileName + ".tmp");

    /// <summary>Writes the worker's first file, through the game's own writer, before any child runs.</summary>
    public abstract void WriteFirst(string folder, int worker);

    /// <summary>The file's state, read the way the game reads it without changing the folder; false when it is unreadable.</summary>
    public abstract bool TryRead(string folder, out string state, out string failure);

    /// <summary>
    /// The states a kill may leave: after every announced write (<paramref name="written"/> in order), and after all but
    /// the last, starting from <paramref name="before"/>, the state the child loaded.
    /// </summary>
    public abstract (string Newest, string Previous) Expected(string before, IReadOnlyList<string> written);

    /// <summary>The child's side: starts from the game manager's loaded file, and makes and announces the writes.</summary>
    internal abstract ICrashWriter StartChild(Zandrel.Core.GameManager gm, int seed);
}

/// <summary>The child's writes of one <see cref="CrashedFile"/>.</summary>
internal interface ICrashWriter
{
    /// <summary>The state the game manager loaded when the child started.</summary>
    string Loaded { get; }

    /// <summary>The <paramref name="i"/>-th write: its announcement, and the action that writes it through the game.</summary>
    (string Announce, Action Write) Next(int i);
}
