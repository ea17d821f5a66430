using System.Text.Json.Serialization;

namespace Zandrel.Contracts.Wire;

/// <summary>A new device account. The credential is handed out only this once; keep it secret.</summary>
public sealed record CreateDeviceAccountResult
{
    [JsonRequired]
    public string AccountId { get; init; } = "";
    [JsonRequired]
    public string DeviceCredential { get; init; } = "";

    public override string ToString() => $"CreateDeviceAccountResult {{ AccountId = {AccountId}, DeviceCredential = <hidden> }}";
}
