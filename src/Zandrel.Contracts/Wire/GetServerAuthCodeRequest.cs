/*
 * Trades a device account's id and credential for a one-time server auth code.
 */
namespace Zandrel.Contracts.Wire;

/// <summary>POST /Identity/GetServerAuthCode.</summary>
public sealed record GetServerAuthCodeRequest
{
    public string? AccountId { get; init; }
    public string? DeviceCredential { get; init; }

    /// <summary>
    /// The generated record text would print the credential.
    /// </summary>
    public override string ToString() => $"GetServerAuthCodeRequest {{ AccountId = {AccountId}, DeviceCredential = <hidden> }}";
}
