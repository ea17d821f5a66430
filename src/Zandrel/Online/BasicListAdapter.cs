using System.Globalization;
using Zandrel.Engine;
using Zandrel.Engine.Widgets;
using Zandrel.Engine.Widgets.ListView;

namespace Zandrel.Online;

/// <summary>
/// The leaderboard's list: sits on the list view node of the leaderboard panel and shows the rows that
/// <c>MainGui</c> hands over, rank 1 at the top. Each hand-over replaces the whole list half a second later.
/// </summary>
public sealed class BasicListAdapter : ListAdapter<MyListItemViewsHolder>
{
    private ItemStore<MyListItemModel>? _data;
    private MyListItemModel[]? _pendingRows;

    public BasicListAdapter()
    {
        ItemHeight = LeaderboardRowTemplate.DefaultHeight;
        ItemSpacing = 12f;
        PaddingTop = 12f;
        PaddingBottom = 12f;
    }

    /// <summary>The rows the list shows; made when the adapter starts, keeping a fling going across count changes.</summary>
    public ItemStore<MyListItemModel> Data =>
        _data ?? throw new InvalidOperationException($"The leaderboard list on '{Node.Name}' has not started yet; it has no rows.");

    /// <summary>The list handed over last (an empty list until the first hand-over).</summary>
    public List<MyListItemModel> ListItemFromMain { get; private set; } = [];

    /// <summary>Builds one row view's nodes; the default leaderboard row when the scene gives none.</summary>
    public NodeTemplate? RowTemplate { get; set; }

    protected override void Start()
    {
        _data = new ItemStore<MyListItemModel>(this, keepVelocityOnCountChange: true);
        RowTemplate ??= LeaderboardRowTemplate.Create(Engine, RowWidth(), ItemHeight);
        base.Start();
        if (_pendingRows is { } rows)
        {
            _pendingRows = null;
            OnDataRetrieved(rows);
        }
    }

    protected override MyListItemViewsHolder CreateViewsHolder(int itemIndex)
    {
        var template = RowTemplate ?? throw new InvalidOperationException("The leaderboard list has no row template.");
        var holder = new MyListItemViewsHolder();
        holder.Init(template, Content, itemIndex);
        return holder;
    }

    protected override void UpdateViewsHolder(MyListItemViewsHolder viewsHolder)
    {
        var index = viewsHolder.ItemIndex;
        var row = Data[index];
        viewsHolder.backgroundImage.Color = row.color;
        viewsHolder.rankText.Text = (index + 1).ToString(CultureInfo.InvariantCulture);
        viewsHolder.titleText.Text = row.title ?? string.Empty;
        viewsHolder.scoreText.Text = row.score ?? string.Empty;
        viewsHolder.countryText.Text = row.country ?? string.Empty;
    }

    /// <summary>
    /// Takes a new list of rows and shows it after half a second. The list handed over before is emptied first: a wait
    /// still running from that hand-over then copies the new list as well, so quick hand-overs settle on the newest.
    /// </summary>
    public void RetrieveDataAndUpdate(List<MyListItemModel> _ItemList)
    {
        ArgumentNullException.ThrowIfNull(_ItemList);
        ListItemFromMain.Clear();
        ListItemFromMain = _ItemList;
        StartRoutine(FetchMoreItemsFromDataSourceAndUpdate(_ItemList.Count));
    }

    /// <summary>The same delayed copy of the list handed over last; <paramref name="count"/> only goes into the log line.</summary>
    public void RetrieveDataAndUpdate(int count) => StartRoutine(FetchMoreItemsFromDataSourceAndUpdate(count));

    public IEnumerator<Wait> FetchMoreItemsFromDataSourceAndUpdate(int count)
    {
        Log.Info("Scroll9 Count : " + count);
        yield return Wait.Seconds(0.5f);
        OnDataRetrieved(ListItemFromMain.ToArray());
    }

    /// <summary>Shows exactly <paramref name="newItems"/>, in their order.</summary>
    public void OnDataRetrieved(MyListItemModel[] newItems)
    {
        ArgumentNullException.ThrowIfNull(newItems);
        if (_data is null)
        {
            // Before the list has started: it shows these rows as soon as it does.
            _pendingRows = newItems;
            return;
        }
        _data.Clear();
        _data.InsertRange(0, newItems);
        _data.NotifyListChanged();
    }

    public void AddItemsAt(int index, IList<MyListItemModel> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        Data.InsertRange(index, items);
        Data.NotifyListChanged();
    }

    public void RemoveItemsFrom(int index, int count)
    {
        Data.RemoveRange(index, count);
        Data.NotifyListChanged();
    }

    public void SetItems(IList<MyListItemModel> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        Data.Reset(items);
    }

    private float RowWidth() =>
        Node.Size.X > 0f ? MathF.Min(LeaderboardRowTemplate.DefaultWidth, Node.Size.X - 20f) : LeaderboardRowTemplate.DefaultWidth;
}
