using Zandrel.Engine.Rendering;

namespace Zandrel.Engine.Widgets;

/// <summary>
/// A clickable area over the node's rectangle. A click (pointer down and up on it, a headless click, or a key the
/// game maps to it) runs the handlers in order; the engine sets <see cref="GameEngine.SelectedNode"/> to the button
/// first. While pressed the target image shows the pressed tint and the button draws pushed in (its node and
/// everything on it drawn at <see cref="PressedScale"/> of their size); a button that is not interactable shows the
/// disabled tint and ignores clicks. The push is a look only: the node's own scale is never touched, so an animation
/// of it goes on while the button is held and the push comes on top.
/// </summary>
public sealed class ButtonView : Widget
{
    private readonly List<Action> _handlers = [];
    private ImageView? _target;
    private float _pressedScale = 0.94f;
    private bool _pressed;
    private bool _highlighted;
    private float _highlightedScale = 1.08f;

    public bool Interactable { get; set; } = true;

    /// <summary>The picture that shows the button's state tints.</summary>
    public ImageView? TargetImage
    {
        get => _target;
        set
        {
            if (_target is not null && ReferenceEquals(_target.TintSource, this))
            {
                _target.TintSource = null;
            }
            _target = value;
            if (value is not null)
            {
                value.TintSource = this;
            }
        }
    }

    public Rgba NormalTint { get; set; } = Rgba.White;
    public Rgba PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Rgba DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>Factor on the drawn scale of the node while pressed, a small "push" for touch feedback.</summary>
    public float PressedScale
    {
        get => _pressedScale;
        set
        {
            var changed = _pressedScale != value;
            _pressedScale = value;
            if (changed && _pressed)
            {
                NodeOrNull?.DrawChanged();
            }
        }
    }

    public bool IsPressed
    {
        get => _pressed;
        internal set
        {
            if (_pressed != value)
            {
                _pressed = value;
                NodeOrNull?.DrawChanged();
            }
        }
    }

    /// <summary>
    /// The button the keyboard would press: drawn at <see cref="HighlightedScale"/> of its size (a look only, like
    /// the push), so a keyboard player sees which button Enter presses.
    /// </summary>
    public bool IsHighlighted
    {
        get => _highlighted;
        set
        {
            if (_highlighted != value)
            {
                _highlighted = value;
                NodeOrNull?.DrawChanged();
            }
        }
    }

    /// <summary>Factor on the drawn scale of the node while highlighted and not pressed.</summary>
    public float HighlightedScale
    {
        get => _highlightedScale;
        set
        {
            var changed = _highlightedScale != value;
            _highlightedScale = value;
            if (changed && _highlighted && !_pressed)
            {
                NodeOrNull?.DrawChanged();
            }
        }
    }

    /// <summary>The factor the draw walk puts on the node's scale now (the push while pressed, the highlight's size).</summary>
    internal float DrawnScale => IsPressed ? PressedScale : IsHighlighted ? HighlightedScale : 1f;

    public IReadOnlyList<Action> Handlers => _handlers;

    public override bool BlocksPointer => true;

    public ButtonView OnClick(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _handlers.Add(handler);
        return this;
    }

    public void ClearHandlers() => _handlers.Clear();

    /// <summary>The tint of the target image for the button's state now. The image asks when it draws, so the
    /// tint is never a frame late, whichever of the two draws first.</summary>
    internal Rgba StateTint => !Enabled || IsRemoved ? Rgba.White : !Interactable ? DisabledTint : IsPressed ? PressedTint : NormalTint;

    protected internal override RectF? DrawBounds(in RectF rect, float rotation) => default(RectF);

    protected internal override void Draw(DrawList list, in RectF rect, float rotation)
    {
        // Nothing of its own to draw: the target image takes the state tint from StateTint as it draws.
    }
}
