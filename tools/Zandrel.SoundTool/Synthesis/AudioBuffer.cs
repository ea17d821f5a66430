namespace Zandrel.SoundTool.Synthesis;

/// <summary>
/// A mono signal in floating point, the working surface every sound is mixed onto.
/// A circular buffer wraps writes past its end back onto its start, so a tune rendered into it
/// loops seamlessly: the notes still ringing at the end of the last bar sound again under the first.
/// </summary>
public sealed class AudioBuffer
{
    private readonly double[] _samples;

    public AudioBuffer(int sampleRate, int length, bool circular = false)
    {
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be positive.");
        }
        if (length <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "A sound needs at least one sample.");
        }
        SampleRate = sampleRate;
        Circular = circular;
        _samples = new double[length];
    }

    public int SampleRate { get; }

    public int Length => _samples.Length;

    public bool Circular { get; }

    public double Seconds => (double)Length / SampleRate;

    public double this[int index]
    {
        get => _samples[index];
        set => _samples[index] = value;
    }

    /// <summary>Samples in a span of seconds, rounded to the nearest sample.</summary>
    public int SamplesFor(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>
    /// Adds one sample. Outside the buffer it wraps when circular and is dropped otherwise,
    /// so a note's tail may safely run past the end of a one-shot sound.
    /// </summary>
    public void Add(int index, double value)
    {
        if (Circular)
        {
            index %= _samples.Length;
            if (index < 0)
            {
                index += _samples.Length;
            }
        }
        else if ((uint)index >= (uint)_samples.Length)
        {
            return;
        }
        _samples[index] += value;
    }

    /// <summary>Mixes another buffer in at a sample offset with a gain.</summary>
    public void Mix(AudioBuffer source, int offset, double gain)
    {
        if (source.SampleRate != SampleRate)
        {
            throw new ArgumentException(
                $"Cannot mix {source.SampleRate} Hz into {SampleRate} Hz.", nameof(source));
        }
        for (var i = 0; i < source.Length; i++)
        {
            Add(offset + i, source[i] * gain);
        }
    }
}
