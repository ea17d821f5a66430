using Zandrel.Engine;

namespace Zandrel.Tests;

/// <summary>
/// A random source whose next draws a test can fix: queued fractions answer <see cref="Value"/> and queued integers
/// answer the integer <see cref="Range(int, int)"/>, in order; once a queue is empty the draws come from a seeded
/// random. A queued integer outside the range asked for is a mistake in the test, and says so.
/// </summary>
public sealed class ScriptedRandom(int seed = 7) : IRandomSource
{
    private readonly SeededRandom _fallback = new(seed);
    private readonly Queue<float> _fractions = new();
    private readonly Queue<int> _integers = new();

    public int PendingFractions => _fractions.Count;
    public int PendingIntegers => _integers.Count;

    public ScriptedRandom Fractions(params float[] values)
    {
        foreach (var v in values)
        {
            if (v is < 0f or >= 1f)
            {
                throw new ArgumentOutOfRangeException(nameof(values), v, "A fraction lies in [0, 1).");
            }
            _fractions.Enqueue(v);
        }
        return this;
    }

    public ScriptedRandom Integers(params int[] values)
    {
        foreach (var v in values)
        {
            _integers.Enqueue(v);
        }
        return this;
    }

    /// <summary>The two fractions of one question of the generator: its truth, then the order of its numbers.</summary>
    public ScriptedRandom Question(bool truth) => Fractions(truth ? 0.25f : 0.75f, 0.25f);

    public int Range(int minInclusive, int maxExclusive)
    {
        if (!_integers.TryDequeue(out var v))
        {
            return _fallback.Range(minInclusive, maxExclusive);
        }
        if (maxExclusive > minInclusive && (v < minInclusive || v >= maxExclusive))
        {
            throw new InvalidOperationException($"The scripted integer {v} is outside [{minInclusive}, {maxExclusive}).");
        }
        return v;
    }

    public float Value() => _fractions.TryDequeue(out var v) ? v : _fallback.Value();

    public float Range(float minInclusive, float maxInclusive) => _fallback.Range(minInclusive, maxInclusive);
}
