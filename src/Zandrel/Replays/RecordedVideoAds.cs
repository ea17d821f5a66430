using Zandrel.Engine;
using Zandrel.Services.Ads;

namespace Zandrel.Replays;

/// <summary>
/// The video ads as a run sees them. Recording, it stands in front of the real service: which placements are ready
/// is taken once at the start of each step, and an ad's result is handed to the game at the start of the step after
/// it came, both noted for the replay. Playing back, no ad is shown: readiness and results come from the replay at
/// the steps they were recorded.
/// </summary>
public sealed class RecordedVideoAds : IVideoAdService
{
    private static readonly string[] Placements = [AdPlacements.Video, AdPlacements.RewardedVideo];

    private readonly IVideoAdService? _inner;
    private readonly bool _playing;
    private readonly bool _switchedOff;
    private readonly bool[] _ready = new bool[Placements.Length];
    private readonly Queue<Action<ShowResult>> _waiting = new();
    private readonly Queue<ShowResult> _arrived = new();
    private readonly Action<ShowResult> _arrive;
    private bool _announceAll = true;

    private RecordedVideoAds(IVideoAdService? inner, bool playing, bool switchedOff)
    {
        _inner = inner;
        _playing = playing;
        _switchedOff = switchedOff;
        _arrive = _arrived.Enqueue;
    }

    /// <summary>In front of the real service, noting what the game sees of it.</summary>
    public static RecordedVideoAds Recording(IVideoAdService inner) =>
        new(inner ?? throw new ArgumentNullException(nameof(inner)), playing: false, inner.IsSwitchedOff);

    /// <summary>For a playback: readiness and results only from the replay.</summary>
    public static RecordedVideoAds Playing(bool switchedOff) => new(null, playing: true, switchedOff);

    /// <summary>True from an ad's show until its result has reached the game.</summary>
    public bool AdRunning => _waiting.Count > 0;

    /// <summary>True when the engine's video ads are held by a recording or playback and an ad is running.</summary>
    public static bool IsRunningOn(GameEngine engine) =>
        engine?.Services.Find<IVideoAdService>() is RecordedVideoAds { AdRunning: true };

    public bool IsSwitchedOff => _switchedOff;

    public bool isReady(string placement)
    {
        var i = Array.IndexOf(Placements, placement);
        return i >= 0 && _ready[i];
    }

    public void show(string placement, Action<ShowResult> resultCallback) => show(placement, resultCallback, null!);

    public void show(string placement, Action<ShowResult> resultCallback, AdOffer offer)
    {
        ArgumentNullException.ThrowIfNull(resultCallback);
        _waiting.Enqueue(resultCallback);
        if (!_playing)
        {
            _inner!.show(placement, _arrive, offer);
        }
    }

    /// <summary>A new run starts: the next <see cref="Poll"/> notes every placement's readiness, ready or not.</summary>
    internal void AnnounceAll() => _announceAll = true;

    /// <summary>Recording, at the start of a step: readiness changes and arrived results, noted and handed over.</summary>
    internal void Poll(List<ReplayEvent>? sink, int step)
    {
        for (var i = 0; i < Placements.Length; i++)
        {
            var ready = _inner!.isReady(Placements[i]);
            if (ready != _ready[i] || _announceAll)
            {
                _ready[i] = ready;
                sink?.Add(new ReplayEvent(step, ReplayEventKind.AdReady, ready ? 1 : 0, Text: Placements[i]));
            }
        }
        _announceAll = sink is null && _announceAll;
        while (_arrived.Count > 0)
        {
            var result = _arrived.Dequeue();
            sink?.Add(new ReplayEvent(step, ReplayEventKind.AdResult, (int)result));
            Deliver(result);
        }
    }

    internal void SetReady(string placement, bool ready)
    {
        var i = Array.IndexOf(Placements, placement);
        if (i >= 0)
        {
            _ready[i] = ready;
        }
    }

    internal void Deliver(ShowResult result)
    {
        if (_waiting.TryDequeue(out var callback))
        {
            callback(result);
        }
    }
}
