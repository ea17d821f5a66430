using Zandrel.Services.SignIn;

namespace Zandrel.Services.SignIn;

/// <summary>
/// What the game asks of the game-services client when it sets it up: a server auth code for the backend login
/// (without forcing a fresh one), the player's e-mail address, and extra OAuth scopes.
/// </summary>
public sealed record GameServicesConfiguration(bool RequestServerAuthCode, bool ForceRefresh, bool RequestEmail, IReadOnlyList<string> Scopes)
{
    /// <summary>The set-up the leaderboard uses: an auth code without forced refresh, the e-mail, and the scope "profile".</summary>
    public static GameServicesConfiguration ForBackendLogin() => new(RequestServerAuthCode: true, ForceRefresh: false, RequestEmail: true, Scopes: ["profile"]);
}
