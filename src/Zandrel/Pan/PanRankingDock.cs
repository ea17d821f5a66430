using System.Numerics;
using Zandrel.Engine;
using Zandrel.Online;

namespace Zandrel.Pan;

/// <summary>
/// Makes room for the ranking panel on the game-over menu. The panel comes into view at its usual place after a game
/// over; while the menu is up it is drawn a little smaller, between the menu's results at the top and its buttons at
/// the foot, and without its own dimmer (the menu dims the play already), so every button of the menu stays in
/// sight and takes taps. Once the menu goes, or the screen does, the panel is as it was. Where the panel stands,
/// and when it comes and goes, is the leaderboard's own business.
/// </summary>
public sealed class PanRankingDock : Component, IFrameTick
{
    /// <summary>The panel's scale over the game-over menu: 1280 units tall becomes 1114, from y −620 to 494.</summary>
    public const float DockedScale = 0.87f;

    public PanUIManager? pui;

    private SceneNode? _panel;
    private SceneNode? _dimmer;
    private bool _docked;

    /// <summary>True while the panel is drawn for the game-over menu.</summary>
    public bool IsDocked => _docked;

    protected override void Start()
    {
        _panel = Engine.FindNode(LeaderboardNode.PanelName);
        _dimmer = _panel?.Find(LeaderboardNode.DimmerName);
    }

    public void FrameTick(float dt) => Dock(pui?.gameOverMenu is { ActiveSelf: true });

    protected override void Removed() => Dock(false);

    private void Dock(bool docked)
    {
        if (docked == _docked || _panel is not { IsRemoved: false } panel)
        {
            return;
        }
        _docked = docked;
        panel.LocalScale = docked ? new Vector2(DockedScale, DockedScale) : Vector2.One;
        _dimmer?.SetActive(!docked);
    }
}
