using Zandrel.SoundTool.Synthesis;

namespace Zandrel.SoundTool.Sounds;

/// <summary>Note voices the effects share: a small bell and a chip-tune pulse voice.</summary>
public static class Tones
{
    /// <summary>
    /// A bright bell strike: a sine fundamental with quicker-fading harmonics and one slightly
    /// inharmonic partial for the glassy edge. Rings for about five time constants.
    /// </summary>
    public static void Bell(AudioBuffer buffer, double startSeconds, double hz, double gain, double tau, double detuneCents = 0)
    {
        var sr = buffer.SampleRate;
        var start = buffer.SamplesFor(startSeconds);
        var length = buffer.SamplesFor(5.0 * tau);
        var f = hz * Math.Pow(2.0, detuneCents / 1200.0);
        var fundamental = new Oscillator(sr);
        var second = new Oscillator(sr);
        var third = new Oscillator(sr);
        var glass = new Oscillator(sr);
        var nyquist = 0.45 * sr;
        for (var i = 0; i < length; i++)
        {
            var t = (double)i / sr;
            var v = fundamental.Sine(f) * Curves.Decay(t, tau);
            v += 0.30 * second.Sine(2.0 * f) * Curves.Decay(t, tau * 0.6);
            v += 3.0 * f < nyquist ? 0.12 * third.Sine(3.0 * f) * Curves.Decay(t, tau * 0.4) : 0.0;
            v += 4.16 * f < nyquist ? 0.06 * glass.Sine(4.16 * f) * Curves.Decay(t, tau * 0.25) : 0.0;
            var env = Curves.Rise(t, 0.0015) * Curves.Tail(t, 5.0 * tau, tau);
            buffer.Add(start + i, gain * v * env);
        }
    }

    /// <summary>
    /// A chip-tune note: a 25% pulse blended with a triangle, softened by a low-pass, with a
    /// vibrato that fades in on held notes.
    /// </summary>
    public static void Chip(AudioBuffer buffer, double startSeconds, double gate, double hz, double gain, Adsr envelope)
    {
        var sr = buffer.SampleRate;
        var start = buffer.SamplesFor(startSeconds);
        var length = buffer.SamplesFor(envelope.Length(gate));
        var pulse = new Oscillator(sr);
        var triangle = new Oscillator(sr);
        var filter = new StateVariableFilter(sr, 4500, 0.7);
        for (var i = 0; i < length; i++)
        {
            var t = (double)i / sr;
            var wobble = 1.0 + 0.006 * Math.Sin(2.0 * Math.PI * 6.0 * t) * Curves.Rise(t - 0.12, 0.1);
            var f = hz * wobble;
            filter.Process(0.65 * pulse.Pulse(f, 0.25) + 0.35 * triangle.Triangle(f));
            buffer.Add(start + i, gain * filter.Low * envelope.Level(t, gate));
        }
    }
}
