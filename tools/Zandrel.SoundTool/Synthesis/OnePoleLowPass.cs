/*
 * Moves a stored output a fixed fraction of the way towards each input, so samples must arrive in
 * order, one call per sample.
 */
namespace Zandrel.SoundTool.Synthesis;

/// <summary>Gentle 6 dB/octave low-pass: rounds off the edges of clicks and chip tones.</summary>
public sealed class OnePoleLowPass
{
    private readonly double _sampleRate;
    private double _coefficient;
    private double _state;

    public OnePoleLowPass(int sampleRate, double cutoffHz)
    {
        _sampleRate = sampleRate;
        SetCutoff(cutoffHz);
    }

    public void SetCutoff(double cutoffHz)
    {
        // The clamp keeps the coefficient between 0 and 1, so the state cannot overshoot its
        // input.
        var hz = Math.Clamp(cutoffHz, 1.0, 0.49 * _sampleRate);
        _coefficient = 1.0 - Math.Exp(-2.0 * Math.PI * hz / _sampleRate);
    }

    public double Process(double input)
    {
        _state += _coefficient * (input - _state);
        return _state;
    }
}
