namespace Zandrel.Engine.Widgets.ListView;

/// <summary>
/// The base a game's list adapter extends: a <see cref="RecyclingListView"/> that makes and binds row views of type
/// <typeparamref name="TViewsHolder"/>. The adapter sits on the viewport node; to initialise it, the view's
/// <see cref="RecyclingListView.Start"/> must run (call <c>base.Start()</c> when overriding it).
/// </summary>
public abstract class ListAdapter<TViewsHolder> : RecyclingListView where TViewsHolder : BaseItemViewsHolder
{
    /// <summary>
    /// Makes a new row view for <paramref name="itemIndex"/>: build its row into <see cref="RecyclingListView.Content"/>
    /// and call <see cref="BaseItemViewsHolder.Init(NodeTemplate, SceneNode, int)"/>. The list binds it afterwards.
    /// Called only when the pool has no free row view.
    /// </summary>
    protected abstract TViewsHolder CreateViewsHolder(int itemIndex);

    /// <summary>
    /// The bind: fill the row view for its <see cref="BaseItemViewsHolder.ItemIndex"/>. Row views are recycled, so set
    /// every part of the row each time; nothing of the row shown before may stay.
    /// </summary>
    protected abstract void UpdateViewsHolder(TViewsHolder viewsHolder);

    /// <summary>The row view that shows <paramref name="itemIndex"/> now, or null when that row is out of reach.</summary>
    public TViewsHolder? GetViewsHolder(int itemIndex) => FindRow(itemIndex) as TViewsHolder;

    private protected sealed override BaseItemViewsHolder CreateRow(int itemIndex) =>
        CreateViewsHolder(itemIndex) ?? throw new InvalidOperationException($"{GetType().Name} made no row view for item {itemIndex}.");

    private protected sealed override void BindRow(BaseItemViewsHolder viewsHolder) => UpdateViewsHolder((TViewsHolder)viewsHolder);
}
