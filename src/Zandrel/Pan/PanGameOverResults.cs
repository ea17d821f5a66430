using System.Globalization;
using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Engine.Widgets;

namespace Zandrel.Pan;

/// <summary>
/// The game-over menu's results: the player's best beside the run's score, and "NEW BEST!" in place of the best's
/// caption when the run beat it. Worked out once for each score the game-over step shows (the step runs again after
/// the settings are closed over the menu, with the same score). It changes no game state.
/// </summary>
public sealed class PanGameOverResults : Component
{
    public PanUIManager? pui;
    public TextLabel? bestValue;
    public SceneNode? bestCaption;
    public SceneNode? newBest;

    private int? _shownFor;
    private int _best;
    private bool _beaten;

    /// <summary>True when the run on the menu beat the best it started with.</summary>
    public bool IsNewBest => _beaten;

    protected override void Created()
    {
        // The best is taken from the save before anything in this screen's run can save over the record.
        if (GameManager.singleton is { IsLive: true } gm)
        {
            _ = BestScore.Of(gm);
        }
        pui?.GameOverShown += Show;
    }

    protected override void Removed() => pui?.GameOverShown -= Show;

    private void Show()
    {
        if (GameManager.singleton is not { } gm)
        {
            return;
        }
        var score = gm.hiScore;
        if (_shownFor != score)
        {
            if (pui?.LastResult is { StageClear: false } result && result.Score == score)
            {
                // The progress file's best of the mode (or of the stage) that this run was set against.
                _beaten = result.NewBest;
                _best = result.Best;
            }
            else
            {
                var best = BestScore.Of(gm);
                _beaten = score > best.Value;
                best.Value = Math.Max(best.Value, score);
                _best = best.Value;
            }
            _shownFor = score;
        }
        bestValue?.Text = _best.ToString(CultureInfo.InvariantCulture);
        newBest?.SetActive(_beaten);
        bestCaption?.SetActive(!_beaten);
    }
}
