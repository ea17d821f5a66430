using Zandrel.Ads;
using Zandrel.Core;
using Zandrel.Effects;
using Zandrel.Pan;
using Zandrel.Quiz;
using Zandrel.Scenes;
using Zandrel.Share;

namespace Zandrel.Replays;

/// <summary>
/// The game's state that lives in static fields (the manager's singleton, the live-instance slots, the play screen's
/// waiting flag, the loaded equation tables, the newest ad, the panels kept across scenes). A playback inside a
/// running game plays in a game of its own: <see cref="Take"/> clears these for it and keeps the player's, and
/// <see cref="Restore"/> puts the player's back when the playback ends, so the player's game goes on as it was.
/// </summary>
public sealed class SharedGameState
{
    private GameManager? _manager;
    private DontDestroy? _dontDestroy;
    private TimerBarController? _timerBar;
    private MathsAndAnswerScript? _questions;
    private ShareScreenScript? _share;
    private starFxController? _stars;
    private bool _waiting;
    private AdOverlay? _ad;
    private List<eq>[] _tables = [];
    private string? _tablesFailure;
    private object _operationTables = null!;
    private object _globalPanels = null!;
    private bool _restored;

    private SharedGameState()
    {
    }

    /// <summary>Keeps the player's state and leaves the static fields as a game that has not started has them.</summary>
    public static SharedGameState Take()
    {
        var kept = new SharedGameState
        {
            _manager = GameManager.singleton,
            _dontDestroy = DontDestroy.singleton,
            _timerBar = TimerBarController.instance,
            _questions = MathsAndAnswerScript.instance,
            _share = ShareScreenScript.instance,
            _stars = starFxController.myStarFxController,
            _waiting = PanUIManager.isWaiting,
            _ad = AdOverlay.Latest,
            _tables = [EqualQuery.listeq_01_00, EqualQuery.listeq_01_01, EqualQuery.listeq_01_02, EqualQuery.listeq_01_03],
            _tablesFailure = EqualQuery.LoadFailure,
            _operationTables = OperationQuery.Take(),
            _globalPanels = KeyboardNavigator.TakeGlobalPanels(),
        };
        GameManager.singleton = null;
        DontDestroy.singleton = null;
        TimerBarController.instance = null;
        MathsAndAnswerScript.instance = null;
        ShareScreenScript.instance = null;
        starFxController.myStarFxController = null;
        PanUIManager.isWaiting = false;
        AdOverlay.Latest = null;
        EqualQuery.listeq_01_00 = [];
        EqualQuery.listeq_01_01 = [];
        EqualQuery.listeq_01_02 = [];
        EqualQuery.listeq_01_03 = [];
        EqualQuery.LoadFailure = EqualQuery.NotLoaded;
        return kept;
    }

    /// <summary>Puts the player's state back (once; later calls do nothing).</summary>
    public void Restore()
    {
        if (_restored)
        {
            return;
        }
        _restored = true;
        GameManager.singleton = _manager;
        DontDestroy.singleton = _dontDestroy;
        TimerBarController.instance = _timerBar;
        MathsAndAnswerScript.instance = _questions;
        ShareScreenScript.instance = _share;
        starFxController.myStarFxController = _stars;
        PanUIManager.isWaiting = _waiting;
        AdOverlay.Latest = _ad;
        EqualQuery.listeq_01_00 = _tables[0];
        EqualQuery.listeq_01_01 = _tables[1];
        EqualQuery.listeq_01_02 = _tables[2];
        EqualQuery.listeq_01_03 = _tables[3];
        EqualQuery.LoadFailure = _tablesFailure;
        OperationQuery.Put(_operationTables);
        KeyboardNavigator.PutGlobalPanels(_globalPanels);
    }
}
