namespace Zandrel.Engine.Widgets.ListView;

/// <summary>What a list view reads from the row store bound to it.</summary>
internal interface IItemSource
{
    int Count { get; }

    /// <summary>Raised by every edit, so the view notices edits that were never announced.</summary>
    int Version { get; }

    bool KeepVelocityOnCountChange { get; }
}
