/*
 * Renders one note per Play call by running a pulse oscillator through a low-pass filter, scaling
 * it by the envelope and mixing it into the buffer.
 */
using Zandrel.SoundTool.Synthesis;

namespace Zandrel.SoundTool.Music;

/// <summary>The chip voice of the tune: a narrow pulse through a soft low-pass, short and plucky.</summary>
public sealed class PulseVoice
{
    private readonly double _duty;
    private readonly double _cutoffHz;
    private readonly Adsr _envelope = new(0.003, 0.09, 0.45, 0.04);

    public PulseVoice(double duty, double cutoffHz)
    {
        _duty = duty;
        _cutoffHz = cutoffHz;
    }

    public void Play(AudioBuffer buffer, int startSample, double gateSeconds, double hz, double gain)
    {
        var sr = buffer.SampleRate;
        // The envelope's own length is used, not the bare gate, so the release after the gate
        // still gets rendered.
        var length = buffer.SamplesFor(_envelope.Length(gateSeconds));
        // Oscillator and filter are new for each note, so nothing carries over from the previous
        // one.
        var osc = new Oscillator(sr);
        var filter = new StateVariableFilter(sr, _cutoffHz, 0.7);
        for (var i = 0; i < length; i++)
        {
            var t = (double)i / sr;
            filter.Process(osc.Pulse(hz, _duty));
            buffer.Add(startSample + i, gain * filter.Low * _envelope.Level(t, gateSeconds));
        }
    }
}
