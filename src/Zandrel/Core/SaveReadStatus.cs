namespace Zandrel.Core;

/// <summary>What reading the save file found.</summary>
public enum SaveReadStatus
{
    /// <summary>There is no save file (or no folder to hold it).</summary>
    Missing,

    /// <summary>A file is there but could not be opened or does not hold a save record.</summary>
    Unreadable,

    /// <summary>The file holds a save record.</summary>
    Ok,
}
