using Zandrel.Engine.Audio;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Resources;

namespace Zandrel.Engine;

/// <summary>What the host gives the engine: resources, sound, randomness, the clock, the data folder.</summary>
public sealed class EngineServices
{
    public required IResources Resources { get; init; }

    /// <summary>The per-user writable folder, a path without a trailing separator.</summary>
    public required string UserDataFolder { get; init; }

    public IAudioDevice Audio { get; init; } = new SilentAudioDevice();
    public IRandomSource Random { get; init; } = new SeededRandom(Environment.TickCount);
    public IScreenCapture? Capture { get; init; }
    public DebugLog Log { get; init; } = new();

    /// <summary>The device's local date and time.</summary>
    public Func<DateTime> LocalNow { get; init; } = () => DateTime.Now;

    /// <summary>True inside the development environment (the headless host), false in the shipped game.</summary>
    public bool IsDevelopmentEnvironment { get; init; }

    /// <summary>The logical screen the game lays out on; 1080 x 1920 unless the host says otherwise.</summary>
    public ScreenSize Screen { get; init; } = ScreenSize.Default;
}

/// <summary>A small registry of the game's own services (backend, ads, share bridge, ...) by type.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = [];

    public void Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        _services[typeof(T)] = service;
    }

    public T? Find<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Get<T>() where T : class =>
        Find<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} service is set up.");
}

/// <summary>Handed to a scene builder: the engine, and the place to put the scene's root nodes.</summary>
public sealed class SceneBuildContext
{
    private readonly List<SceneNode> _roots = [];

    internal SceneBuildContext(GameEngine engine, string sceneName)
    {
        Engine = engine;
        SceneName = sceneName;
    }

    public GameEngine Engine { get; }
    public string SceneName { get; }

    internal IReadOnlyList<SceneNode> Roots => _roots;

    public SceneNode AddRoot(SceneNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        _roots.Add(node);
        return node;
    }

    public SceneNode CreateRoot(string name, int sortOrder = 0) => AddRoot(new SceneNode(name) { SortOrder = sortOrder, Size = Engine.Screen.AsVector });
}

/// <summary>A template that <see cref="GameEngine.SpawnNode"/> copies: a function that builds a fresh node tree.</summary>
public sealed class NodeTemplate(string name, Func<SceneNode> build)
{
    public string Name { get; } = name;

    internal SceneNode Build()
    {
        var node = build();
        return node ?? throw new InvalidOperationException($"Template '{Name}' built nothing.");
    }

    public override string ToString() => Name;
}
