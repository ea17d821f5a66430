using System.Text.Json.Serialization;

namespace Zandrel.Contracts.Wire;

/// <summary>The body of every error answer: HTTP status, a short code and a readable report text.</summary>
public sealed record ApiError(
    [property: JsonPropertyName("code")] int Code,
    [property: JsonPropertyName("error")] string Error,
    [property: JsonPropertyName("errorMessage")] string ErrorMessage);
