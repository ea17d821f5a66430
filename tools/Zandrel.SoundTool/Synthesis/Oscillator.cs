namespace Zandrel.SoundTool.Synthesis;

/// <summary>
/// A phase-accumulating oscillator. Each call advances one sample at the given frequency, so the
/// pitch may glide or wobble from sample to sample without breaking the waveform. Saw and pulse
/// are band-limited with PolyBLEP corrections to keep the chip tones from aliasing into fizz.
/// </summary>
public sealed class Oscillator
{
    private readonly double _sampleRate;
    private double _phase;

    public Oscillator(int sampleRate, double startPhase = 0.0)
    {
        _sampleRate = sampleRate;
        _phase = startPhase - Math.Floor(startPhase);
    }

    public double Sine(double hz) => Math.Sin(2.0 * Math.PI * Advance(hz, out _));

    /// <summary>Triangle starting at zero and rising, so a note begins without a step.</summary>
    public double Triangle(double hz)
    {
        var p = Advance(hz, out _);
        if (p < 0.25)
        {
            return 4.0 * p;
        }
        return p < 0.75 ? 2.0 - 4.0 * p : 4.0 * p - 4.0;
    }

    public double Saw(double hz)
    {
        var p = Advance(hz, out var dt);
        return 2.0 * p - 1.0 - PolyBlep(p, dt);
    }

    /// <summary>Pulse wave; <paramref name="duty"/> is the high fraction of each cycle (0.5 = square).</summary>
    public double Pulse(double hz, double duty)
    {
        duty = Math.Clamp(duty, 0.01, 0.99);
        var p = Advance(hz, out var dt);
        var value = p < duty ? 1.0 : -1.0;
        value += PolyBlep(p, dt);
        value -= PolyBlep((p + 1.0 - duty) % 1.0, dt);
        // Remove the pulse's own DC so narrow duties sit centred like the others.
        return value - (2.0 * duty - 1.0);
    }

    /// <summary>Returns the phase for this sample, then steps it on by one sample.</summary>
    private double Advance(double hz, out double dt)
    {
        dt = Math.Abs(hz) / _sampleRate;
        var current = _phase;
        _phase += dt;
        _phase -= Math.Floor(_phase);
        return current;
    }

    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0.0)
        {
            return 0.0;
        }
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0.0;
    }
}
