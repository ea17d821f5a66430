namespace Zandrel.SoundTool.Synthesis;

/// <summary>
/// Resonant 12 dB/octave state-variable filter (trapezoidal form, stable while the cutoff sweeps).
/// One pass gives low-pass, band-pass and high-pass outputs at once.
/// </summary>
public sealed class StateVariableFilter
{
    private readonly double _sampleRate;
    private double _g;
    private double _k;
    private double _ic1;
    private double _ic2;

    public StateVariableFilter(int sampleRate, double cutoffHz, double q = 0.7071)
    {
        _sampleRate = sampleRate;
        Set(cutoffHz, q);
    }

    public double Low { get; private set; }
    public double Band { get; private set; }
    public double High { get; private set; }

    public void Set(double cutoffHz, double q)
    {
        var hz = Math.Clamp(cutoffHz, 10.0, 0.45 * _sampleRate);
        _g = Math.Tan(Math.PI * hz / _sampleRate);
        _k = 1.0 / Math.Max(q, 0.1);
    }

    /// <summary>Filters one sample; read <see cref="Low"/>, <see cref="Band"/> or <see cref="High"/> afterwards.</summary>
    public void Process(double input)
    {
        var a1 = 1.0 / (1.0 + _g * (_g + _k));
        var a2 = _g * a1;
        var a3 = _g * a2;
        var v3 = input - _ic2;
        var v1 = a1 * _ic1 + a2 * v3;
        var v2 = _ic2 + a2 * _ic1 + a3 * v3;
        _ic1 = 2.0 * v1 - _ic1;
        _ic2 = 2.0 * v2 - _ic2;
        Low = v2;
        Band = v1;
        High = input - _k * v1 - v2;
    }
}
