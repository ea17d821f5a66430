using System.Text.Json.Serialization;

namespace Zandrel.Contracts.Wire;

/// <summary>
/// The JSON of the wire, for the game's client and the server alike: property names as declared (PascalCase), matched
/// without regard to case on input, numbers only as JSON numbers, no duplicate properties, nulls left out of what is
/// written, a null only where the record allows one, at most 16 levels deep.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.Unspecified,
    PropertyNameCaseInsensitive = true,
    NumberHandling = JsonNumberHandling.Strict,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    AllowDuplicateProperties = false,
    RespectNullableAnnotations = true,
    MaxDepth = 16)]
[JsonSerializable(typeof(ApiError))]
[JsonSerializable(typeof(CreateDeviceAccountRequest))]
[JsonSerializable(typeof(CreateDeviceAccountResult))]
[JsonSerializable(typeof(GetServerAuthCodeRequest))]
[JsonSerializable(typeof(GetServerAuthCodeResult))]
[JsonSerializable(typeof(LoginWithGoogleAccountRequest))]
[JsonSerializable(typeof(LoginResult))]
[JsonSerializable(typeof(UpdateUserTitleDisplayNameRequest))]
[JsonSerializable(typeof(UpdateUserTitleDisplayNameResult))]
[JsonSerializable(typeof(AddOrUpdateContactEmailRequest))]
[JsonSerializable(typeof(AddOrUpdateContactEmailResult))]
[JsonSerializable(typeof(UpdatePlayerStatisticsRequest))]
[JsonSerializable(typeof(UpdatePlayerStatisticsResult))]
[JsonSerializable(typeof(GetLeaderboardRequest))]
[JsonSerializable(typeof(GetLeaderboardResult))]
[JsonSerializable(typeof(SubmitReplayRequest))]
[JsonSerializable(typeof(SubmitReplayResult))]
[JsonSerializable(typeof(EmptyRequest))]
[JsonSerializable(typeof(AnalyticsIdResult))]
[JsonSerializable(typeof(AnalyticsEventsRequest))]
[JsonSerializable(typeof(AnalyticsEventsResult))]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(Dictionary<string, double>))]
public sealed partial class WireJsonContext : JsonSerializerContext
{
}
