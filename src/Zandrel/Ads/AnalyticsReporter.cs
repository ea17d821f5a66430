using System.Globalization;
using Zandrel.Engine;
using Zandrel.Services.Analytics;

namespace Zandrel.Ads;

/// <summary>
/// Connects the game to the analytics service. It sits on the "GameManager" node; when it starts it initialises the
/// analytics platform the host set (<see cref="IAnalyticsPlatform"/>) on that node, takes anonymous credentials from the identity pool and opens the client of the
/// app id. It records three custom events, each with exactly one attribute or metric, and pauses and resumes the
/// usage period with the app's focus. Before it has started there is no client: event calls and focus changes then
/// do nothing. The four text fields are scene settings; by default they name the game's own identity pool
/// (<see cref="GameAnalytics.IdentityPoolId"/>, "local:zandrel") and app id
/// (<see cref="GameAnalytics.AppId"/>, "zandrel") in the default region, its own backend.
/// </summary>
public sealed class AnalyticsReporter : Component
{
    public const string PlayStartEvent = "PlayStart";
    public const string UserInfoEvent = "UserInfo";
    public const string PlayerIdentityAttribute = GameAnalytics.IdentityAttribute;
    public const string HighStageAttribute = "High Stage";
    public const string HighScoreMetric = "High Score";

    /// <summary>The kind of sums being played ("addition", "subtraction", …), on every event.</summary>
    public const string ModeAttribute = "mode";
    private const string LogPrefix = "MobileAnalyQEV =========== : ";

    public string IdentityPoolId = GameAnalytics.IdentityPoolId;
    public string appId = GameAnalytics.AppId;
    public string IdentityRegion = AnalyticsRegionEndpoint.DefaultName;
    public string AnalyticsRegion = AnalyticsRegionEndpoint.DefaultName;
    public IAnalyticsClient? analyticsManager;
    public IIdentityCredentials? _credentials;

    public AnalyticsRegionEndpoint _IdentityRegion => AnalyticsRegionEndpoint.GetBySystemName(IdentityRegion);

    public AnalyticsRegionEndpoint _AnalyticsRegion => AnalyticsRegionEndpoint.GetBySystemName(AnalyticsRegion);

    /// <summary>The stage group text of <see cref="setEventStage"/>: the equation tables' groups, 31 and 32 the fifth.</summary>
    public static string StageGroup(int stage) => stage switch
    {
        >= 1 and <= 10 => "1",
        >= 11 and <= 15 => "2",
        >= 16 and <= 23 => "3",
        >= 24 and <= 30 => "4",
        31 or 32 => "5",
        _ => "0",
    };

    protected override void Start()
    {
        var platform = Engine.Services.Get<IAnalyticsPlatform>();
        platform.Initialize(Node);
        _credentials = platform.CreateCredentials(IdentityPoolId, _IdentityRegion);
        analyticsManager = platform.GetOrCreateClient(appId, _credentials, _AnalyticsRegion);
    }

    /// <summary>"PlayStart" with the device's anonymous identity id as "PlayerIdentity".</summary>
    public void setEventPlay()
    {
        if (analyticsManager is null || _credentials is null)
        {
            return;
        }
        Log.Info(LogPrefix + "setEventPlay : " + _credentials.GetIdentityId());
        var e = new AnalyticsCustomEvent(PlayStartEvent);
        e.AddAttribute(PlayerIdentityAttribute, _credentials.GetIdentityId());
        e.AddAttribute(ModeAttribute, ModeName);
        analyticsManager.RecordEvent(e);
    }

    /// <summary>"UserInfo" with the stage group text of <paramref name="_stage"/> as "High Stage".</summary>
    public void setEventStage(int _stage)
    {
        if (analyticsManager is null)
        {
            return;
        }
        var e = new AnalyticsCustomEvent(UserInfoEvent);
        var group = StageGroup(_stage);
        Log.Info(LogPrefix + "set Stage Custeom Event : " + group);
        e.AddAttribute(HighStageAttribute, group);
        e.AddAttribute(ModeAttribute, ModeName);
        analyticsManager.RecordEvent(e);
    }

    /// <summary>"UserInfo" with <paramref name="_score"/>, unchanged, as the metric "High Score".</summary>
    public void setEventScore(int _score)
    {
        if (analyticsManager is null)
        {
            return;
        }
        Log.Info(LogPrefix + "set Score Custeom Event : " + _score.ToString(CultureInfo.InvariantCulture));
        var e = new AnalyticsCustomEvent(UserInfoEvent);
        e.AddMetric(HighScoreMetric, _score);
        e.AddAttribute(ModeAttribute, ModeName);
        analyticsManager.RecordEvent(e);
    }

    /// <summary>The mode of the game state, as the progress file and the command line name it.</summary>
    public static string ModeName => Core.ProgressFormat.ModeName(Core.GameManager.singleton?.mode ?? Quiz.MathsType.addition);

    protected override void FocusChanged(bool focus)
    {
        if (analyticsManager is null)
        {
            return;
        }
        if (focus)
        {
            analyticsManager.ResumeSession();
        }
        else
        {
            analyticsManager.PauseSession();
        }
    }
}
