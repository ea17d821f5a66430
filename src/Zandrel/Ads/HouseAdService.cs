using Zandrel.Engine;
using Zandrel.Services.Ads;

namespace Zandrel.Ads;

/// <summary>
/// The desktop video ad service: house ads for the game's own modes and features, drawn by the art tool. At start it
/// reads the creatives of "video" and "rewardedVideo" in the background; a placement is ready once one of its
/// creatives has loaded (never while loading, never when the files are missing). <see cref="show"/> puts the ad full
/// screen over the game (<see cref="AdOverlay"/>); "video" offers its close button after
/// <see cref="AdSettings.VideoCloseAfterSeconds"/>, "rewardedVideo" at once. Closing reports skipped, the end
/// finished; a creative that cannot be drawn, a placement with no ad ready, or a second ad while one is up reports
/// failed. Every result comes once, on the main thread, in a frame after the one that called <see cref="show"/>.
/// Each placement shows its creatives in turn. The game's <see cref="AdOffer"/> is drawn with the ad; when the player
/// presses the creative's own button instead, the result comes first and the link is followed right after it, so the
/// place the link leads to is where the player ends up.
/// </summary>
public sealed class HouseAdService : IVideoAdService
{
    private static readonly string[] ServedPlacements = [AdPlacements.Video, AdPlacements.RewardedVideo];

    private readonly GameEngine _engine;
    private readonly AdSettings _settings;
    private readonly Dictionary<string, LoadedHouseAd> _loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _turn = new(StringComparer.Ordinal);
    private IReadOnlyList<HouseAdCreative> _creatives = [];

    // Results wait here, in order, for the main-thread queue to hand them over in a later frame; what is queued there
    // is one delegate made once, so an ad's end makes no garbage.
    private readonly Queue<(Action<ShowResult> Callback, ShowResult Result)> _results = new();
    private readonly Action _deliverOne;

    public HouseAdService(GameEngine engine, AdSettings settings)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _deliverOne = DeliverOne;
        IsLoading = true;
        var resources = engine.Resources;
        var log = engine.Log;
        Task.Run(() =>
        {
            var creatives = HouseAdCatalog.ReadManifest(resources, log)
                .Where(c => ServedPlacements.Any(c.ServesPlacement))
                .ToArray();
            engine.Post(() => _creatives = creatives);
            foreach (var creative in creatives)
            {
                if (HouseAdCatalog.LoadFrames(resources, log, creative) is { } ad)
                {
                    engine.Post(() => _loaded[creative.Name] = ad);
                }
            }
            engine.Post(() => IsLoading = false);
        });
    }

    /// <summary>True until every creative has been tried.</summary>
    public bool IsLoading { get; private set; }

    /// <summary>The creatives loaded so far, by name.</summary>
    public IReadOnlyCollection<string> LoadedCreatives => _loaded.Keys;

    public bool isReady(string placement) => Next(placement) is not null;

    public void show(string placement, Action<ShowResult> resultCallback) => show(placement, resultCallback, null);

    public void show(string placement, Action<ShowResult> resultCallback, AdOffer? offer)
    {
        ArgumentNullException.ThrowIfNull(resultCallback);
        if (AdOverlay.IsShowingOn(_engine))
        {
            _engine.Log.Warning($"House ads: an ad is already on the screen; the '{placement}' ad is not shown.");
            Report(resultCallback, ShowResult.Failed);
            return;
        }
        if (Next(placement) is not { } ad)
        {
            Report(resultCallback, ShowResult.Failed);
            return;
        }
        _turn[placement] = _turn.GetValueOrDefault(placement) + 1;
        if (ad.MissingFrame() is { } missing)
        {
            // The creative cannot be drawn any more: it is dropped for the rest of the run.
            _engine.Log.Warning($"House ad '{ad.Creative.Name}' cannot be drawn: its frame '{missing}' is gone.");
            _loaded.Remove(ad.Creative.Name);
            Report(resultCallback, ShowResult.Failed);
            return;
        }
        var closeAfter = placement == AdPlacements.RewardedVideo ? 0f : _settings.VideoCloseAfterSeconds;
        AdOverlay.Open(_engine, ad, closeAfter, (result, link) =>
        {
            Report(resultCallback, result);
            if (link.Length > 0)
            {
                _engine.Post(() => HouseAdDestinations.Go(_engine, link));
            }
        }, offer);
    }

    /// <summary>The loaded creative the placement shows next, or null when none of its creatives has loaded.</summary>
    private LoadedHouseAd? Next(string placement)
    {
        // Called every frame by screens that show a button while an ad is ready: no allocation here.
        var count = 0;
        foreach (var c in _creatives)
        {
            if (c.ServesPlacement(placement) && _loaded.ContainsKey(c.Name))
            {
                count++;
            }
        }
        if (count == 0)
        {
            return null;
        }
        var pick = _turn.GetValueOrDefault(placement) % count;
        foreach (var c in _creatives)
        {
            if (c.ServesPlacement(placement) && _loaded.TryGetValue(c.Name, out var ad) && pick-- == 0)
            {
                return ad;
            }
        }
        return null;
    }

    private void Report(Action<ShowResult> callback, ShowResult result)
    {
        _results.Enqueue((callback, result));
        _engine.Post(_deliverOne);
    }

    private void DeliverOne()
    {
        if (_results.TryDequeue(out var r))
        {
            r.Callback(r.Result);
        }
    }
}
