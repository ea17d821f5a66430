using System.Numerics;
using Zandrel.Engine.Rendering;

namespace Zandrel.Engine;

/// <summary>
/// A node of a scene: a name, a tag, an active flag, ordered children, components, and a place on the engine's
/// logical screen (<see cref="GameEngine.Screen"/>). Positions follow the layout convention of the game's scenes: a node's local position is
/// measured from its parent's position with y pointing up; a root node is measured from the centre of the screen.
/// A node has a size (its rectangle, centred on its position) and a scale that children inherit.
/// A node is hidden, and its components idle, when it or any ancestor is inactive.
/// </summary>
public sealed class SceneNode
{
    private readonly List<SceneNode> _children = [];
    private readonly List<Component> _components = [];
    private GameEngine? _engine;
    private bool _activeSelf = true;
    private bool _removed;
    private Vector3 _localPosition;
    private Vector2 _localScale = Vector2.One;
    private float _localRotation;
    private Vector2 _size;
    private bool _clipsChildren;

    // Changes with anything that moves where this node's subtree draws (its place, size, scale, rotation, clip,
    // children, widgets and their extent); a change counts for the node and all its ancestors. The draw walk keeps
    // what it found out about the subtree in DrawCache, for the version and the placement it drew at.
    private int _drawVersion;

    // Whether the node shows is asked for every ticking component and every pending start, every frame; the answer is
    // kept until its engine's hierarchy version changes (any of its nodes shown, hidden, moved or removed, any of its
    // components created, enabled or disabled), which most frames of play do not do.
    private long _activeVersion = -1;
    private bool _activeCached;

    /// <summary>Tells the node's engine that what shows may have changed.</summary>
    internal void HierarchyChanged() => _engine?.HierarchyChanged();

    internal int DrawVersion => _drawVersion;

    internal DrawCache DrawCache = DrawCache.Never;

    /// <summary>Where something in this node's subtree draws may have changed: the draw walk looks at the subtree and
    /// its ancestors afresh.</summary>
    internal void DrawChanged()
    {
        for (var n = this; n is not null; n = n.Parent)
        {
            n._drawVersion++;
        }
    }

    public SceneNode(string name, string tag = "Untagged")
    {
        Name = name;
        Tag = tag;
    }

    public string Name { get; set; }
    public string Tag { get; set; }

    public SceneNode? Parent { get; private set; }
    public IReadOnlyList<SceneNode> Children => _children;
    public int ChildCount => _children.Count;
    public IReadOnlyList<Component> Components => _components;

    // The list itself, for the engine's walks over every node each frame (no interface calls there).
    internal List<SceneNode> ChildList => _children;

    // The children again, in an array of the node's own that is brought up to date after they change, for the draw
    // walk: it reads the node and the array, not the node, the list and the list's array, and a node without
    // children shares one empty array. It grows with the children and never shrinks, so re-parenting in play does
    // not allocate.
    private SceneNode[] _drawChildren = [];
    private int _drawChildCount;
    private bool _drawChildrenStale;

    /// <summary>The children, for the draw walk.</summary>
    internal ReadOnlySpan<SceneNode> DrawChildren
    {
        get
        {
            if (_drawChildrenStale)
            {
                RefreshDrawChildren();
            }
            return new ReadOnlySpan<SceneNode>(_drawChildren, 0, _drawChildCount);
        }
    }

    private void RefreshDrawChildren()
    {
        _drawChildrenStale = false;
        var count = _children.Count;
        if (count > _drawChildren.Length)
        {
            _drawChildren = new SceneNode[Math.Max(count, _drawChildren.Length * 2)];
        }
        _children.CopyTo(_drawChildren);
        if (_drawChildCount > count)
        {
            // No removed child is kept alive by the array.
            Array.Clear(_drawChildren, count, _drawChildCount - count);
        }
        _drawChildCount = count;
    }

    /// <summary>The components that draw, in the order they were added: what the draw walk visits on the node.</summary>
    internal Widgets.Widget[] DrawingWidgets { get; private set; } = [];

    internal bool HasWidgets => DrawingWidgets.Length > 0;

    /// <summary>The node's button (the first one, the one a tap on the node goes to), whose pressed look the drawing
    /// puts on the node's scale.</summary>
    internal Widgets.ButtonView? Button { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            var changed = _localPosition != value;
            _localPosition = value;
            if (changed)
            {
                DrawChanged();
            }
        }
    }

    public Vector2 LocalScale
    {
        get => _localScale;
        set
        {
            var changed = _localScale != value;
            _localScale = value;
            if (changed)
            {
                DrawChanged();
            }
        }
    }

    /// <summary>Degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set
        {
            var changed = _localRotation != value;
            _localRotation = value;
            if (changed)
            {
                DrawChanged();
            }
        }
    }

    /// <summary>The node's rectangle in layout units, centred on its position.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            var changed = _size != value;
            _size = value;
            if (changed)
            {
                DrawChanged();
            }
        }
    }

    /// <summary>Clips the drawing and the hit tests of the children to this node's rectangle.</summary>
    public bool ClipsChildren
    {
        get => _clipsChildren;
        set
        {
            var changed = _clipsChildren != value;
            _clipsChildren = value;
            if (changed)
            {
                DrawChanged();
            }
        }
    }

    /// <summary>For root nodes: roots draw in ascending order (a higher order draws over a lower one).</summary>
    public int SortOrder { get; set; }

    public bool IsInstantiated => _engine is not null;
    public bool IsQueuedForRemoval { get; internal set; }

    public bool IsRemoved
    {
        get => _removed;
        internal set
        {
            _removed = value;
            HierarchyChanged();
        }
    }

    /// <summary>The scene the node belongs to ("DontDestroy" for nodes kept across scenes).</summary>
    public string? SceneName { get; internal set; }

    public GameEngine Engine => _engine ?? throw new InvalidOperationException($"Node '{Name}' is not in a loaded scene.");

    internal GameEngine? EngineOrNull => _engine;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            var engine = _engine;
            if (engine is not null && _activeVersion == engine.HierarchyVersion)
            {
                return _activeCached;
            }
            var active = true;
            // Only an answer that rests on nodes of this node's engine is kept: their changes are the ones its
            // version counts.
            var keep = engine is not null;
            for (var n = this; n is not null; n = n.Parent)
            {
                keep &= ReferenceEquals(n._engine, engine);
                if (!n._activeSelf || n._removed)
                {
                    active = false;
                    break;
                }
            }
            if (keep)
            {
                _activeCached = active;
                _activeVersion = engine!.HierarchyVersion;
            }
            return active;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }
        _activeSelf = active;
        HierarchyChanged();
        DrawChanged();
        if (active && _engine is not null && ActiveInHierarchy)
        {
            _engine.OnActivated(this);
        }
    }

    public Vector2 WorldScale
    {
        get
        {
            var s = LocalScale;
            for (var p = Parent; p is not null; p = p.Parent)
            {
                s *= p.LocalScale;
            }
            return s;
        }
    }

    public float WorldRotation
    {
        get
        {
            var r = LocalRotation;
            for (var p = Parent; p is not null; p = p.Parent)
            {
                r += p.LocalRotation;
            }
            return r;
        }
    }

    /// <summary>The position in world space (the screen's centre is the origin, y up).</summary>
    public Vector3 Position
    {
        get => Parent is null ? LocalPosition : Parent.Position + Scale3(Parent.WorldScale, LocalPosition);
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }
            var s = Parent.WorldScale;
            var d = value - Parent.Position;
            LocalPosition = new Vector3(s.X == 0 ? 0 : d.X / s.X, s.Y == 0 ? 0 : d.Y / s.Y, d.Z);
        }
    }

    /// <summary>The node's rectangle in screen pixels (top-left origin, y down), on its engine's screen (the default
    /// screen for a node not yet in a scene).</summary>
    public RectF ScreenRect => (_engine?.Screen ?? ScreenSize.Default).RectAt(Position, WorldScale, Size);

    private static Vector3 Scale3(Vector2 s, Vector3 v) => new(v.X * s.X, v.Y * s.Y, v.Z);

    public SceneNode GetChild(int index) =>
        index >= 0 && index < _children.Count
            ? _children[index]
            : throw new ArgumentOutOfRangeException(nameof(index), $"Node '{Name}' has {_children.Count} children; there is no child {index}.");

    /// <summary>Adds a child at the end (or moves it here). Not for use while the engine walks this node's children.</summary>
    public SceneNode AddChild(SceneNode child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (ReferenceEquals(child, this))
        {
            throw new InvalidOperationException("A node cannot be its own child.");
        }
        child.Parent?.DrawChanged();
        if (child.Parent is { } from)
        {
            from._children.Remove(child);
            from._drawChildrenStale = true;
        }
        if (child.Parent is null)
        {
            child._engine?.DetachRoot(child);
        }
        child.Parent = this;
        HierarchyChanged();
        if (!ReferenceEquals(child._engine, _engine))
        {
            child.HierarchyChanged();
        }
        _children.Add(child);
        _drawChildrenStale = true;
        child.DrawChanged();
        if (_engine is not null && child._engine is null)
        {
            _engine.Instantiate(child, SceneName);
        }
        else if (_engine is not null && child.ActiveInHierarchy)
        {
            // A node moved here from a hidden place may hold components that were never created.
            _engine.OnActivated(child);
        }
        return child;
    }

    /// <summary>Makes a new child node with the given name (and optional layout).</summary>
    public SceneNode CreateChild(string name, float x = 0, float y = 0, float width = 0, float height = 0, string tag = "Untagged")
    {
        var child = new SceneNode(name, tag) { LocalPosition = new Vector3(x, y, 0), Size = new Vector2(width, height) };
        return AddChild(child);
    }

    internal void DetachFromParent()
    {
        Parent?.DrawChanged();
        if (Parent is { } from)
        {
            from._children.Remove(this);
            from._drawChildrenStale = true;
        }
        Parent = null;
        HierarchyChanged();
    }

    public T Add<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        component.Attach(this);
        _components.Add(component);
        if (component is Widgets.Widget widget)
        {
            DrawingWidgets = [.. DrawingWidgets, widget];
            DrawChanged();
        }
        Button ??= component as Widgets.ButtonView;
        _engine?.OnComponentAdded(component);
        return component;
    }

    public T Add<T>() where T : Component, new() => Add(new T());

    /// <summary>The first component of type <typeparamref name="T"/> on this node, or null.</summary>
    public T? Get<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
            {
                return t;
            }
        }
        return null;
    }

    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"Node '{Name}' has no {typeof(T).Name}.");

    /// <summary>Finds a descendant by a path of names separated by '/', e.g. "Menu/Retry".</summary>
    public SceneNode? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneNode? next = null;
            foreach (var c in node._children)
            {
                if (c.Name == part && !c.IsQueuedForRemoval)
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            node = next;
        }
        return node;
    }

    /// <summary>The node and all its descendants, depth first.</summary>
    public IEnumerable<SceneNode> SelfAndDescendants()
    {
        // One walk with its own stack, not an iterator per level: effects are made and removed during play.
        var pending = new Stack<SceneNode>();
        pending.Push(this);
        while (pending.TryPop(out var node))
        {
            yield return node;
            for (var i = node._children.Count - 1; i >= 0; i--)
            {
                pending.Push(node._children[i]);
            }
        }
    }

    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    internal void SetEngine(GameEngine? engine)
    {
        _engine = engine;
        _activeVersion = -1;
        DrawCache = DrawCache.Never;
    }

    public override string ToString() => Path;
}
