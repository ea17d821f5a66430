using Zandrel.Services.Backend;

namespace Zandrel.Services.Backend;

/// <summary>The leaderboard component as the game state sees it: post a score, show or hide the board.</summary>
public interface ILeaderboardPanel
{
    void SetStats(int _stat, bool isShowLeaderboard);

    void ShowLeaderboard();

    void HideLeaderboard();

    /// <summary>Fetches the board again for the panel in view, and shows it from the top.</summary>
    void RefreshLeaderboard();
}
