/*
 * Describes the player of a leaderboard row; null parts are left out of the JSON.
 */
namespace Zandrel.Backend.Wire;

internal sealed record PlayerProfileModel(string PlayerId, string? DisplayName, List<LocationModel>? Locations);
