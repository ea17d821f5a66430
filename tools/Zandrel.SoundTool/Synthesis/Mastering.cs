namespace Zandrel.SoundTool.Synthesis;

/// <summary>Final touches on a finished mix: soft limiting, edge fades and peak normalising.</summary>
public static class Mastering
{
    /// <summary>Level above which the limiter starts bending peaks down, relative to full scale.</summary>
    public const double LimiterKnee = 0.8;

    public static double Peak(AudioBuffer buffer)
    {
        var peak = 0.0;
        for (var i = 0; i < buffer.Length; i++)
        {
            peak = Math.Max(peak, Math.Abs(buffer[i]));
        }
        return peak;
    }

    public static double ToDecibels(double linear) => linear <= 0 ? double.NegativeInfinity : 20.0 * Math.Log10(linear);

    public static double FromDecibels(double decibels) => Math.Pow(10.0, decibels / 20.0);

    /// <summary>
    /// Brings a mix to its final level: peaks are gently squashed above the knee, a one-shot sound gets
    /// short fades at both ends, and the result is scaled so its highest peak sits at <paramref name="peakDb"/>.
    /// A looping sound gets no fades: its end already runs into its start.
    /// </summary>
    public static void Finish(AudioBuffer buffer, double peakDb, bool looping)
    {
        var peak = Peak(buffer);
        if (peak <= 0 || double.IsNaN(peak) || double.IsInfinity(peak))
        {
            throw new InvalidOperationException("The mix is silent or broken; nothing to master.");
        }
        Scale(buffer, 1.0 / peak);
        SoftLimit(buffer, LimiterKnee);
        if (!looping)
        {
            FadeEdges(buffer, fadeInSeconds: 0.002, fadeOutSeconds: 0.006);
        }
        Scale(buffer, FromDecibels(peakDb) / Peak(buffer));
    }

    public static void Scale(AudioBuffer buffer, double gain)
    {
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= gain;
        }
    }

    /// <summary>Leaves samples below the knee alone and bends louder ones smoothly towards full scale.</summary>
    public static void SoftLimit(AudioBuffer buffer, double knee)
    {
        var headroom = 1.0 - knee;
        for (var i = 0; i < buffer.Length; i++)
        {
            var x = buffer[i];
            var magnitude = Math.Abs(x);
            if (magnitude > knee)
            {
                var bent = knee + headroom * Math.Tanh((magnitude - knee) / headroom);
                buffer[i] = Math.CopySign(bent, x);
            }
        }
    }

    /// <summary>Raised-cosine fades so a sound starts and stops on silence.</summary>
    public static void FadeEdges(AudioBuffer buffer, double fadeInSeconds, double fadeOutSeconds)
    {
        var fadeIn = Math.Min(buffer.SamplesFor(fadeInSeconds), buffer.Length / 2);
        var fadeOut = Math.Min(buffer.SamplesFor(fadeOutSeconds), buffer.Length / 2);
        for (var i = 0; i < fadeIn; i++)
        {
            buffer[i] *= RaisedCosine((double)i / fadeIn);
        }
        for (var i = 0; i < fadeOut; i++)
        {
            buffer[buffer.Length - 1 - i] *= RaisedCosine((double)i / fadeOut);
        }
    }

    private static double RaisedCosine(double x) => 0.5 - 0.5 * Math.Cos(Math.PI * x);
}
