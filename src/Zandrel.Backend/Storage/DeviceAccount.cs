namespace Zandrel.Backend.Storage;

/// <summary>A device account of the identity service. Only the hash of its credential is kept.</summary>
/// <param name="Country">Two capital letters, "" when the device reported no country, null when it reported nothing.</param>
internal sealed record DeviceAccount(string AccountId, byte[] CredentialHash, string DeviceName, string? Country, DateTimeOffset CreatedAt);
