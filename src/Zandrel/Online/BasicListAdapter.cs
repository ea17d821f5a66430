using System.Globalization;
using Zandrel.Engine;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;
using Zandrel.Engine.Widgets.ListView;
using Zandrel.Scenes;
using Zandrel.Share;
using Zandrel.Texts;

namespace Zandrel.Online;

/// <summary>
/// The leaderboard's list: sits on the list view node of the leaderboard panel and shows the rows that
/// <c>MainGui</c> hands over, rank 1 at the top. Each hand-over replaces the whole list half a second later.
/// <para>
/// Every row is drawn opaque in colours whose text reads (<see cref="RowColours"/>), with the country's name in the
/// game's language, and a name too long for its column ends in "...". The player's own row is framed and tagged; when
/// the player ranks below the rows handed over, their own row (<see cref="OwnRow"/>) stays at the bottom of the list.
/// While the list shows no rows it says why (<see cref="StatusLine"/>).
/// </para>
/// </summary>
public sealed class BasicListAdapter : ListAdapter<MyListItemViewsHolder>
{
    public const string OwnRowName = "OwnRank";
    public const string StatusName = "StatusText";

    /// <summary>The panel's cream under the own row, so rows scrolled beneath it do not show through its corners.</summary>
    private static readonly Rgba Backdrop = new(249f / 255f, 238f / 255f, 211f / 255f);

    private ItemStore<MyListItemModel>? _data;
    private MyListItemModel[]? _pendingRows;
    private MyListItemModel? _ownFromMain;
    private MyListItemModel? _pendingOwn;
    private bool _pendingHandOver;
    private MyListItemViewsHolder? _ownView;
    private SceneNode? _ownNode;
    private LocalizedText? _statusText;
    private GameLanguage? _language;
    private float _basePaddingBottom;
    private int _clears;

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

    /// <summary>The player's own row kept at the bottom of the list (they rank below the rows shown), or null.</summary>
    public MyListItemModel? OwnRow { get; private set; }

    /// <summary>What the board knows of its rows; said on the list while it shows none.</summary>
    public LeaderboardStatus Status { get; private set; } = LeaderboardStatus.Loading;

    /// <summary>What the list says now: empty while it shows rows.</summary>
    public string StatusLine => _statusText is null ? string.Empty : StatusFor(GameLanguage.Of(Engine).Current);

    protected override void Start()
    {
        _data = new ItemStore<MyListItemModel>(this, keepVelocityOnCountChange: true);
        RowTemplate ??= LeaderboardRowTemplate.Create(Engine, RowWidth(), ItemHeight);
        _basePaddingBottom = PaddingBottom;
        base.Start();
        BuildOwnRow();
        BuildStatus();
        _language = GameLanguage.Of(Engine);
        _language.Changed += OnLanguageChanged;
        if (_pendingHandOver)
        {
            _pendingHandOver = false;
            OnDataRetrieved(_pendingRows ?? [], _pendingOwn);
            _pendingRows = null;
            _pendingOwn = null;
        }
    }

    protected override void Removed()
    {
        _language?.Changed -= OnLanguageChanged;
        _language = null;
        base.Removed();
    }

    /// <summary>Says on the list that rows are on their way, or that the board cannot be reached.</summary>
    public void SetStatus(LeaderboardStatus status)
    {
        Status = status;
        _statusText?.Refresh();
    }

    /// <summary>True when a row the list shows (or the player's own row under it) has a proven score.</summary>
    public bool ShowsVerified => OwnRow is { verified: true } || (_data is { } data && data.ToArray().Any(r => r.verified));

    /// <summary>Tells when the rows the list shows have changed (a hand-over shown, or the list emptied).</summary>
    public event Action? RowsShown;

    /// <summary>
    /// Empties the list at once and says <paramref name="status"/>: the rows of another board are on their way. A
    /// hand-over still waiting its half second is dropped, so the rows of the board left never come back.
    /// </summary>
    public void Clear(LeaderboardStatus status)
    {
        _clears++;
        ListItemFromMain = [];
        _ownFromMain = null;
        Status = status;
        if (_data is null)
        {
            _pendingHandOver = false;
            _pendingRows = null;
            _pendingOwn = null;
            return;
        }
        OwnRow = null;
        ShowOwnRow();
        _data.Clear();
        _data.NotifyListChanged();
        ScrollTo(0f);
        _statusText?.Refresh();
        RowsShown?.Invoke();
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
        Bind(viewsHolder, Data[index], index + 1);
    }

    /// <summary>Sets every part of a row view, so nothing of the row it showed before is left.</summary>
    private void Bind(MyListItemViewsHolder view, MyListItemModel row, int place)
    {
        var language = GameLanguage.Of(Engine).Current;
        var colours = RowColours.For(row.color);
        view.backgroundImage.Color = colours.Background;
        view.rankText.Text = (row.rank > 0 ? row.rank : place).ToString(CultureInfo.InvariantCulture);
        foreach (var label in (TextLabel[])[view.titleText, view.scoreText, view.countryText])
        {
            label.Color = colours.Text;
            label.OutlineColor = colours.Outline;
        }
        var you = row.isMine ? LeaderboardTexts.You.In(language) : string.Empty;
        if (view.highlightImage is { } highlight)
        {
            highlight.Enabled = row.isMine;
        }
        var youWidth = 0f;
        if (view.youText is { } tag)
        {
            tag.Text = you;
            youWidth = you.Length == 0 ? 0f : Width(tag, you) + (tag.FontSize * 0.5f);
        }
        view.scoreText.Text = row.score ?? string.Empty;
        var title = view.titleText;
        if (view.verifiedMark is { } mark)
        {
            // The mark follows the name, as a badge would; a long name makes room for it.
            mark.SetActive(row.verified);
            var room = row.verified ? mark.Size.X * (1f + (LeaderboardRowTemplate.VerifiedMarkGapShare / LeaderboardRowTemplate.VerifiedMarkShare)) : 0f;
            title.Text = Fit(title, row.title ?? string.Empty, room);
            if (row.verified)
            {
                var at = title.Node.LocalPosition;
                var nameEnd = at.X - (title.Node.Size.X / 2f) + title.OutlineWidth + (title.Text.Length == 0 ? 0f : Width(title, title.Text));
                mark.LocalPosition = new(nameEnd + (room - (mark.Size.X / 2f)), at.Y, 0f);
            }
        }
        else
        {
            title.Text = Fit(title, row.title ?? string.Empty, 0f);
        }
        view.countryText.Text = Fit(view.countryText, CountryNames.Name(row.country, language), youWidth);
    }

    /// <summary>The text, cut to end in "..." when it is wider than its label less <paramref name="reserved"/>.</summary>
    private string Fit(TextLabel label, string text, float reserved)
    {
        var room = label.Node.Size.X - reserved - (2f * label.OutlineWidth);
        return TextFit.Ellipsize(text, room, t => Width(label, t));
    }

    private float Width(TextLabel label, string text) => ShareTextLayout.MeasureFor(Engine, label.FontSize)(text);

    /// <summary>
    /// Takes a new list of rows and shows it after half a second. The list handed over before is emptied first: a wait
    /// still running from that hand-over then copies the new list as well, so quick hand-overs settle on the newest.
    /// </summary>
    public void RetrieveDataAndUpdate(List<MyListItemModel> _ItemList) => RetrieveDataAndUpdate(_ItemList, ownRow: null);

    /// <summary>The same, with the player's own row to keep at the bottom (they rank below the rows), or null.</summary>
    public void RetrieveDataAndUpdate(List<MyListItemModel> _ItemList, MyListItemModel? ownRow)
    {
        ArgumentNullException.ThrowIfNull(_ItemList);
        ListItemFromMain.Clear();
        ListItemFromMain = _ItemList;
        _ownFromMain = ownRow;
        StartRoutine(FetchMoreItemsFromDataSourceAndUpdate(_ItemList.Count));
    }

    /// <summary>The same delayed copy of the list handed over last; <paramref name="count"/> only goes into the log line.</summary>
    public void RetrieveDataAndUpdate(int count) => StartRoutine(FetchMoreItemsFromDataSourceAndUpdate(count));

    public IEnumerator<Wait> FetchMoreItemsFromDataSourceAndUpdate(int count)
    {
        Log.Info("Scroll9 Count : " + count);
        var clears = _clears;
        yield return Wait.Seconds(0.5f);
        if (clears != _clears)
        {
            // The list was emptied for another board meanwhile.
            yield break;
        }
        OnDataRetrieved(ListItemFromMain.ToArray(), _ownFromMain);
    }

    /// <summary>Shows exactly <paramref name="newItems"/>, in their order.</summary>
    public void OnDataRetrieved(MyListItemModel[] newItems) => OnDataRetrieved(newItems, OwnRow);

    /// <summary>Shows exactly <paramref name="newItems"/>, in their order, and <paramref name="ownRow"/> under them (or none).</summary>
    public void OnDataRetrieved(MyListItemModel[] newItems, MyListItemModel? ownRow)
    {
        ArgumentNullException.ThrowIfNull(newItems);
        if (_data is null)
        {
            // Before the list has started: it shows these rows as soon as it does.
            _pendingRows = newItems;
            _pendingOwn = ownRow;
            _pendingHandOver = true;
            return;
        }
        Status = LeaderboardStatus.Answered;
        OwnRow = ownRow;
        ShowOwnRow();
        _data.Clear();
        _data.InsertRange(0, newItems);
        _data.NotifyListChanged();
        _statusText?.Refresh();
        RowsShown?.Invoke();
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

    /// <summary>The own row's place: under the list's rows, at the bottom of the list, on the panel's cream.</summary>
    private void BuildOwnRow()
    {
        var template = RowTemplate ?? throw new InvalidOperationException("The leaderboard list has no row template.");
        var band = ItemHeight + (2f * ItemSpacing);
        _ownNode = Node.CreateChild(OwnRowName, 0f, -(Node.Size.Y - band) / 2f, Node.Size.X, band);
        Ui.Rect(_ownNode, "Backdrop", 0f, 0f, Node.Size.X, band, Backdrop);
        _ownView = new MyListItemViewsHolder();
        _ownView.Init(template, _ownNode, -1);
        ShowOwnRow();
    }

    private void ShowOwnRow()
    {
        if (_ownNode is null || _ownView is null)
        {
            return;
        }
        var own = OwnRow;
        _ownNode.SetActive(own is not null);
        // The last row of the list scrolls clear of the own row.
        PaddingBottom = own is null ? _basePaddingBottom : _basePaddingBottom + ItemHeight + ItemSpacing;
        if (own is not null)
        {
            Bind(_ownView, own, own.rank);
        }
    }

    private void BuildStatus()
    {
        var node = Node.CreateChild(StatusName, 0f, 0f, Node.Size.X - 80f, 300f);
        node.Add(new TextLabel { FontSize = 44f, Color = Palette.Ink });
        _statusText = node.Add(new LocalizedText(StatusFor));
        _statusText.Refresh();
    }

    private string StatusFor(Language language)
    {
        if (_data is { Count: > 0 } || _statusText?.Node.Get<TextLabel>() is not { } label)
        {
            return string.Empty;
        }
        var text = Status switch
        {
            LeaderboardStatus.Loading => LeaderboardTexts.Loading.In(language),
            LeaderboardStatus.Offline => LeaderboardTexts.Offline.In(language),
            _ => LeaderboardTexts.Empty.In(language),
        };
        return string.Join('\n', ShareTextLayout.Wrap(text, label.Node.Size.X, ShareTextLayout.MeasureFor(Engine, label.FontSize)));
    }

    private void OnLanguageChanged(Language language)
    {
        RefreshVisibleRows();
        ShowOwnRow();
    }

    private float RowWidth() =>
        Node.Size.X > 0f ? MathF.Min(LeaderboardRowTemplate.DefaultWidth, Node.Size.X - 20f) : LeaderboardRowTemplate.DefaultWidth;
}
