using Zandrel.Engine;

namespace Zandrel.Screens;

/// <summary>The play screen's controller.</summary>
public sealed partial class PanUIManager : Component
{
    /// <summary>Play is paused: the bar stands still, taps only sound, no stage-up and no game over.</summary>
    public static bool isWaiting;
}
