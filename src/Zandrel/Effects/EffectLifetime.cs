using System.Numerics;
using Zandrel.Engine;
using Zandrel.Engine.Widgets;

namespace Zandrel.Effects;

/// <summary>
/// Gives a spawned effect its short life: it pops in (a quick overshoot of its scale), may drift up and turn, sends
/// the children of its "Burst" node flying outward, fades out over its last moments and then removes its node.
/// Star effect templates carry one on their root, so every effect ends by itself even when nothing plays its kind
/// again.
/// </summary>
public sealed class EffectLifetime : Component, IFrameTick
{
    public const string BurstNodeName = "Burst";

    /// <summary>Seconds from spawn to removal.</summary>
    public float lifetime = 1.2f;
    /// <summary>Seconds of the fade at the end of the life.</summary>
    public float fadeOut = 0.35f;
    /// <summary>Scale the effect pops in from (1: no pop).</summary>
    public float popFrom = 0.4f;
    /// <summary>Seconds of the pop.</summary>
    public float popTime = 0.22f;
    /// <summary>Layout units per second the effect drifts up.</summary>
    public float rise;
    /// <summary>Degrees per second the effect turns.</summary>
    public float spin;
    /// <summary>How far the burst children fly out, in layout units, over the life.</summary>
    public float burstDistance = 160f;

    private readonly List<(ImageView View, float Alpha)> _images = [];
    private readonly List<(TextureView View, float Alpha)> _textures = [];
    private readonly List<(TextLabel View, float Alpha)> _labels = [];
    private readonly List<(SceneNode Node, Vector3 From, Vector3 Direction)> _burst = [];
    private Vector3 _origin;
    private float _age;
    private bool _ended;

    /// <summary>Seconds since the effect started.</summary>
    public float Age => _age;

    protected override void Start()
    {
        _origin = Node.LocalPosition;
        foreach (var n in Node.SelfAndDescendants())
        {
            foreach (var c in n.Components)
            {
                switch (c)
                {
                    case ImageView image:
                        _images.Add((image, image.Color.A));
                        break;
                    case TextureView texture:
                        _textures.Add((texture, texture.Color.A));
                        break;
                    case TextLabel label:
                        _labels.Add((label, label.Color.A));
                        break;
                    default:
                        break;
                }
            }
        }
        if (Node.Find(BurstNodeName) is { } burst)
        {
            foreach (var child in burst.Children)
            {
                var from = child.LocalPosition;
                var dir = new Vector3(from.X, from.Y, 0);
                dir = dir.LengthSquared() > 1e-6f ? Vector3.Normalize(dir) : Vector3.UnitY;
                _burst.Add((child, from, dir));
            }
        }
        Apply();
    }

    public void FrameTick(float dt)
    {
        if (_ended)
        {
            return;
        }
        _age += dt;
        if (_age >= lifetime)
        {
            _ended = true;
            Engine.DestroyNode(Node);
            return;
        }
        Apply();
    }

    private void Apply()
    {
        var life = lifetime > 0f ? Math.Clamp(_age / lifetime, 0f, 1f) : 1f;
        Node.LocalScale = new Vector2(PopScale(), PopScale());
        Node.LocalPosition = _origin + new Vector3(0, rise * _age, 0);
        Node.LocalRotation = spin * _age;

        var alpha = fadeOut > 0f ? Math.Clamp((lifetime - _age) / fadeOut, 0f, 1f) : 1f;
        foreach (var (view, a) in _images)
        {
            view.Color = view.Color.WithAlpha(a * alpha);
        }
        foreach (var (view, a) in _textures)
        {
            view.Color = view.Color.WithAlpha(a * alpha);
        }
        foreach (var (view, a) in _labels)
        {
            view.Color = view.Color.WithAlpha(a * alpha);
        }

        // The burst flies out fast and slows down (ease out).
        var travel = burstDistance * (1f - ((1f - life) * (1f - life)));
        foreach (var (node, from, dir) in _burst)
        {
            node.LocalPosition = from + (dir * travel);
            node.LocalRotation = 240f * life;
        }
    }

    private float PopScale()
    {
        if (popTime <= 0f || _age >= popTime)
        {
            return 1f;
        }
        // Up past full size and back: 1 + 1.7·(t−1)³ + 2.7·(t−1)² shape, from popFrom.
        var t = _age / popTime;
        var back = 1f + (2.70158f * MathF.Pow(t - 1f, 3f)) + (1.70158f * MathF.Pow(t - 1f, 2f));
        return popFrom + ((1f - popFrom) * back);
    }
}
