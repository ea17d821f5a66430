using Zandrel.Services.Analytics;

namespace Zandrel.Services.Analytics;

/// <summary>
/// The analytics client of one app id: records custom events (stamped with the time and queued for delivery; the
/// delivery is the client's business) and follows the usage period, paused while the app is out of focus. Every
/// call returns at once, on the main thread; nothing here waits for the disk or the network.
/// </summary>
public interface IAnalyticsClient
{
    string AppId { get; }

    void RecordEvent(AnalyticsCustomEvent analyticsEvent);

    /// <summary>Ends the running usage period (the app lost focus).</summary>
    void PauseSession();

    /// <summary>Starts a new usage period (the app regained focus).</summary>
    void ResumeSession();
}
