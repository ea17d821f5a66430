using Zandrel.Engine;

namespace Zandrel.Desktop.Services.Analytics;

/// <summary>The analytics platform's foothold on a scene node: when the node leaves the game, the platform stops.</summary>
public sealed class AnalyticsPump : Component
{
    internal AnalyticsPump(AnalyticsPlatform platform) => Platform = platform;

    public AnalyticsPlatform Platform { get; }

    protected override void Removed() => Platform.Dispose();
}
