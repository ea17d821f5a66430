namespace Zandrel.Engine;

/// <summary>
/// The top-level nodes of the engine: the active scene's roots and the roots kept across scenes, each list in the
/// order its nodes came; the order they draw in; and the look-ups by name, path and tag over both.
/// </summary>
internal sealed class SceneRoots
{
    private SceneNode[] _drawOrder = new SceneNode[16];

    /// <summary>The active scene's roots.</summary>
    public List<SceneNode> Scene { get; } = [];

    /// <summary>The roots kept across scene loads.</summary>
    public List<SceneNode> Kept { get; } = [];

    public void Detach(SceneNode node)
    {
        Scene.Remove(node);
        Kept.Remove(node);
    }

    /// <summary>Moves a node (out of its parent, keeping its place on the screen) to the kept roots.</summary>
    public void Keep(SceneNode node)
    {
        if (node.IsQueuedForRemoval || node.IsRemoved)
        {
            return;
        }
        if (node.Parent is not null)
        {
            var world = node.Position;
            node.DetachFromParent();
            node.LocalPosition = world;
        }
        else
        {
            Scene.Remove(node);
        }
        if (!Kept.Contains(node))
        {
            Kept.Add(node);
        }
        SetSceneName(node, GameEngine.KeptSceneName);
    }

    /// <summary>Roots in drawing order: by <see cref="SceneNode.SortOrder"/>, the active scene before kept nodes.</summary>
    public ReadOnlySpan<SceneNode> DrawOrder()
    {
        var n = Scene.Count + Kept.Count;
        if (_drawOrder.Length < n)
        {
            _drawOrder = new SceneNode[Math.Max(n, _drawOrder.Length * 2)];
        }
        var k = 0;
        foreach (var r in Scene)
        {
            _drawOrder[k++] = r;
        }
        foreach (var r in Kept)
        {
            _drawOrder[k++] = r;
        }
        // Insertion sort: stable, allocation-free, and the list is short.
        for (var i = 1; i < k; i++)
        {
            var x = _drawOrder[i];
            var j = i - 1;
            while (j >= 0 && _drawOrder[j].SortOrder > x.SortOrder)
            {
                _drawOrder[j + 1] = _drawOrder[j];
                j--;
            }
            _drawOrder[j + 1] = x;
        }
        return _drawOrder.AsSpan(0, k);
    }

    // ---- look-ups --------------------------------------------------------------------------------------------

    public SceneNode? FindNode(string name)
    {
        for (var k = 0; k < 2; k++)
        {
            var list = RootList(k);
            for (var i = 0; i < list.Count; i++)
            {
                var found = FindIn(list[i], name);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    public SceneNode? FindPath(string path)
    {
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var rootName = slash < 0 ? path : path[..slash];
        for (var k = 0; k < 2; k++)
        {
            foreach (var root in RootList(k))
            {
                if (root.Name != rootName || root.IsQueuedForRemoval)
                {
                    continue;
                }
                var found = slash < 0 ? root : root.Find(path[(slash + 1)..]);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    public SceneNode[] FindNodesWithTag(string tag)
    {
        var found = new List<SceneNode>();
        for (var k = 0; k < 2; k++)
        {
            foreach (var root in RootList(k))
            {
                CollectTagged(root, tag, found);
            }
        }
        return found.ToArray();
    }

    // The active scene's roots (0), then the kept ones (1); searched without an iterator, since game code looks
    // nodes up inside frames.
    private List<SceneNode> RootList(int which) => which == 0 ? Scene : Kept;

    private static SceneNode? FindIn(SceneNode node, string name)
    {
        if (node.IsQueuedForRemoval || node.IsRemoved)
        {
            return null;
        }
        if (node.Name == name)
        {
            return node;
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var f = FindIn(children[i], name);
            if (f is not null)
            {
                return f;
            }
        }
        return null;
    }

    private static void CollectTagged(SceneNode node, string tag, List<SceneNode> found)
    {
        if (!node.ActiveSelf || node.IsRemoved)
        {
            return;
        }
        if (node.Tag == tag)
        {
            found.Add(node);
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectTagged(children[i], tag, found);
        }
    }

    private static void SetSceneName(SceneNode node, string sceneName)
    {
        node.SceneName = sceneName;
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            SetSceneName(children[i], sceneName);
        }
    }
}
