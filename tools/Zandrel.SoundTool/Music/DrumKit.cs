/*
 * Each hit is built sample by sample from fresh oscillators and filters, shaped by decay and fade
 * curves, and mixed into the caller's buffer at a given start sample. The noise generator is the
 * one thing shared between hits, so the order of calls affects the exact samples produced.
 */
using Zandrel.SoundTool.Synthesis;

namespace Zandrel.SoundTool.Music;

/// <summary>Light synthetic percussion: a soft kick, a snappy snare and closed or open hats.</summary>
public sealed class DrumKit
{
    /// <summary>
    /// Runs on from hit to hit, so repeated snares and hats are not identical copies.
    /// </summary>
    private readonly NoiseSource _noise;

    public DrumKit(uint seed)
    {
        _noise = new NoiseSource(seed);
    }

    public void Kick(AudioBuffer buffer, int startSample, double gain)
    {
        var sr = buffer.SampleRate;
        var osc = new Oscillator(sr);
        var click = new OnePoleLowPass(sr, 3000);
        const double length = 0.30;
        for (var i = 0; i < buffer.SamplesFor(length); i++)
        {
            var t = (double)i / sr;
            // The drop from 160 to 48 Hz makes the thump; the oscillator carries its own phase, so
            // the moving pitch stays continuous.
            var body = osc.Sine(Curves.Glide(t, 160, 48, 0.03)) * Curves.Decay(t, 0.12);
            var tick = 0.3 * click.Process(_noise.Next()) * Curves.Decay(t, 0.002);
            var env = Curves.Rise(t, 0.001) * Curves.Tail(t, length, 0.08);
            buffer.Add(startSample + i, gain * (body + tick) * env);
        }
    }

    public void Snare(AudioBuffer buffer, int startSample, double gain)
    {
        var sr = buffer.SampleRate;
        var osc = new Oscillator(sr);
        var band = new StateVariableFilter(sr, 2200, 0.7);
        const double length = 0.22;
        for (var i = 0; i < buffer.SamplesFor(length); i++)
        {
            var t = (double)i / sr;
            band.Process(_noise.Next());
            var tone = 0.5 * osc.Sine(Curves.Glide(t, 230, 180, 0.02)) * Curves.Decay(t, 0.04);
            // Band and High are the filter's outputs for the noise sample just processed, so
            // Process must run first.
            var rattle = (band.Band + 0.3 * band.High) * Curves.Decay(t, 0.055);
            var env = Curves.Rise(t, 0.001) * Curves.Tail(t, length, 0.06);
            buffer.Add(startSample + i, gain * (tone + rattle) * env);
        }
    }

    public void HiHat(AudioBuffer buffer, int startSample, double gain, bool open)
    {
        var sr = buffer.SampleRate;
        var high = new StateVariableFilter(sr, 7000, 0.7);
        var length = open ? 0.25 : 0.06;
        var tau = open ? 0.07 : 0.012;
        for (var i = 0; i < buffer.SamplesFor(length); i++)
        {
            var t = (double)i / sr;
            high.Process(_noise.Next());
            // The fade scales with the length, 0.02 s for a closed hat; a fixed one like the
            // kick's 0.08 s would outlast its 0.06 s.
            var env = Curves.Rise(t, 0.0005) * Curves.Decay(t, tau) * Curves.Tail(t, length, length / 3);
            buffer.Add(startSample + i, gain * high.High * env);
        }
    }
}
