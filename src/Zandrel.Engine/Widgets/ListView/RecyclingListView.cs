using System.Numerics;
using Zandrel.Engine.Rendering;

namespace Zandrel.Engine.Widgets.ListView;

/// <summary>
/// A vertical scrolling list of equal rows that keeps row views only for the rows in or near its viewport.
/// <para>
/// The component sits on the viewport node: the node's rectangle is the visible area and clips the rows
/// (<see cref="SceneNode.ClipsChildren"/>). When it starts it takes the child named "Content" as its content container,
/// or makes one, and lays the rows out in it from the top: row i has its top edge at
/// <c>PaddingTop + i * (ItemHeight + ItemSpacing)</c> layout units below the content's top edge.
/// </para>
/// <para>
/// Pooling: the rows that intersect the viewport widened by half a row at each end have row views (one spare row
/// beyond each edge when the rows line up with the viewport; never more than the visible rows plus two). A row view
/// that leaves that window goes back to the pool (its node switched off) and is bound again for the next index that
/// needs one; a new row view is made only when the pool has none free.
/// </para>
/// <para>
/// Scrolling: the mouse wheel over the viewport, a pointer drag that starts inside it (past <see cref="DragThreshold"/>
/// units the press no longer clicks the row under it), then a fling whose speed falls as e^(-Deceleration t), and
/// either an elastic or a hard stop at both ends. All motion advances in the frame tick with game time.
/// <see cref="ScrollPosition"/> counts layout units from the top of the content (0 shows the first row at the top).
/// </para>
/// Games extend <see cref="ListAdapter{TViewsHolder}"/>; tests drive the list with <see cref="ScrollBy"/>,
/// <see cref="Fling"/> and <see cref="ResetItems"/>.
/// </summary>
public abstract partial class RecyclingListView : Widget, IFrameTick
{
    /// <summary>The name of the content container the list takes or makes under its viewport node.</summary>
    public const string ContentName = "Content";

    private readonly List<BaseItemViewsHolder> _live = [];
    private readonly List<BaseItemViewsHolder> _free = [];
    private readonly List<BaseItemViewsHolder> _next = [];
    private SceneNode? _content;
    private SceneNode? _shieldNode;
    private DragShield? _shield;
    private IItemSource? _store;
    private int _storeVersion;
    private ItemRange _window = ItemRange.Empty;
    private float _itemHeight = 110f;
    private float _itemSpacing;
    private float _paddingTop;
    private float _paddingBottom;

    private protected RecyclingListView()
    {
    }

    // ---- settings ------------------------------------------------------------------------------------------

    /// <summary>Height of every row in layout units.</summary>
    public float ItemHeight
    {
        get => _itemHeight;
        set => _itemHeight = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Rows need a height above zero.");
    }

    /// <summary>Gap between two rows in layout units.</summary>
    public float ItemSpacing
    {
        get => _itemSpacing;
        set => _itemSpacing = NonNegative(value);
    }

    public float PaddingTop
    {
        get => _paddingTop;
        set => _paddingTop = NonNegative(value);
    }

    public float PaddingBottom
    {
        get => _paddingBottom;
        set => _paddingBottom = NonNegative(value);
    }

    public ScrollBounds Bounds { get; set; } = ScrollBounds.Elastic;

    /// <summary>A released drag flings the list on; without inertia the list stops when the pointer lets go.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Per second, a fling keeps e^(-Deceleration) of its speed (2: about 13.5 %; a fling of v travels v / 2).</summary>
    public float Deceleration { get; set; } = 2f;

    /// <summary>Below this speed (layout units a second) a fling stops.</summary>
    public float StopSpeed { get; set; } = 8f;

    /// <summary>Angular frequency (1/s) of the spring that pulls an overscrolled list back; 14 settles in about a third of a second.</summary>
    public float SpringStrength { get; set; } = 14f;

    /// <summary>How far (layout units) the pointer moves before a press becomes a drag and stops being a click.</summary>
    public float DragThreshold { get; set; } = 12f;

    /// <summary>Layout units one wheel notch scrolls.</summary>
    public float WheelStep { get; set; } = 150f;

    /// <summary>Drawn under the rows over the whole viewport; clear by default.</summary>
    public Rgba BackgroundColor { get; set; } = Rgba.Clear;

    // ---- state ---------------------------------------------------------------------------------------------

    public bool IsInitialized { get; private set; }

    /// <summary>The content container the row views live in (made when the list starts).</summary>
    public SceneNode Content => _content ?? throw new InvalidOperationException($"List '{Node.Name}' has not started yet; its content container does not exist.");

    public int ItemCount { get; private set; }

    /// <summary>Layout units from the top of the content to the top of the viewport; below 0 or past the end while overscrolled.</summary>
    public float ScrollPosition { get; private set; }

    /// <summary>Layout units a second, positive towards the end of the list.</summary>
    public float Velocity { get; private set; }

    public float ViewportHeight => Node.Size.Y;

    public float ContentHeight => _paddingTop + _paddingBottom + (ItemCount == 0 ? 0f : (ItemCount * _itemHeight) + ((ItemCount - 1) * _itemSpacing));

    /// <summary>The largest resting scroll position: the last row at the bottom of the viewport (0 when everything fits).</summary>
    public float MaxScrollPosition => MathF.Max(0f, ContentHeight - ViewportHeight);

    /// <summary>The rows that intersect the viewport.</summary>
    public ItemRange VisibleRange => RowsIn(ScrollPosition, ScrollPosition + ViewportHeight);

    /// <summary>The row views that show a row now, in index order.</summary>
    public IReadOnlyList<BaseItemViewsHolder> LiveRows => _live;

    /// <summary>Every row view made so far: the live ones and the ones waiting in the pool.</summary>
    public int RowViewCount => _live.Count + _free.Count;

    public override bool BlocksPointer => true;

    /// <summary>Layout units from the top of the content to the top edge of row <paramref name="index"/>.</summary>
    public float ItemTop(int index) => _paddingTop + (index * (_itemHeight + _itemSpacing));

    // ---- operations ----------------------------------------------------------------------------------------

    /// <summary>
    /// Takes a new item count and binds every row view in reach again. The scroll position stays, clamped into the new
    /// length; the velocity is kept only with <paramref name="keepVelocity"/>.
    /// </summary>
    public void ResetItems(int count, bool keepVelocity = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ItemCount = count;
        if (!keepVelocity)
        {
            Velocity = 0f;
        }
        if (!_pressed)
        {
            ScrollPosition = Math.Clamp(ScrollPosition, 0f, MaxScrollPosition);
        }
        if (IsInitialized)
        {
            UpdateRows(rebindAll: true);
            Layout();
        }
    }

    /// <summary>Binds every live row view again (the rows changed in place, the count did not).</summary>
    public void RefreshVisibleRows()
    {
        if (IsInitialized)
        {
            UpdateRows(rebindAll: true);
        }
    }

    /// <summary>Jumps to a scroll position (clamped to the ends) and stops any motion.</summary>
    public void ScrollTo(float position)
    {
        if (!float.IsFinite(position))
        {
            throw new ArgumentOutOfRangeException(nameof(position), position, "A scroll position must be a finite number.");
        }
        Velocity = 0f;
        ScrollPosition = Math.Clamp(position, 0f, MaxScrollPosition);
        if (IsInitialized)
        {
            UpdateRows(rebindAll: false);
            Layout();
        }
    }

    /// <summary>Scrolls by <paramref name="units"/> (positive towards the end), clamped to the ends, and stops any motion.</summary>
    public void ScrollBy(float units) => ScrollTo(ScrollPosition + units);

    /// <summary>Scrolls so that row <paramref name="index"/> is at the top, or as near as the ends allow.</summary>
    public void ScrollToItem(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ScrollTo(ItemTop(index));
    }

    /// <summary>Sets the list moving at <paramref name="velocity"/> layout units a second, as a released drag would.</summary>
    public void Fling(float velocity)
    {
        if (!float.IsFinite(velocity))
        {
            throw new ArgumentOutOfRangeException(nameof(velocity), velocity, "A fling needs a finite speed.");
        }
        Velocity = Inertia ? velocity : 0f;
    }

    public void StopMovement() => Velocity = 0f;

    /// <summary>The row view that shows <paramref name="itemIndex"/> now, or null.</summary>
    public BaseItemViewsHolder? FindRow(int itemIndex)
    {
        foreach (var vh in _live)
        {
            if (vh.ItemIndex == itemIndex)
            {
                return vh;
            }
        }
        return null;
    }

    // ---- what the adapter supplies -----------------------------------------------------------------------

    private protected abstract BaseItemViewsHolder CreateRow(int itemIndex);

    private protected abstract void BindRow(BaseItemViewsHolder viewsHolder);

    // ---- engine hooks --------------------------------------------------------------------------------------

    /// <summary>Initialises the list: clipping, content container, the rows for the current count.</summary>
    protected internal override void Start()
    {
        if (IsInitialized)
        {
            return;
        }
        Node.ClipsChildren = true;
        _content = Node.Find(ContentName) ?? Node.CreateChild(ContentName);
        _shieldNode = Node.CreateChild("DragShield");
        _shield = _shieldNode.Add(new DragShield());
        IsInitialized = true;
        if (_store is not null)
        {
            ApplyStore(_store);
            return;
        }
        UpdateRows(rebindAll: true);
        Layout();
    }

    public void FrameTick(float dt)
    {
        if (!IsInitialized)
        {
            return;
        }
        if (AtRest())
        {
            return;
        }
        if (_store is not null && _store.Version != _storeVersion)
        {
            ApplyStore(_store);
        }
        HandlePointer(dt);
        HandleWheel();
        Move(dt);
        UpdateRows(rebindAll: false);
        Layout();
        KeepRest();
    }

    // What the last full tick left: a list at rest (not held, not moving, inside its ends) with the node's draw
    // version (which changes with its size and with anything under it: a row moved, added or removed) and what its
    // rows are laid out from. While all of that stays and no pointer event or wheel comes, a tick would find the same
    // rows and lay them out where they are, so the list does not look at its rows at all: a list parked off screen
    // or simply shown costs next to nothing per frame.
    private bool _rests;
    private (int DrawVersion, float Scroll, int Count, float ItemHeight, float Spacing, float Top, float Bottom) _rest;

    private (int, float, int, float, float, float, float) RestKey() =>
        (Node.DrawVersion, ScrollPosition, ItemCount, _itemHeight, _itemSpacing, _paddingTop, _paddingBottom);

    private bool AtRest()
    {
        if (!_rests || _pressed || Velocity != 0f || Node.IsQueuedForRemoval)
        {
            return false;
        }
        var input = Engine.Input;
        return input.PointerEventCount == 0 && input.Wheel == 0f
            && (_store is null || _store.Version == _storeVersion)
            && RestKey() == _rest;
    }

    private void KeepRest()
    {
        _rests = !_pressed && Velocity == 0f && ScrollPosition >= 0f && ScrollPosition <= MaxScrollPosition;
        if (_rests)
        {
            _rest = RestKey();
        }
    }

    protected internal override void FocusChanged(bool hasFocus)
    {
        if (!hasFocus && _pressed)
        {
            Release(fling: false);
        }
    }

    /// <summary>The background quad over the rectangle; the rows are nodes of their own.</summary>
    protected internal override RectF? DrawBounds(in RectF rect, float rotation) => RotatedBounds(rect, rotation);

    protected internal override void Draw(DrawList list, in RectF rect, float rotation)
    {
        if (BackgroundColor.A > 0f)
        {
            list.Quad(null, default, rect, BackgroundColor, rotation);
        }
    }

    // ---- the row store ---------------------------------------------------------------------------------------

    internal void AttachStore(IItemSource store)
    {
        _store = store;
        _storeVersion = store.Version;
        if (store.Count != ItemCount)
        {
            ResetItems(store.Count, store.KeepVelocityOnCountChange);
        }
    }

    internal void ApplyStore(IItemSource store)
    {
        if (!ReferenceEquals(store, _store))
        {
            throw new InvalidOperationException($"List '{Node.Name}' shows another row store; only the store made for it last can notify it.");
        }
        _storeVersion = store.Version;
        ResetItems(store.Count, store.KeepVelocityOnCountChange);
    }

    // ---- pooling and layout ----------------------------------------------------------------------------------

    /// <summary>The rows that intersect [from, to) in content units, clamped to the items.</summary>
    private ItemRange RowsIn(float from, float to)
    {
        if (ItemCount == 0 || !(to > from))
        {
            return ItemRange.Empty;
        }
        double stride = _itemHeight + _itemSpacing;
        var first = Math.Floor((from - _paddingTop - _itemHeight) / stride) + 1;
        var last = Math.Ceiling((to - _paddingTop) / stride) - 1;
        var f = (int)Math.Clamp(first, 0, ItemCount);
        var l = (int)Math.Clamp(last, -1, ItemCount - 1);
        return l < f ? ItemRange.Empty : new ItemRange(f, l - f + 1);
    }

    private void UpdateRows(bool rebindAll)
    {
        var half = (_itemHeight + _itemSpacing) / 2f;
        var window = RowsIn(ScrollPosition - half, ScrollPosition + ViewportHeight + half);
        if (!rebindAll && window == _window && !AnyRowLost())
        {
            return;
        }
        _window = window;
        for (var i = _live.Count - 1; i >= 0; i--)
        {
            var vh = _live[i];
            if (vh.Root.IsRemoved || vh.Root.IsQueuedForRemoval)
            {
                _live.RemoveAt(i);
            }
            else if (!window.Contains(vh.ItemIndex))
            {
                _live.RemoveAt(i);
                Recycle(vh);
            }
        }
        _next.Clear();
        var k = 0;
        for (var index = window.First; index <= window.Last; index++)
        {
            if (k < _live.Count && _live[k].ItemIndex == index)
            {
                var kept = _live[k++];
                if (rebindAll)
                {
                    Bind(kept);
                }
                _next.Add(kept);
            }
            else if (Acquire(index) is { } fresh)
            {
                _next.Add(fresh);
            }
        }
        _live.Clear();
        _live.AddRange(_next);
        _next.Clear();
    }

    private bool AnyRowLost()
    {
        foreach (var vh in _live)
        {
            if (vh.Root.IsRemoved || vh.Root.IsQueuedForRemoval)
            {
                return true;
            }
        }
        return false;
    }

    private void Recycle(BaseItemViewsHolder vh)
    {
        vh.ItemIndex = -1;
        vh.Root.SetActive(false);
        _free.Add(vh);
    }

    /// <summary>A row view for <paramref name="index"/>: a free one from the pool, else a new one; bound either way.</summary>
    private BaseItemViewsHolder? Acquire(int index)
    {
        while (_free.Count > 0)
        {
            var pooled = _free[^1];
            _free.RemoveAt(_free.Count - 1);
            if (pooled.Root.IsRemoved || pooled.Root.IsQueuedForRemoval)
            {
                continue;
            }
            pooled.ItemIndex = index;
            pooled.Root.SetActive(true);
            Bind(pooled);
            return pooled;
        }
        BaseItemViewsHolder made;
        try
        {
            made = CreateRow(index);
        }
        catch (Exception ex)
        {
            Log.Error($"List '{Node.Name}' could not make a row view for item {index}: {ex.GetType().Name}: {ex.Message}");
            return null;
        }
        if (!made.IsInitialized)
        {
            Log.Error($"List '{Node.Name}': the row view made for item {index} has no row node (Init was not called).");
            return null;
        }
        var root = made.Root;
        if (!ReferenceEquals(root.Parent, Content))
        {
            Content.AddChild(root);
        }
        made.ItemIndex = index;
        root.SetActive(true);
        Bind(made);
        return made;
    }

    private void Bind(BaseItemViewsHolder vh)
    {
        try
        {
            BindRow(vh);
        }
        catch (Exception ex)
        {
            Log.Error($"List '{Node.Name}' could not bind item {vh.ItemIndex}: {ex.GetType().Name}: {ex.Message}");
        }
    }

    /// <summary>Places the content for the scroll position and every live row at its index.</summary>
    private void Layout()
    {
        var size = Node.Size;
        var contentHeight = ContentHeight;
        var content = Content;
        content.LocalPosition = new Vector3(0f, (size.Y / 2f) + ScrollPosition - (contentHeight / 2f), 0f);
        content.Size = new Vector2(size.X, contentHeight);
        foreach (var vh in _live)
        {
            var root = vh.Root;
            var y = (contentHeight / 2f) - ItemTop(vh.ItemIndex) - (_itemHeight / 2f);
            root.LocalPosition = new Vector3(root.LocalPosition.X, y, root.LocalPosition.Z);
        }
        if (_shieldNode is not null)
        {
            _shieldNode.LocalPosition = Vector3.Zero;
            _shieldNode.Size = size;
        }
    }

    private static float NonNegative(float value) =>
        float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Spacing and padding cannot be negative.");
}
