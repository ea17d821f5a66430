using Zandrel.Engine;

namespace Zandrel.Tests.Online;

/// <summary>A seeded random source that writes down every float-range draw: the range asked for and the value given.</summary>
internal sealed class MainGuiColourDraws(int seed = 11) : IRandomSource
{
    private readonly SeededRandom _random = new(seed);

    public List<(float Min, float Max, float Value)> FloatDraws { get; } = [];

    public int Range(int minInclusive, int maxExclusive) => _random.Range(minInclusive, maxExclusive);

    public float Value() => _random.Value();

    public float Range(float minInclusive, float maxInclusive)
    {
        var v = _random.Range(minInclusive, maxInclusive);
        FloatDraws.Add((minInclusive, maxInclusive, v));
        return v;
    }
}
