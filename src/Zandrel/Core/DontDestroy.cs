using Zandrel.Engine;

namespace Zandrel.Core;

/// <summary>Keeps the first node that carries it across scenes; later copies remove themselves.</summary>
public sealed class DontDestroy : Component
{
    public static DontDestroy? singleton;

    protected override void Created()
    {
        if (singleton is { IsLive: true } && !ReferenceEquals(singleton, this))
        {
            Engine.DestroyNode(Node);
            return;
        }
        singleton = this;
        Engine.KeepAcrossScenes(Node);
    }
}
