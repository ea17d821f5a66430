namespace Zandrel.Online;

/// <summary>What the status chip tells the player about the leaderboard connection.</summary>
public enum OnlineStatus
{
    /// <summary>Nothing worth saying: signed in and every score posted. The chip is hidden.</summary>
    None,

    /// <summary>The sign-in and the backend login are still going (shown once they take a while).</summary>
    SigningIn,

    /// <summary>The backend cannot be reached, the sign-in failed, or a score waits in the data folder.</summary>
    Offline,

    /// <summary>A score that had to wait has just been posted (shown for a few seconds).</summary>
    Posted,
}
