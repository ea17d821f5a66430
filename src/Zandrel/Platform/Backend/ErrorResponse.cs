/*
 * Maps an error answer's camelCase keys, where the other messages use PascalCase; a missing code
 * reads as 0, missing texts as null.
 */
using System.Text.Json.Serialization;

namespace Zandrel.Platform.Backend;

/// <summary>The body of the backend's error answers.</summary>
internal sealed record ErrorResponse
{
    [JsonPropertyName("code")] public int Code { get; init; }
    [JsonPropertyName("error")] public string? Error { get; init; }
    [JsonPropertyName("errorMessage")] public string? ErrorMessage { get; init; }
}
