using Zandrel.Engine;
using Zandrel.Services.Ads;

namespace Zandrel.Tests;

/// <summary>
/// A video ad service whose answers the test sets: which placements are ready and how a shown ad ends. The result
/// comes on the main thread no sooner than <see cref="DelayFrames"/> frames after the frame that asked for the ad,
/// as the real service's callback would.
/// </summary>
public sealed class ScriptedAdService(GameEngine engine) : IVideoAdService
{
    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);

    /// <summary>How every shown ad ends.</summary>
    public ShowResult Result { get; set; } = ShowResult.Finished;

    /// <summary>Frames between the call to show and the result; at least 1.</summary>
    public int DelayFrames { get; set; } = 1;

    /// <summary>The placements shown, in order.</summary>
    public List<string> Shown { get; } = [];

    /// <summary>What the game told the player with each shown ad, in order (null when it gave nothing).</summary>
    public List<AdOffer?> Offers { get; } = [];

    /// <summary>Results asked for and not yet delivered.</summary>
    public int Pending { get; private set; }

    /// <summary>Registers the double as the game's ad service (for the harness's services callback).</summary>
    public static ScriptedAdService Install(GameEngine engine, params string[] readyPlacements)
    {
        var ads = new ScriptedAdService(engine);
        foreach (var p in readyPlacements)
        {
            ads.SetReady(p, true);
        }
        engine.Services.Set<IVideoAdService>(ads);
        return ads;
    }

    public void SetReady(string placement, bool ready)
    {
        if (ready)
        {
            _ready.Add(placement);
        }
        else
        {
            _ready.Remove(placement);
        }
    }

    public bool isReady(string placement) => _ready.Contains(placement);

    public void show(string placement, Action<ShowResult> resultCallback) => Show(placement, resultCallback, null);

    public void show(string placement, Action<ShowResult> resultCallback, AdOffer offer) => Show(placement, resultCallback, offer);

    private void Show(string placement, Action<ShowResult> resultCallback, AdOffer? offer)
    {
        ArgumentNullException.ThrowIfNull(resultCallback);
        Shown.Add(placement);
        Offers.Add(offer);
        Pending++;
        var result = Result;
        var due = engine.FrameCount + Math.Max(1, DelayFrames);
        void Deliver()
        {
            if (engine.FrameCount < due)
            {
                engine.Post(Deliver);
                return;
            }
            Pending--;
            resultCallback(result);
        }
        engine.Post(Deliver);
    }
}
