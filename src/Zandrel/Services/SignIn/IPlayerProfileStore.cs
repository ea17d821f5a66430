namespace Zandrel.Services.SignIn;

/// <summary>
/// Where the player's profile is kept: the name the game signs in with and an optional contact e-mail. Used on the
/// main thread by the title's player-name field.
/// </summary>
public interface IPlayerProfileStore
{
    /// <summary>Where the profile is kept, as the player would look for it (named when it cannot be written).</summary>
    string FilePath { get; }

    /// <summary>Why the last <see cref="Load"/> fell back to the defaults without writing them; null when it did not.</summary>
    string? LastProblem { get; }

    /// <summary>The kept profile, or the defaults when there is none or it cannot be read (see <see cref="LastProblem"/>).</summary>
    PlayerProfile Load();

    /// <summary>Keeps the profile; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot.</summary>
    void Save(PlayerProfile profile);
}
