namespace Zandrel.Contracts.Wire;

/// <summary>POST /Client/LoginWithGoogleAccount: a one-time server auth code for a session; an absent CreateAccount is false.</summary>
public sealed record LoginWithGoogleAccountRequest
{
    public string? TitleId { get; init; }
    public string? ServerAuthCode { get; init; }
    public bool? CreateAccount { get; init; }

    public override string ToString() => $"LoginWithGoogleAccountRequest {{ TitleId = {TitleId}, ServerAuthCode = <hidden>, CreateAccount = {CreateAccount} }}";
}
