namespace Zandrel.Engine.Widgets.ListView;

/// <summary>What a scrolling list does at its two ends.</summary>
public enum ScrollBounds
{
    /// <summary>A drag may pull past an end against a growing resistance; let go, the list springs back.</summary>
    Elastic,
    /// <summary>The list stops dead at either end.</summary>
    Hard,
}
