/*
 * Returns a new account's id and device credential.
 */
namespace Zandrel.Backend.Wire;

internal sealed record CreateDeviceAccountResult(string AccountId, string DeviceCredential)
{
    /// <summary>
    /// The generated record text would print the credential.
    /// </summary>
    public override string ToString() => $"CreateDeviceAccountResult {{ AccountId = {AccountId}, DeviceCredential = <hidden> }}";
}
