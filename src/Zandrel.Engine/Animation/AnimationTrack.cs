using System.Numerics;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;

namespace Zandrel.Engine.Animation;

public enum Ease
{
    Linear,
    /// <summary>Fast start, gentle stop.</summary>
    Out,
    In,
    InOut,
    /// <summary>Overshoots a little and settles: for pops and slides.</summary>
    OutBack,
    /// <summary>Holds the key's value until the next key.</summary>
    Step,
}

/// <summary>One keyframe: at <see cref="Time"/> seconds the value is <see cref="Value"/>; the ease shapes the way to the next key.</summary>
public readonly record struct Keyframe<T>(float Time, T Value, Ease Ease = Ease.Linear);

/// <summary>
/// A track animates one property of one node, found by a path from the player's node ("" for the node itself).
/// A player remembers the value each track found before first touching it, so it can put everything back; a track
/// holds no per-node state, so several players may share one definition.
/// </summary>
public abstract class AnimationTrack
{
    protected AnimationTrack(string targetPath) => TargetPath = targetPath;

    public string TargetPath { get; }

    public abstract float Length { get; }

    /// <summary>The target's current value of the animated property, to be handed back to <see cref="RestoreDefault"/>.</summary>
    internal abstract object? CaptureDefault(SceneNode target);

    internal abstract void RestoreDefault(SceneNode target, object? value);

    internal abstract void Apply(SceneNode target, float time);

    protected static float Shape(Ease ease, float t) => ease switch
    {
        Ease.Out => 1f - ((1f - t) * (1f - t)),
        Ease.In => t * t,
        Ease.InOut => t < 0.5f ? 2f * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 2f) / 2f),
        Ease.OutBack => 1f + (2.70158f * MathF.Pow(t - 1f, 3f)) + (1.70158f * MathF.Pow(t - 1f, 2f)),
        Ease.Step => 0f,
        _ => t,
    };
}

/// <summary>A track of keyframes of one value type, interpolated by <paramref name="lerp"/>.</summary>
public abstract class KeyedTrack<T> : AnimationTrack
{
    private readonly Keyframe<T>[] _keys;
    private readonly Func<T, T, float, T> _lerp;

    protected KeyedTrack(string targetPath, Func<T, T, float, T> lerp, Keyframe<T>[] keys)
        : base(targetPath)
    {
        if (keys is null || keys.Length == 0)
        {
            throw new ArgumentException("A track needs at least one key.", nameof(keys));
        }
        _keys = keys.OrderBy(k => k.Time).ToArray();
        _lerp = lerp;
    }

    public override float Length => _keys[^1].Time;

    protected abstract T Read(SceneNode target);

    protected abstract void Write(SceneNode target, T value);

    internal override object? CaptureDefault(SceneNode target) => Read(target);

    internal override void RestoreDefault(SceneNode target, object? value) => Write(target, (T)value!);

    internal override void Apply(SceneNode target, float time) => Write(target, Evaluate(time));

    public T Evaluate(float time)
    {
        if (time <= _keys[0].Time)
        {
            return _keys[0].Value;
        }
        for (var i = 1; i < _keys.Length; i++)
        {
            var b = _keys[i];
            if (time < b.Time)
            {
                var a = _keys[i - 1];
                var span = b.Time - a.Time;
                var t = span <= 0f ? 1f : (time - a.Time) / span;
                return _lerp(a.Value, b.Value, Shape(a.Ease, t));
            }
        }
        return _keys[^1].Value;
    }
}

public sealed class PositionTrack(string targetPath, params Keyframe<Vector3>[] keys)
    : KeyedTrack<Vector3>(targetPath, Vector3.Lerp, keys)
{
    protected override Vector3 Read(SceneNode target) => target.LocalPosition;

    protected override void Write(SceneNode target, Vector3 value) => target.LocalPosition = value;
}

public sealed class ScaleTrack(string targetPath, params Keyframe<Vector2>[] keys)
    : KeyedTrack<Vector2>(targetPath, Vector2.Lerp, keys)
{
    protected override Vector2 Read(SceneNode target) => target.LocalScale;

    protected override void Write(SceneNode target, Vector2 value) => target.LocalScale = value;
}

public sealed class RotationTrack(string targetPath, params Keyframe<float>[] keys)
    : KeyedTrack<float>(targetPath, static (a, b, t) => a + ((b - a) * t), keys)
{
    protected override float Read(SceneNode target) => target.LocalRotation;

    protected override void Write(SceneNode target, float value) => target.LocalRotation = value;
}

/// <summary>The colour of the node's picture, texture view or label (the first it has).</summary>
public sealed class ColorTrack(string targetPath, params Keyframe<Rgba>[] keys)
    : KeyedTrack<Rgba>(targetPath, Rgba.Lerp, keys)
{
    protected override Rgba Read(SceneNode target) =>
        target.Get<ImageView>()?.Color ?? target.Get<TextureView>()?.Color ?? target.Get<TextLabel>()?.Color ?? Rgba.White;

    protected override void Write(SceneNode target, Rgba value)
    {
        if (target.Get<ImageView>() is { } image)
        {
            image.Color = value;
        }
        else if (target.Get<TextureView>() is { } tex)
        {
            tex.Color = value;
        }
        else if (target.Get<TextLabel>() is { } label)
        {
            label.Color = value;
        }
    }
}

/// <summary>The node's active flag; holds each key's value until the next key.</summary>
public sealed class ActiveTrack(string targetPath, params Keyframe<bool>[] keys)
    : KeyedTrack<bool>(targetPath, static (a, _, _) => a, keys)
{
    protected override bool Read(SceneNode target) => target.ActiveSelf;

    protected override void Write(SceneNode target, bool value) => target.SetActive(value);
}
