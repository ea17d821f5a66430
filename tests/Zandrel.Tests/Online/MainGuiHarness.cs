using System.Numerics;
using Zandrel.Contracts.Wire;
using Zandrel.Engine;
using Zandrel.Engine.Hosting;
using Zandrel.Engine.Rendering;
using Zandrel.Online;
using Zandrel.Services.Backend;
using Zandrel.Services.SignIn;

namespace Zandrel.Tests.Online;

/// <summary>
/// The whole game at its title screen in the headless host, with a scripted sign-in and a scripted backend in place
/// of the desktop ones, and the first frame run (so <see cref="MainGui"/> has started and asked for a sign-in).
/// </summary>
internal sealed class MainGuiHarness : IDisposable
{
    public const string PlayerId = "3F2A9C0D11B7E845";

    /// <param name="dataFolder">The data folder, for a run after an earlier one; a fresh one when null.</param>
    /// <param name="rowColours">The draws of the leaderboard rows' colours, in place of their own seeded stream.</param>
    /// <param name="services">More doubles for the game's services, set before the game's own.</param>
    public MainGuiHarness(Action<MainGuiScriptedSignIn>? setUp = null, IRandomSource? random = null, string? dataFolder = null,
        IRandomSource? rowColours = null, Action<GameEngine>? services = null)
    {
        MainGuiScriptedSignIn? signIn = null;
        MainGuiScriptedBackend? backend = null;
        Game = new GameHarness(new HeadlessOptions { Random = random, DataFolder = dataFolder }, services: engine =>
        {
            signIn = new MainGuiScriptedSignIn(engine);
            backend = new MainGuiScriptedBackend(engine);
            setUp?.Invoke(signIn);
            engine.Services.Set<IGameServicesSignIn>(signIn);
            engine.Services.Set<IGameBackend>(backend);
            services?.Invoke(engine);
        });
        SignIn = signIn!;
        Backend = backend!;
        Game.Start();
        if (rowColours is not null)
        {
            Gui.RowColourDraws = rowColours;
        }
    }

    public GameHarness Game { get; }
    public HeadlessHost Host => Game.Host;
    public GameEngine Engine => Game.Engine;
    public MainGuiScriptedSignIn SignIn { get; }
    public MainGuiScriptedBackend Backend { get; }

    public MainGui Gui => Engine.FindLiveComponent<MainGui>() ?? throw new InvalidOperationException("No MainGui is live.");
    public StatusChip Chip => Gui.StatusChip ?? throw new InvalidOperationException("MainGui has no status chip.");
    public BasicListAdapter List => Gui.bAdapter ?? throw new InvalidOperationException("MainGui has no list.");
    public Vector3 PanelAt => Gui.ListViewGo!.LocalPosition;
    public bool PanelShown => PanelAt == MainGui.ShownPosition;

    /// <summary>The texts the last overlay pass drew.</summary>
    public List<string> OverlayTexts()
    {
        var texts = new List<string>();
        foreach (var c in Engine.OverlayDrawList.Commands)
        {
            if (c.Kind == DrawKind.Text)
            {
                texts.Add(c.Text!);
            }
        }
        return texts;
    }

    public List<DrawCommand> OverlayCommands() => Engine.OverlayDrawList.Commands.ToArray().Where(c => c.Kind == DrawKind.Text).ToList();

    /// <summary>Answers the sign-in with success and runs the frame that hears of it (the login goes out then).</summary>
    public void SignedIn()
    {
        SignIn.Answer(true);
        Host.Step();
    }

    /// <summary>Signs in and answers the login; afterwards the names and the silent fetch wait for their answers.</summary>
    public void LoggedIn()
    {
        SignedIn();
        Backend.Succeed(Single(BackendPaths.LoginWithGoogleAccount), new LoginResult { PlayerId = PlayerId, SessionTicket = "ticket" });
        Host.Step();
    }

    /// <summary>Logs in and answers the silent fetch after the login with an empty board.</summary>
    public void Ready()
    {
        LoggedIn();
        Answer(Single(BackendPaths.GetLeaderboard), Board());
        Host.Step();
    }

    public MainGuiScriptedBackend.Call Single(string api) => Assert.Single(Backend.Waiting(api));

    public void Answer(MainGuiScriptedBackend.Call fetch, GetLeaderboardResult board) => Backend.Succeed(fetch, board);

    /// <summary>Posts a score, has the backend confirm it, and runs the frame that hears of it.</summary>
    public void Posted(int score, bool show)
    {
        Gui.SetStats(score, show);
        Backend.Succeed(Backend.Waiting(BackendPaths.UpdatePlayerStatistics).Last(), new UpdatePlayerStatisticsResult());
        Host.Step();
    }

    public static GetLeaderboardResult Board(params PlayerLeaderboardEntry[] entries) => new() { Leaderboard = [.. entries] };

    /// <summary>An entry as the backend sends it with the game's profile constraints: name and country in the profile.</summary>
    public static PlayerLeaderboardEntry Entry(string? name, int score, string? country = "SE", int position = 0) => new()
    {
        PlayerId = "P" + position,
        DisplayName = name,
        StatValue = score,
        Position = position,
        Profile = new PlayerProfileModel
        {
            PlayerId = "P" + position,
            DisplayName = name,
            Locations = country is null ? [] : [new LocationModel { CountryCode = country.Length == 0 ? null : country }],
        },
    };

    public static GetLeaderboardResult Ranked(int count, string prefix = "Player") =>
        Board([.. Enumerable.Range(0, count).Select(i => Entry(prefix + i, 10_000 - (i * 7), i % 2 == 0 ? "JP" : "BR", i))]);

    public void Dispose() => Game.Dispose();
}
