/*
 * Returns a server auth code and its lifetime.
 */
namespace Zandrel.Backend.Wire;

internal sealed record GetServerAuthCodeResult(string ServerAuthCode, int ExpiresInSeconds)
{
    /// <summary>
    /// The generated record text would print the code.
    /// </summary>
    public override string ToString() => $"GetServerAuthCodeResult {{ ServerAuthCode = <hidden>, ExpiresInSeconds = {ExpiresInSeconds} }}";
}
