using System.Text.Json.Serialization;

namespace Zandrel.Platform.Backend;

/// <summary>A one-time code for <see cref="GameBackendHttpClient.LoginWithServerAuthCodeAsync"/>.</summary>
public sealed record GetServerAuthCodeResult
{
    /// <summary>
    /// Parsing throws when the code is absent, while a missing lifetime just reads as 0.
    /// </summary>
    [JsonRequired]
    public string ServerAuthCode { get; init; } = "";
    public int ExpiresInSeconds { get; init; }

    /// <summary>
    /// Overrides the record's generated text, which would print the code.
    /// </summary>
    public override string ToString() => $"GetServerAuthCodeResult {{ ServerAuthCode = <hidden>, ExpiresInSeconds = {ExpiresInSeconds} }}";
}
