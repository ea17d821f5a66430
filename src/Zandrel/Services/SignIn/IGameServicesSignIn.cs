using Zandrel.Engine.Rendering;
using Zandrel.Services.SignIn;

namespace Zandrel.Services.SignIn;

/// <summary>
/// The player's sign-in to the game services: who the local user is (name, avatar, e-mail) and a one-time server
/// auth code that the game backend takes for its login. Only <c>MainGui</c> uses it, on the main thread.
/// </summary>
public interface IGameServicesSignIn
{
    /// <summary>Sets the client up; called once, before anything else.</summary>
    void Initialize(GameServicesConfiguration configuration);

    /// <summary>Switches the client's own debug lines on or off.</summary>
    void SetDebugLogEnabled(bool enabled);

    /// <summary>Makes this client the one that stands for the local user.</summary>
    void Activate();

    /// <summary>True while a user is signed in.</summary>
    bool IsAuthenticated { get; }

    /// <summary>
    /// Signs the local user in. <paramref name="callback"/> is called exactly once, on the main thread, in a later
    /// frame, with whether the sign-in succeeded.
    /// </summary>
    void Authenticate(Action<bool> callback);

    /// <summary>The signed-in user's name (empty when nobody is signed in).</summary>
    string UserName { get; }

    /// <summary>The user's picture; null until it has arrived, which may be a while after the sign-in.</summary>
    Texture? Avatar { get; }

    /// <summary>The user's e-mail address (empty when unknown).</summary>
    string Email { get; }

    /// <summary>A one-time code for the backend login; empty when there is none. Never log or show it.</summary>
    string GetServerAuthCode();

    void SignOut();
}
