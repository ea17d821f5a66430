using System.Numerics;

namespace Zandrel.Engine;

/// <summary>
/// The game's scenes, each built by a function of its name, and the switch between them: asked for at any time,
/// it happens at the end of the frame (the old scene's roots removed, the new scene built and its components
/// created). Roots kept across scenes stay.
/// </summary>
internal sealed class SceneSwitcher(GameEngine engine, SceneRoots roots, ComponentScheduler components, NodeRemovals removals)
{
    private readonly Dictionary<string, Action<SceneBuildContext>> _scenes = new(StringComparer.Ordinal);
    private string? _pending;

    public string ActiveName { get; private set; } = string.Empty;

    public IEnumerable<string> Names => _scenes.Keys;

    public event Action<string>? Loaded;

    public event Action<string>? Unloading;

    public void Register(string name, Action<SceneBuildContext> build) => _scenes[name] = build;

    public bool Has(string name) => _scenes.ContainsKey(name);

    /// <summary>Asks for a switch at the end of the frame; an unknown name is logged and changes nothing.</summary>
    public void Request(string name)
    {
        if (name is null || !_scenes.ContainsKey(name))
        {
            engine.Log.Error($"Scene '{name}' cannot be loaded: the game has no scene of that name (it stays on '{ActiveName}').");
            return;
        }
        _pending = name;
    }

    /// <summary>Switches to the scene asked for, if any; false when none was.</summary>
    public bool SwitchIfAsked()
    {
        if (_pending is not { } name)
        {
            return false;
        }
        _pending = null;
        var old = ActiveName;
        if (old.Length > 0)
        {
            Unloading?.Invoke(old);
        }
        foreach (var root in roots.Scene.ToArray())
        {
            removals.Queue(root);
        }
        removals.Apply();
        roots.Scene.Clear();
        ActiveName = name;
        var ctx = new SceneBuildContext(engine, name);
        try
        {
            _scenes[name](ctx);
        }
        catch (Exception ex)
        {
            engine.Log.Error($"Scene '{name}' could not be built: {ex.GetType().Name}: {ex.Message}");
        }
        foreach (var root in ctx.Roots)
        {
            if (root.Size == Vector2.Zero)
            {
                root.Size = engine.Screen.AsVector;
            }
            roots.Scene.Add(root);
        }
        foreach (var root in ctx.Roots)
        {
            components.Instantiate(root, name);
        }
        Loaded?.Invoke(name);
        // Nodes destroyed while the scene was made (a duplicate of a kept node) go now, at the end of this frame.
        removals.Apply();
        return true;
    }
}
