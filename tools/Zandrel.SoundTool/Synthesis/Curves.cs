namespace Zandrel.SoundTool.Synthesis;

/// <summary>Small shaping curves shared by the sounds: smooth rises, exponential decays, tail windows.</summary>
public static class Curves
{
    /// <summary>0 before <c>t = 0</c>, a sin² ramp up to 1 over <paramref name="seconds"/>, then 1.</summary>
    public static double Rise(double t, double seconds)
    {
        if (t <= 0)
        {
            return 0.0;
        }
        if (t >= seconds)
        {
            return 1.0;
        }
        var s = Math.Sin(0.5 * Math.PI * t / seconds);
        return s * s;
    }

    /// <summary>Exponential die-away with time constant <paramref name="tau"/> seconds.</summary>
    public static double Decay(double t, double tau) => t <= 0 ? 1.0 : Math.Exp(-t / tau);

    /// <summary>1 until the last <paramref name="window"/> seconds of <paramref name="total"/>, then a smooth fall to 0.</summary>
    public static double Tail(double t, double total, double window)
    {
        var left = total - t;
        if (left >= window)
        {
            return 1.0;
        }
        return left <= 0 ? 0.0 : Rise(left, window);
    }

    /// <summary>Exponential glide from <paramref name="from"/> to <paramref name="to"/> with time constant <paramref name="tau"/>.</summary>
    public static double Glide(double t, double from, double to, double tau) => to + (from - to) * Decay(t, tau);
}
