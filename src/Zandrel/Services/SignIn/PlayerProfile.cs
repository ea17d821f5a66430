using Zandrel.Contracts;
using Zandrel.Services.SignIn;

namespace Zandrel.Services.SignIn;

/// <summary>
/// The desktop player's profile: the name the game signs in with (and sends to the backend as the display name)
/// and an optional contact e-mail address. Both are sent exactly as written here; the backend checks them, and the
/// player-name field checks a name with the backend's rules before it keeps it.
/// </summary>
public sealed record PlayerProfile(string Name, string Email)
{
    /// <summary>The most characters a name may have (what the backend takes as a display name).</summary>
    public const int MaxNameLength = DisplayNameRules.MaxLength;

    /// <summary>The fewest characters the backend takes as a display name.</summary>
    public const int MinNameLength = DisplayNameRules.MinLength;
}
