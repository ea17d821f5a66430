namespace Zandrel.SoundTool.Synthesis;

/// <summary>Gentle 6 dB/octave high-pass: what the matching low-pass takes away, removed from the input.</summary>
public sealed class OnePoleHighPass
{
    private readonly OnePoleLowPass _lowPass;

    public OnePoleHighPass(int sampleRate, double cutoffHz)
    {
        _lowPass = new OnePoleLowPass(sampleRate, cutoffHz);
    }

    public void SetCutoff(double cutoffHz) => _lowPass.SetCutoff(cutoffHz);

    public double Process(double input) => input - _lowPass.Process(input);
}
