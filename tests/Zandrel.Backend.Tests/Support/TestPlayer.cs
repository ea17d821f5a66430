/*
 * Lets a test act as one logged-in player, posting scores to the HighScore_ta board and reading it
 * through that player's own client. Each call is asserted to have succeeded before its method
 * returns, so a refusal fails the test with the result's text. A test that expects a refusal has
 * to use Client directly.
 */
using Zandrel.Contracts.Wire;
using Zandrel.Desktop.Services.Backend;

namespace Zandrel.Backend.Tests.Support;

/// <summary>A device account that has logged in; <see cref="Client"/> holds its session.</summary>
internal sealed record TestPlayer(GameBackendHttpClient Client, string AccountId, string DeviceCredential, string PlayerId, string SessionTicket)
{
    /// <summary>
    /// Replaces the text a record generates, which would print the device credential and session
    /// ticket into test output.
    /// </summary>
    public override string ToString() => $"TestPlayer {{ PlayerId = {PlayerId} }}";

    public async Task PostAsync(int value)
    {
        var result = await Client.UpdatePlayerStatisticsAsync(new UpdatePlayerStatisticsRequest
        {
            Statistics = [new StatisticUpdate { StatisticName = "HighScore_ta", Value = value }],
        });
        Assert.True(result.Succeeded, result.ToString());
    }

    /// <summary>
    /// Null constraints ask for display names and locations, not for a request without constraints.
    /// </summary>
    public async Task<List<PlayerLeaderboardEntry>> BoardAsync(int start = 0, int count = 20, PlayerProfileViewConstraints? constraints = null)
    {
        var result = await Client.GetLeaderboardAsync(new GetLeaderboardRequest
        {
            StatisticName = "HighScore_ta",
            StartPosition = start,
            MaxResultsCount = count,
            ProfileConstraints = constraints ?? new PlayerProfileViewConstraints { ShowDisplayName = true, ShowLocations = true },
        });
        Assert.True(result.Succeeded, result.ToString());
        return result.Value.Leaderboard;
    }

    /// <summary>The top <paramref name="count"/> and the player's own entry, as the game asks for them.</summary>
    public async Task<GetLeaderboardResult> BoardWithOwnEntryAsync(int count = 20)
    {
        // StartPosition keeps its default of 0, so the page starts at the top wherever the
        // player's own entry stands.
        var result = await Client.GetLeaderboardAsync(new GetLeaderboardRequest
        {
            StatisticName = "HighScore_ta",
            MaxResultsCount = count,
            ProfileConstraints = new PlayerProfileViewConstraints { ShowDisplayName = true, ShowLocations = true },
            IncludeCallerEntry = true,
        });
        Assert.True(result.Succeeded, result.ToString());
        return result.Value;
    }
}
