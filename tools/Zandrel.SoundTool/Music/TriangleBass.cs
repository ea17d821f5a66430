/*
 * Mixes one bass note per Play call into the buffer, blending two oscillators at the same pitch
 * under a single envelope.
 */
using Zandrel.SoundTool.Synthesis;

namespace Zandrel.SoundTool.Music;

/// <summary>A round, bouncy bass: the classic console triangle with a little sine underneath.</summary>
public sealed class TriangleBass
{
    private readonly Adsr _envelope = new(0.004, 0.12, 0.65, 0.035);

    public void Play(AudioBuffer buffer, int startSample, double gateSeconds, double hz, double gain)
    {
        var sr = buffer.SampleRate;
        var length = buffer.SamplesFor(_envelope.Length(gateSeconds));
        // Each wave needs its own oscillator: the phase advances with every call, so sharing one
        // would step it twice per sample.
        var triangle = new Oscillator(sr);
        var sine = new Oscillator(sr);
        for (var i = 0; i < length; i++)
        {
            var t = (double)i / sr;
            var v = 0.8 * triangle.Triangle(hz) + 0.3 * sine.Sine(hz);
            buffer.Add(startSample + i, gain * v * _envelope.Level(t, gateSeconds));
        }
    }
}
