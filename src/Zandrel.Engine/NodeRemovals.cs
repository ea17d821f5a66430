namespace Zandrel.Engine;

/// <summary>
/// Nodes queued for removal during a frame, and their removal at the frame's removal point (or when a scene ends):
/// each leaves its parent or the roots, its components and its descendants' hear <see cref="Component.Removed"/>,
/// and the routines and timers of those components end. Until then a queued node stays where it is.
/// </summary>
internal sealed class NodeRemovals(SceneRoots roots, ComponentScheduler components, ScheduledWork work)
{
    private List<SceneNode> _queued = [];
    private List<SceneNode> _batch = [];

    public void Queue(SceneNode node)
    {
        if (node.IsQueuedForRemoval || node.IsRemoved)
        {
            return;
        }
        MarkQueued(node);
        // What holds it hears that its subtree changed (a list whose row goes looks at its rows again).
        node.DrawChanged();
        _queued.Add(node);
    }

    /// <summary>Removes everything queued, including what the Removed hooks queue meanwhile.</summary>
    public void Apply()
    {
        if (_queued.Count == 0)
        {
            return;
        }
        while (_queued.Count > 0)
        {
            // Removed hooks may queue more removals: they go into the other list and form the next batch.
            (_batch, _queued) = (_queued, _batch);
            for (var i = 0; i < _batch.Count; i++)
            {
                RemoveNow(_batch[i]);
            }
            _batch.Clear();
        }
        components.Compact();
        work.EndWorkOfRemoved();
        work.DropFinished();
    }

    private static void MarkQueued(SceneNode node)
    {
        node.IsQueuedForRemoval = true;
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            MarkQueued(children[i]);
        }
    }

    private void RemoveNow(SceneNode node)
    {
        if (node.IsRemoved)
        {
            return;
        }
        if (node.Parent is not null)
        {
            node.DetachFromParent();
        }
        else
        {
            roots.Detach(node);
        }
        MarkRemoved(node);
    }

    private void MarkRemoved(SceneNode node)
    {
        node.IsQueuedForRemoval = true;
        node.IsRemoved = true;
        var comps = node.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            components.Remove(comps[i]);
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            MarkRemoved(children[i]);
        }
    }
}
