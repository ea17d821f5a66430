using System.Collections;

namespace Zandrel.Engine.Widgets.ListView;

/// <summary>
/// The ordered rows behind a <see cref="RecyclingListView"/>. Edits change the rows only; the whole-list notice
/// (<see cref="NotifyListChanged"/>, or <see cref="Reset"/> which sends it) tells the view, which then takes the new
/// count and binds its visible rows again. Edits that are never announced reach the view at its next frame, so a
/// forgotten notice never leaves it reading past the end.
/// </summary>
public sealed class ItemStore<T> : IReadOnlyList<T>, IItemSource
{
    private readonly List<T> _items = [];
    private int _version;

    /// <summary>Makes an empty store and binds it to <paramref name="view"/> (a view reads the store bound to it last).</summary>
    public ItemStore(RecyclingListView view, bool keepVelocityOnCountChange = false)
    {
        ArgumentNullException.ThrowIfNull(view);
        View = view;
        KeepVelocityOnCountChange = keepVelocityOnCountChange;
        view.AttachStore(this);
    }

    public RecyclingListView View { get; }

    /// <summary>A fling goes on when the notice changes the count (otherwise the list stops).</summary>
    public bool KeepVelocityOnCountChange { get; set; }

    public int Count => _items.Count;

    int IItemSource.Version => _version;

    public T this[int index] =>
        (uint)index < (uint)_items.Count
            ? _items[index]
            : throw new ArgumentOutOfRangeException(nameof(index), index, $"The list holds {_items.Count} rows; there is no row {index}.");

    public void Clear()
    {
        _items.Clear();
        _version++;
    }

    /// <summary>Inserts <paramref name="items"/> in their order, the first at <paramref name="index"/>.</summary>
    public void InsertRange(int index, IEnumerable<T> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        if (index < 0 || index > _items.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Rows go in at 0 to {_items.Count}.");
        }
        // A copy first: the rows may come from this very store.
        _items.InsertRange(index, items.ToArray());
        _version++;
    }

    public void RemoveRange(int index, int count)
    {
        if (index < 0 || count < 0 || index + count > _items.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(count), $"Cannot remove {count} rows from {index}: the list holds {_items.Count}.");
        }
        _items.RemoveRange(index, count);
        _version++;
    }

    /// <summary>Replaces every row with <paramref name="items"/> and sends the whole-list notice.</summary>
    public void Reset(IEnumerable<T> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        var copy = items.ToArray();
        _items.Clear();
        _items.AddRange(copy);
        _version++;
        NotifyListChanged();
    }

    /// <summary>The whole-list notice: the view resets its count to <see cref="Count"/> and binds its visible rows again.</summary>
    public void NotifyListChanged() => View.ApplyStore(this);

    public IEnumerator<T> GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
