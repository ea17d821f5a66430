using System.Text.Json.Serialization;

namespace Zandrel.Contracts.Wire;

/// <summary>One leaderboard row; <see cref="Position"/> counts from 0.</summary>
public sealed record PlayerLeaderboardEntry
{
    [JsonRequired]
    public string PlayerId { get; init; } = "";
    public string? DisplayName { get; init; }
    [JsonRequired]
    public int StatValue { get; init; }
    [JsonRequired]
    public int Position { get; init; }
    public PlayerProfileModel? Profile { get; init; }
    /// <summary>
    /// True when the server played the run behind this value again from its replay and it reached the value; false
    /// for a value that was posted without a proven run. Written only when true, so an unproven row reads as it always did.
    /// </summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public bool Verified { get; init; }
}
