/*
 * Carries the server auth code that a login is made with.
 */
namespace Zandrel.Platform.Backend;

/// <summary>POST /Client/LoginWithGoogleAccount.</summary>
public sealed record LoginWithGoogleAccountRequest
{
    public string TitleId { get; init; } = "";
    public string ServerAuthCode { get; init; } = "";
    public bool CreateAccount { get; init; }

    /// <summary>
    /// Keeps the code out of printed text; a property added later shows only if listed here.
    /// </summary>
    public override string ToString() => $"LoginWithGoogleAccountRequest {{ TitleId = {TitleId}, ServerAuthCode = <hidden>, CreateAccount = {CreateAccount} }}";
}
