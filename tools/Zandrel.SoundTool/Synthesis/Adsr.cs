namespace Zandrel.SoundTool.Synthesis;

/// <summary>
/// Attack-decay-sustain-release envelope with smooth curves: the attack starts with zero slope and
/// the release lands on exactly zero with zero slope, so neither end of a note clicks.
/// </summary>
public sealed class Adsr
{
    public Adsr(double attack, double decay, double sustain, double release)
    {
        if (attack < 0 || decay < 0 || release < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(attack), "Envelope times cannot be negative.");
        }
        if (sustain is < 0 or > 1)
        {
            throw new ArgumentOutOfRangeException(nameof(sustain), sustain, "Sustain is a level from 0 to 1.");
        }
        Attack = attack;
        Decay = decay;
        Sustain = sustain;
        Release = release;
    }

    public double Attack { get; }
    public double Decay { get; }
    public double Sustain { get; }
    public double Release { get; }

    /// <summary>An envelope that strikes and dies away on its own, like a mallet or a pluck.</summary>
    public static Adsr Strike(double attack, double decay) => new(attack, decay, 0.0, Math.Min(decay, 0.02));

    /// <summary>Total sounding time of a note held for <paramref name="gate"/> seconds.</summary>
    public double Length(double gate) => gate + Release;

    /// <summary>Level at <paramref name="t"/> seconds into a note held for <paramref name="gate"/> seconds.</summary>
    public double Level(double t, double gate)
    {
        if (t < 0)
        {
            return 0.0;
        }
        if (t < gate)
        {
            return Held(t);
        }
        if (Release <= 0 || t >= gate + Release)
        {
            return 0.0;
        }
        var x = (t - gate) / Release;
        var fall = 1.0 - x;
        return Held(gate) * fall * fall * fall;
    }

    private double Held(double t)
    {
        if (t < Attack)
        {
            var s = Math.Sin(0.5 * Math.PI * t / Attack);
            return s * s;
        }
        var intoDecay = t - Attack;
        if (Decay <= 0 || intoDecay >= Decay)
        {
            return Sustain;
        }
        var fall = 1.0 - intoDecay / Decay;
        return Sustain + (1.0 - Sustain) * fall * fall * fall;
    }
}
