using System.Text.Json.Serialization;

namespace Zandrel.Platform.Backend;

/// <summary>JSON of the game backend's wire: PascalCase names, nulls left out of requests.</summary>
[JsonSourceGenerationOptions(
    PropertyNameCaseInsensitive = true,
    NumberHandling = JsonNumberHandling.Strict,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(ErrorResponse))]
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
[JsonSerializable(typeof(AnalyticsIdResult))]
[JsonSerializable(typeof(AnalyticsEventsRequest))]
[JsonSerializable(typeof(AnalyticsEventsResult))]
[JsonSerializable(typeof(EmptyRequest))]
internal sealed partial class GameBackendJsonContext : JsonSerializerContext
{
}
