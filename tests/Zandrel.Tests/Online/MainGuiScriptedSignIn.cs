using Zandrel.Engine;
using Zandrel.Engine.Rendering;
using Zandrel.Services.SignIn;

namespace Zandrel.Tests.Online;

/// <summary>
/// A game-services sign-in the test answers: each <see cref="Authenticate"/> waits until the test calls
/// <see cref="Answer"/>, whose result reaches the game on the main thread in the next frame, as the real service's does.
/// </summary>
internal sealed class MainGuiScriptedSignIn(GameEngine engine) : IGameServicesSignIn
{
    private readonly List<Action<bool>> _pending = [];

    public GameServicesConfiguration? Configuration { get; private set; }
    public bool DebugLogEnabled { get; private set; }
    public bool Activated { get; private set; }
    public int AuthenticateCalls { get; private set; }
    public int SignOutCalls { get; private set; }
    public int CodesHandedOut { get; private set; }

    public bool IsAuthenticated { get; set; }
    public string UserName { get; set; } = "Åsa Öberg";
    public string Email { get; set; } = "asa@example.se";
    public Texture? Avatar { get; set; }
    public string ServerAuthCode { get; set; } = "one-time-code-4711";

    public int PendingCallbacks => _pending.Count;

    public void Initialize(GameServicesConfiguration configuration) => Configuration = configuration;

    public void SetDebugLogEnabled(bool enabled) => DebugLogEnabled = enabled;

    public void Activate() => Activated = true;

    public void Authenticate(Action<bool> callback)
    {
        AuthenticateCalls++;
        _pending.Add(callback);
    }

    /// <summary>Ends the sign-in in progress; the game hears of it in the next frame.</summary>
    public void Answer(bool success)
    {
        if (_pending.Count == 0)
        {
            throw new InvalidOperationException("No sign-in is waiting for an answer.");
        }
        IsAuthenticated = success;
        var callbacks = _pending.ToArray();
        _pending.Clear();
        foreach (var callback in callbacks)
        {
            engine.Post(() => callback(success));
        }
    }

    public string GetServerAuthCode()
    {
        CodesHandedOut++;
        return ServerAuthCode;
    }

    public void SignOut()
    {
        SignOutCalls++;
        IsAuthenticated = false;
    }

    public static Texture Picture(int width, int height) => Texture.FromPixels("avatar", width, height, new byte[width * height * 4]);
}
