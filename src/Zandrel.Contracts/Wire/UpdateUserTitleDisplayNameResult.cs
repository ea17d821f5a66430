using System.Text.Json.Serialization;

namespace Zandrel.Contracts.Wire;

/// <summary>The display name as the backend stored it.</summary>
public sealed record UpdateUserTitleDisplayNameResult
{
    [JsonRequired]
    public string DisplayName { get; init; } = "";
}
