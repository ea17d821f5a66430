using Zandrel.SoundTool.Synthesis;

namespace Zandrel.SoundTool.Sounds;

/// <summary>The answer feedback: a bright ding for a right answer, a low bonk for a wrong one.</summary>
public static class AnswerSounds
{
    /// <summary>About 250 ms: two bell notes a fifth apart, C6 then G6.</summary>
    public static AudioBuffer Right(int sampleRate)
    {
        var buffer = new AudioBuffer(sampleRate, (int)Math.Round(0.250 * sampleRate));
        Tones.Bell(buffer, 0.000, Pitch.Hz("C6"), 0.75, 0.055);
        Tones.Bell(buffer, 0.075, Pitch.Hz("G6"), 1.00, 0.060);
        // A faint chip shadow of the second note gives the ding a playful edge.
        Tones.Chip(buffer, 0.075, 0.05, Pitch.Hz("G6"), 0.12, new Adsr(0.002, 0.04, 0.4, 0.06));
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= Curves.Tail((double)i / sampleRate, buffer.Seconds, 0.04);
        }
        return buffer;
    }

    /// <summary>About 300 ms: a buzzy pulse-and-saw tone dropping in pitch through a closing resonant filter, over a soft thump.</summary>
    public static AudioBuffer Wrong(int sampleRate)
    {
        var buffer = new AudioBuffer(sampleRate, (int)Math.Round(0.300 * sampleRate));
        var pulse = new Oscillator(sampleRate);
        var saw = new Oscillator(sampleRate);
        var thump = new Oscillator(sampleRate);
        var filter = new StateVariableFilter(sampleRate, 2500, 2.5);
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (double)i / sampleRate;
            var f = Curves.Glide(t, 190, 95, 0.03);
            filter.Set(Curves.Glide(t, 2600, 380, 0.05), 2.5);
            filter.Process(0.6 * pulse.Pulse(f, 0.5) + 0.4 * saw.Saw(f * 1.006));
            var body = thump.Sine(Curves.Glide(t, 140, 70, 0.025)) * Curves.Decay(t, 0.08);
            var env = Curves.Rise(t, 0.003) * (0.35 + 0.65 * Curves.Decay(t, 0.05)) * Curves.Tail(t, buffer.Seconds, 0.12);
            buffer[i] = (0.8 * filter.Low + 0.6 * body) * env;
        }
        return buffer;
    }
}
