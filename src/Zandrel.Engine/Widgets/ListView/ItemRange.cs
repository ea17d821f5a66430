namespace Zandrel.Engine.Widgets.ListView;

/// <summary>A run of item indices: <see cref="Count"/> items from <see cref="First"/>.</summary>
public readonly record struct ItemRange(int First, int Count)
{
    public static readonly ItemRange Empty = new(0, 0);

    /// <summary>The last index of the run (First - 1 when it is empty).</summary>
    public int Last => First + Count - 1;

    public bool IsEmpty => Count <= 0;

    public bool Contains(int index) => Count > 0 && index >= First && index <= Last;

    public override string ToString() => IsEmpty ? "[]" : $"[{First}..{Last}]";
}
