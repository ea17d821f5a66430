namespace Zandrel.Online;

/// <summary>What the ranking panel knows of its rows, and so what it says while it shows none.</summary>
public enum LeaderboardStatus
{
    /// <summary>A fetch (or the login before it) is still out.</summary>
    Loading,

    /// <summary>The last fetch answered.</summary>
    Answered,

    /// <summary>The last fetch failed, or there is no backend login to fetch with.</summary>
    Offline,
}
