namespace Zandrel.SoundTool.Synthesis;

/// <summary>
/// White noise from a seeded xorshift generator: the same seed gives the same hiss on every run
/// and every machine, which keeps the rendered files byte-for-byte reproducible.
/// </summary>
public sealed class NoiseSource
{
    private uint _state;

    public NoiseSource(uint seed)
    {
        _state = seed == 0 ? 0x9E3779B9u : seed;
    }

    /// <summary>Next value, uniform in [-1, 1).</summary>
    public double Next() => NextUnit() * 2.0 - 1.0;

    /// <summary>Next value, uniform in [0, 1).</summary>
    public double NextUnit()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) / 16777216.0;
    }
}
