/*
 * Carries a server auth code and its lifetime in seconds to the client.
 */
using System.Text.Json.Serialization;

namespace Zandrel.Contracts.Wire;

/// <summary>A one-time code for the login (<see cref="LoginWithGoogleAccountRequest"/>).</summary>
public sealed record GetServerAuthCodeResult
{
    /// <summary>
    /// Deserializing throws a JsonException when this property is absent, while an absent
    /// ExpiresInSeconds just stays 0.
    /// </summary>
    [JsonRequired]
    public string ServerAuthCode { get; init; } = "";
    public int ExpiresInSeconds { get; init; }

    /// <summary>
    /// The generated record text would print the code.
    /// </summary>
    public override string ToString() => $"GetServerAuthCodeResult {{ ServerAuthCode = <hidden>, ExpiresInSeconds = {ExpiresInSeconds} }}";
}
