using Zandrel.SoundTool.Synthesis;

namespace Zandrel.SoundTool.Music;

/// <summary>
/// A marimba-like mallet tone: a sine bar with its bright fourth partial and a short mallet
/// partial near the tenth, all dying away, higher notes faster than lower ones.
/// </summary>
public sealed class MarimbaVoice
{
    private const double MaxRing = 0.6;
    private const double ExtraRing = 0.12;

    public void Play(AudioBuffer buffer, int startSample, double gateSeconds, double hz, double gain)
    {
        var sr = buffer.SampleRate;
        var ring = Math.Min(gateSeconds + ExtraRing, MaxRing);
        var length = buffer.SamplesFor(ring);
        var tau = Math.Clamp(0.40 * Math.Sqrt(523.25 / hz), 0.15, 0.6);
        var bar = new Oscillator(sr);
        var fourth = new Oscillator(sr);
        var mallet = new Oscillator(sr);
        var nyquist = 0.45 * sr;
        var useFourth = 4.0 * hz < nyquist;
        var useMallet = 9.9 * hz < nyquist;
        for (var i = 0; i < length; i++)
        {
            var t = (double)i / sr;
            var v = bar.Sine(hz) * Curves.Decay(t, tau);
            if (useFourth)
            {
                v += 0.22 * fourth.Sine(4.0 * hz) * Curves.Decay(t, 0.05);
            }
            if (useMallet)
            {
                v += 0.06 * mallet.Sine(9.9 * hz) * Curves.Decay(t, 0.008);
            }
            var env = Curves.Rise(t, 0.001) * Curves.Tail(t, ring, Math.Min(0.08, ring / 2));
            buffer.Add(startSample + i, gain * v * env);
        }
    }
}
