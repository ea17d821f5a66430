namespace Zandrel.Engine.Widgets.ListView;

/// <summary>
/// One row view of a <see cref="RecyclingListView"/>: the row's root node and the item index it shows now.
/// A row view is made once and then recycled: when its row scrolls out of reach the list hands it to another index
/// and binds it again. Subclasses keep references to the row's parts and look them up in <see cref="CollectViews"/>.
/// </summary>
public class BaseItemViewsHolder
{
    private SceneNode? _root;

    /// <summary>The row's root node, a child of the list's content container.</summary>
    public SceneNode Root => _root ?? throw new InvalidOperationException($"{GetType().Name} has no row node yet; call Init when making it.");

    public bool IsInitialized => _root is not null;

    /// <summary>The item the row shows, or -1 while it waits in the list's pool.</summary>
    public int ItemIndex { get; internal set; } = -1;

    /// <summary>Builds the row from <paramref name="template"/> into <paramref name="container"/>, switches it on and collects its views.</summary>
    public void Init(NodeTemplate template, SceneNode container, int itemIndex)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(container);
        EnsureFresh();
        var root = template.Build();
        container.AddChild(root);
        try
        {
            Init(root, itemIndex);
        }
        catch
        {
            // A row whose parts cannot be found is no row: it does not stay behind in the list.
            root.SetActive(false);
            if (root.EngineOrNull is { } engine)
            {
                engine.DestroyNode(root);
            }
            else
            {
                root.DetachFromParent();
            }
            throw;
        }
    }

    /// <summary>Takes a row node that is already built (and placed), switches it on and collects its views. When collecting
    /// fails the row view stays uninitialised and the exception goes on to the caller.</summary>
    public void Init(SceneNode root, int itemIndex)
    {
        ArgumentNullException.ThrowIfNull(root);
        EnsureFresh();
        _root = root;
        ItemIndex = itemIndex;
        root.SetActive(true);
        try
        {
            CollectViews();
        }
        catch
        {
            _root = null;
            ItemIndex = -1;
            throw;
        }
    }

    /// <summary>Called once, while the row view is being made: look up the row's parts here.</summary>
    public virtual void CollectViews()
    {
    }

    private void EnsureFresh()
    {
        if (_root is not null)
        {
            throw new InvalidOperationException($"{GetType().Name} already shows row node '{_root.Name}'; a row view is made once and then recycled.");
        }
    }

    public override string ToString() => $"{GetType().Name} #{ItemIndex}";
}
