/*
 * Renders two short interface sounds, each into a new mono buffer. Click computes its samples in a
 * single loop, while Pop has Bubble add two overlapping voices and then filters and fades their
 * sum in a second pass. Oscillators and filters carry state from sample to sample, so they are
 * created per call and fed in time order.
 */
using Zandrel.SoundTool.Synthesis;

namespace Zandrel.SoundTool.Sounds;

/// <summary>Button feedback: the soft click of the menus and the bubbly pop.</summary>
public static class UiSounds
{
    /// <summary>About 60 ms: a quick downward-gliding sine blip over a tiny filtered tick.</summary>
    public static AudioBuffer Click(int sampleRate)
    {
        var buffer = new AudioBuffer(sampleRate, (int)Math.Round(0.060 * sampleRate));
        var tone = new Oscillator(sampleRate);
        // A fixed seed makes the tick identical on every render.
        var noise = new NoiseSource(0xC11C);
        var tick = new StateVariableFilter(sampleRate, 3200, 0.9);
        var soften = new OnePoleLowPass(sampleRate, 6000);
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (double)i / sampleRate;
            // Starts at 2050 Hz and settles towards 1150; after 6 ms it is near 1481 Hz.
            var f = Curves.Glide(t, 2050, 1150, 0.006);
            var body = tone.Sine(f) * Curves.Rise(t, 0.0008) * Curves.Decay(t, 0.010);
            tick.Process(noise.Next());
            var transient = 0.45 * tick.Band * Curves.Decay(t, 0.0015);
            // The tail multiplies after the filter, so the filter's lag cannot leave a residue at
            // the end.
            buffer[i] = soften.Process(body + transient) * Curves.Tail(t, buffer.Seconds, 0.015);
        }
        return buffer;
    }

    /// <summary>About 120 ms: a rising bubble followed by a smaller, higher one.</summary>
    public static AudioBuffer Pop(int sampleRate)
    {
        var buffer = new AudioBuffer(sampleRate, (int)Math.Round(0.120 * sampleRate));
        Bubble(buffer, 0.000, 380, 1150, 0.070, 0.028, 1.0);
        // Enters at 45 ms and lasts 84 ms, so it would end at 129; Add drops what passes 120 ms.
        Bubble(buffer, 0.045, 720, 1750, 0.040, 0.014, 0.35);
        var soften = new OnePoleLowPass(sampleRate, 7000);
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] = soften.Process(buffer[i]) * Curves.Tail((double)i / sampleRate, buffer.Seconds, 0.025);
        }
        return buffer;
    }

    /// <summary>A bubble: a sine whose pitch sweeps up exponentially while it fades.</summary>
    private static void Bubble(AudioBuffer buffer, double startSeconds, double fromHz, double toHz, double sweep, double tau, double gain)
    {
        var sr = buffer.SampleRate;
        var start = buffer.SamplesFor(startSeconds);
        var fundamental = new Oscillator(sr);
        var overtone = new Oscillator(sr);
        var length = buffer.SamplesFor(6.0 * tau);
        for (var i = 0; i < length; i++)
        {
            var t = (double)i / sr;
            // Equal times give equal pitch ratios: 380 to 1150 Hz passes about 661 Hz halfway. Min
            // then holds the final pitch.
            var f = fromHz * Math.Pow(toHz / fromHz, Math.Min(t / sweep, 1.0));
            var v = fundamental.Sine(f) + 0.15 * overtone.Sine(2.0 * f);
            var env = Curves.Rise(t, 0.002) * Curves.Decay(t, tau) * Curves.Tail(t, 6.0 * tau, 2.0 * tau);
            buffer.Add(start + i, gain * v * env);
        }
    }
}
