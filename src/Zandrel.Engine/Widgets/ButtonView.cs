using Zandrel.Engine.Rendering;

namespace Zandrel.Engine.Widgets;

/// <summary>
/// A clickable area over the node's rectangle. A click (pointer down and up on it, a headless click, or a key the
/// game maps to it) runs the handlers in order; the engine sets <see cref="GameEngine.SelectedNode"/> to the button
/// first. While pressed the target image shows the pressed tint; a button that is not interactable shows the
/// disabled tint and ignores clicks.
/// </summary>
public sealed class ButtonView : Widget
{
    private readonly List<Action> _handlers = [];
    private ImageView? _target;

    public bool Interactable { get; set; } = true;

    /// <summary>The picture that shows the button's state tints.</summary>
    public ImageView? TargetImage
    {
        get => _target;
        set
        {
            if (_target is not null)
            {
                _target.ButtonTint = Rgba.White;
            }
            _target = value;
        }
    }

    public Rgba NormalTint { get; set; } = Rgba.White;
    public Rgba PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Rgba DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>Scale of the node while pressed, a small "push" for touch feedback.</summary>
    public float PressedScale { get; set; } = 0.94f;

    public bool IsPressed { get; internal set; }

    public IReadOnlyList<Action> Handlers => _handlers;

    public override bool BlocksPointer => true;

    public ButtonView OnClick(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _handlers.Add(handler);
        return this;
    }

    public void ClearHandlers() => _handlers.Clear();

    protected internal override void Draw(DrawList list, in RectF rect, float rotation)
    {
        if (_target is not null)
        {
            _target.ButtonTint = !Interactable ? DisabledTint : IsPressed ? PressedTint : NormalTint;
        }
    }
}
