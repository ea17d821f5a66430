namespace Zandrel.Platform.Backend;

/// <summary>POST /Identity/CreateDeviceAccount.</summary>
public sealed record CreateDeviceAccountRequest
{
    public string TitleId { get; init; } = "";
    /// <summary>Two-letter region of the device; null when unknown.</summary>
    public string? Country { get; init; }
    public string DeviceName { get; init; } = "";
}
