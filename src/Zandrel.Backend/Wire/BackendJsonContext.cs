using System.Text.Json.Serialization;

namespace Zandrel.Backend.Wire;

/// <summary>
/// JSON of the wire: property names as declared (PascalCase), matched without regard to case on input,
/// numbers only as JSON numbers, no duplicate properties, nulls left out of answers.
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
[JsonSerializable(typeof(EmptyResult))]
[JsonSerializable(typeof(UpdatePlayerStatisticsRequest))]
[JsonSerializable(typeof(GetLeaderboardRequest))]
[JsonSerializable(typeof(GetLeaderboardResult))]
[JsonSerializable(typeof(AnalyticsEventsRequest))]
[JsonSerializable(typeof(AnalyticsEventsResult))]
[JsonSerializable(typeof(AnalyticsIdResult))]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(Dictionary<string, double>))]
internal sealed partial class BackendJsonContext : JsonSerializerContext
{
}
