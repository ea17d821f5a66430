using Zandrel.Services.Analytics;

namespace Zandrel.Services.Analytics;

/// <summary>A custom analytics event being put together: its name, text attributes and number metrics.</summary>
public sealed class AnalyticsCustomEvent
{
    private readonly Dictionary<string, string> _attributes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> _metrics = new(StringComparer.Ordinal);

    public AnalyticsCustomEvent(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyDictionary<string, string> Attributes => _attributes;

    public IReadOnlyDictionary<string, double> Metrics => _metrics;

    /// <summary>Adds (or replaces) a text attribute.</summary>
    public AnalyticsCustomEvent AddAttribute(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        _attributes[name] = value;
        return this;
    }

    /// <summary>Adds (or replaces) a number metric.</summary>
    public AnalyticsCustomEvent AddMetric(string name, double value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _metrics[name] = value;
        return this;
    }
}
