namespace Zandrel.Engine;

/// <summary>The engine's random draws. Every draw of the game goes through here so a seeded run repeats exactly.</summary>
public interface IRandomSource
{
    /// <summary>A uniform integer in [min, max); returns min when max is not above min.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A uniform fraction in [0, 1).</summary>
    float Value();

    /// <summary>A uniform float in [min, max], both ends included.</summary>
    float Range(float minInclusive, float maxInclusive);
}

public sealed class SeededRandom(int seed) : IRandomSource
{
    private const int InclusiveSteps = 1 << 24;
    private Random _random = new(seed);

    /// <summary>Starts the draws again from a new seed, as a source made with that seed would.</summary>
    public void Reseed(int newSeed) => _random = new Random(newSeed);

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    public float Value() => _random.NextSingle();

    public float Range(float minInclusive, float maxInclusive)
    {
        // A grid of 2^24 + 1 points reaches both ends exactly. The step is taken in double precision and rounded
        // once: in single precision min + (max - min) can miss max, or even pass it, when the ends differ in size.
        var t = _random.Next(0, InclusiveSteps + 1) / (double)InclusiveSteps;
        return (float)(minInclusive + (((double)maxInclusive - minInclusive) * t));
    }
}
