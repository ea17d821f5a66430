using System.Numerics;
using Zandrel.Engine;
using Zandrel.Engine.Audio;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;
using Zandrel.Texts;

namespace Zandrel.Scenes;

/// <summary>
/// Building blocks of the game's screens: pictures sized from their art, labels, buttons with a label and an icon.
/// Positions are layout units from the parent's centre, y up. Missing art never stops a screen from building: the
/// node gets a plain coloured rectangle and one warning.
/// </summary>
public static class Ui
{
    /// <summary>The screen the game's layouts are made for, portrait, in layout units; the host gives the engine this
    /// screen (<see cref="Screen"/>).</summary>
    public const int ScreenWidth = 1080;

    public const int ScreenHeight = 1920;

    public static ScreenSize Screen => new(ScreenWidth, ScreenHeight);

    public static Sprite? Sprite(GameEngine engine, string path)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var t = engine.Resources.LoadTexture(path);
        if (t is null)
        {
            engine.Log.Warning($"Picture '{path}' is missing from the game's resources.");
            return null;
        }
        return Engine.Rendering.Sprite.Whole(t);
    }

    /// <summary>A picture node, its size taken from the art unless given.</summary>
    public static SceneNode Image(SceneNode parent, GameEngine engine, string name, string texture, float x, float y,
        float width = 0, float height = 0, Rgba? color = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var sprite = Sprite(engine, texture);
        var w = width > 0 ? width : sprite?.Rect.Width ?? 100;
        var h = height > 0 ? height : sprite?.Rect.Height ?? 100;
        var node = parent.CreateChild(name, x, y, w, h);
        node.Add(new ImageView { Sprite = sprite, Color = color ?? (sprite is null ? Palette.Sky : Rgba.White), RaycastTarget = false });
        return node;
    }

    /// <summary>A plain rectangle (a dimmer, a bar); it catches the pointer when <paramref name="blocksPointer"/>.</summary>
    public static SceneNode Rect(SceneNode parent, string name, float x, float y, float width, float height, Rgba color, bool blocksPointer = false)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var node = parent.CreateChild(name, x, y, width, height);
        node.Add(new ImageView { Color = color, RaycastTarget = blocksPointer });
        return node;
    }

    public static TextLabel Label(SceneNode parent, string name, string text, float x, float y, float width, float height,
        float fontSize, Rgba? color = null, TextAlign align = TextAlign.Center, bool outline = false)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var node = parent.CreateChild(name, x, y, width, height);
        return node.Add(new TextLabel
        {
            Text = text,
            FontSize = fontSize,
            Color = color ?? Palette.Ink,
            Align = align,
            OutlineColor = outline ? Palette.TextOutline : Rgba.Clear,
            OutlineWidth = outline ? Math.Max(2f, fontSize / 14f) : 0f,
        });
    }

    /// <summary>A label in the game's language, which follows the player's choice of language; a text too big for
    /// the box is fitted into it (<see cref="TextLabel.FitToBox"/>).</summary>
    public static TextLabel Label(SceneNode parent, string name, Localized text, float x, float y, float width, float height,
        float fontSize, Rgba? color = null, TextAlign align = TextAlign.Center, bool outline = false)
    {
        var label = Label(parent, name, text.English, x, y, width, height, fontSize, color, align, outline);
        label.FitToBox = true;
        label.Node.Add(new LocalizedText(text));
        return label;
    }

    /// <summary>A button (as below) whose label is in the game's language.</summary>
    public static ButtonView Button(SceneNode parent, GameEngine engine, string name, string texture, float x, float y,
        Action onClick, Localized label, string? icon = null, float fontSize = 64, float width = 0, float height = 0)
    {
        var button = Button(parent, engine, name, texture, x, y, onClick, label.English, icon, fontSize, width, height);
        button.Node.Find("Label")?.Add(new LocalizedText(label));
        return button;
    }

    /// <summary>
    /// A button: its picture (the target of the pressed and disabled tints), an optional white label (fitted into the
    /// button), an optional white icon at its left (or centred when there is no label). Clicks play the click sound
    /// when one is given.
    /// </summary>
    public static ButtonView Button(SceneNode parent, GameEngine engine, string name, string texture, float x, float y,
        Action onClick, string? label = null, string? icon = null, float fontSize = 64, float width = 0, float height = 0)
    {
        var node = Image(parent, engine, name, texture, x, y, width, height);
        var image = node.Require<ImageView>();
        image.RaycastTarget = true;
        var button = node.Add(new ButtonView { TargetImage = image });
        button.OnClick(onClick);
        var size = node.Size;
        if (icon is not null)
        {
            var iconSize = Math.Min(112f, size.Y * 0.62f);
            var ix = label is null ? 0 : (-size.X / 2f) + (size.Y * 0.55f);
            Image(node, engine, "Icon", icon, ix, 4, iconSize, iconSize);
        }
        if (label is not null)
        {
            var lx = icon is null ? 0 : size.Y * 0.28f;
            Label(node, "Label", label, lx, 6, size.X - (icon is null ? 40 : size.Y * 0.9f), size.Y * 0.8f, fontSize, Palette.White, TextAlign.Center, outline: true)
                .FitToBox = true;
        }
        return button;
    }

    /// <summary>
    /// Narrows a button's label (see <see cref="Button(SceneNode, GameEngine, string, string, float, float, Action, string?, string?, float, float, float)"/>)
    /// to the room between its icon and the button's right end, for a button whose caption may be long enough to
    /// reach the icon; the label stays fitted to its box.
    /// </summary>
    public static void KeepLabelClearOfIcon(ButtonView button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (button.Node.Find("Icon") is not { } icon || button.Node.Find("Label") is not { } label)
        {
            return;
        }
        var left = icon.LocalPosition.X + (icon.Size.X / 2f) + 12f;
        var right = (button.Node.Size.X / 2f) - 24f;
        label.Size = label.Size with { X = right - left };
        label.LocalPosition = label.LocalPosition with { X = (left + right) / 2f };
    }

    /// <summary>A sound player for the node, with a clip from the resources (null clip when missing, with a warning).</summary>
    public static SoundPlayer Sound(SceneNode node, GameEngine engine, string clip, bool loop = false, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(node);
        ArgumentNullException.ThrowIfNull(engine);
        var c = engine.Resources.LoadClip(clip);
        if (c is null)
        {
            engine.Log.Warning($"Sound '{clip}' is missing from the game's resources.");
        }
        return node.Add(new SoundPlayer { Clip = c, Loop = loop, Volume = volume });
    }

    public static SoundClip? Clip(GameEngine engine, string clip)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Resources.LoadClip(clip);
    }

    public static Vector3 At(float x, float y) => new(x, y, 0);
}
