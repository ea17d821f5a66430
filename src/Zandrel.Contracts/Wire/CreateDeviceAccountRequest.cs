namespace Zandrel.Contracts.Wire;

/// <summary>POST /Identity/CreateDeviceAccount.</summary>
public sealed record CreateDeviceAccountRequest
{
    public string? TitleId { get; init; }
    /// <summary>Two-letter region the device reports; absent when unknown, empty when reported without a country.</summary>
    public string? Country { get; init; }
    public string? DeviceName { get; init; }
}
