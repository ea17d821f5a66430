using System.Numerics;
using Zandrel.Engine;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;
using Zandrel.Scenes;
using Zandrel.Texts;

namespace Zandrel.Pan;

/// <summary>
/// A short note across the play screen, over the play and under the menus, that taps pass through: it says why the
/// run starts again from 0, stays <see cref="Seconds"/> and then fades away and removes itself.
/// </summary>
public sealed class NewRunNote : Component
{
    public const string NodeName = "NewRunNote";
    public const float Seconds = 3f;
    public const float FadeSeconds = 0.4f;
    public const float Y = 330f;
    public const int SortOrder = 30;

    private ImageView? _back;
    private TextLabel? _label;

    /// <summary>Puts the note on the active screen.</summary>
    public static NewRunNote Show(GameEngine engine, Localized text)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var node = new SceneNode(NodeName) { SortOrder = SortOrder, LocalPosition = new Vector3(0, Y, 0), Size = new Vector2(940, 140) };
        var note = new NewRunNote
        {
            _back = node.Add(new ImageView { Sprite = Ui.Sprite(engine, "textures/ui/toast"), Color = Rgba.White, RaycastTarget = false }),
        };
        note._label = Ui.Label(node, "Text", text, 0, 4, 900, 110, 42, Palette.White, outline: true);
        node.Add(note);
        engine.SpawnNode(new NodeTemplate(NodeName, () => node));
        return note;
    }

    /// <summary>The text on the screen now.</summary>
    public string Text => _label?.Text ?? string.Empty;

    protected override void Start() => StartRoutine(Run());

    private IEnumerator<Wait> Run()
    {
        yield return Wait.Seconds(Seconds - FadeSeconds);
        for (var t = 0f; t < FadeSeconds; t += Engine.DeltaTime)
        {
            var a = 1f - (t / FadeSeconds);
            _back?.Color = _back.Color.WithAlpha(a);
            _label?.Color = _label.Color.WithAlpha(a);
            yield return Wait.NextFrame;
        }
        Engine.DestroyNode(Node);
    }
}
