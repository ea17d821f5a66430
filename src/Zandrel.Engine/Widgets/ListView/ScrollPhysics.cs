namespace Zandrel.Engine.Widgets.ListView;

/// <summary>
/// The motion of a scrolling list, in closed form so the result does not depend on the frame rate: an exponential
/// slow-down for a fling, a critically damped spring back to the end after an overscroll, and the rubber band that
/// resists a drag past an end.
/// </summary>
internal static class ScrollPhysics
{
    /// <summary>How hard the rubber band pulls: a pull of one viewport height shows as about a third of it.</summary>
    private const float RubberFactor = 0.55f;

    /// <summary>Velocity falls as e^(-rate t). Returns the distance covered in <paramref name="dt"/> and the new velocity.</summary>
    public static (float Distance, float Velocity) Decay(float velocity, float rate, float dt)
    {
        if (rate <= 0f)
        {
            return (velocity * dt, velocity);
        }
        var next = velocity * MathF.Exp(-rate * dt);
        return ((velocity - next) / rate, next);
    }

    /// <summary>
    /// A critically damped spring pulling <paramref name="offset"/> to zero with angular frequency
    /// <paramref name="omega"/>: x(t) = (x0 + (v0 + omega x0) t) e^(-omega t). It never oscillates, so the list comes to
    /// rest at its end without bouncing through it.
    /// </summary>
    public static (float Offset, float Velocity) Spring(float offset, float velocity, float omega, float dt)
    {
        var e = MathF.Exp(-omega * dt);
        var c = velocity + (omega * offset);
        return ((offset + (c * dt)) * e, (velocity - (omega * c * dt)) * e);
    }

    /// <summary>How far past an end a drag of <paramref name="pull"/> units past it shows the list.</summary>
    public static float Rubber(float pull, float extent)
    {
        if (extent <= 0f || pull == 0f)
        {
            return 0f;
        }
        var shown = (1f - (1f / ((MathF.Abs(pull) * RubberFactor / extent) + 1f))) * extent;
        return MathF.CopySign(shown, pull);
    }

    /// <summary>The pull that shows the list <paramref name="shown"/> units past an end (the inverse of <see cref="Rubber"/>).</summary>
    public static float Unrubber(float shown, float extent)
    {
        if (extent <= 0f || shown == 0f)
        {
            return 0f;
        }
        var r = MathF.Min(MathF.Abs(shown) / extent, 0.99f);
        return MathF.CopySign(extent / RubberFactor * ((1f / (1f - r)) - 1f), shown);
    }
}
