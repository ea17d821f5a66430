using System.Text.Json;
using Zandrel.Engine.Rendering;

namespace Zandrel.FrameBench;

/// <summary>One drawing instruction of a captured frame, in plain values a bare Raylib program can draw.</summary>
internal sealed record CapturedCommand(
    DrawKind Kind,
    string? TexturePath,
    int TextureWidth,
    int TextureHeight,
    float[] Source,
    float[] Dest,
    float Rotation,
    float[] Tint,
    string? Text,
    float FontSize,
    TextAlign Align,
    TextVAlign VAlign,
    float[] Outline,
    float OutlineWidth);

/// <summary>
/// The drawing of one frame of the play screen, taken from the game's draw lists (scene, then overlay), so the
/// baseline draws the same quads and text runs with the same textures, sizes and places.
/// </summary>
internal sealed record CapturedFrame(List<CapturedCommand> Commands)
{
    private static readonly JsonSerializerOptions Json = new() { WriteIndented = false };

    public int QuadCount => Commands.Count(c => c.Kind is DrawKind.Quad or DrawKind.RadialQuad);

    public int TextCount => Commands.Count(c => c.Kind == DrawKind.Text);

    public static CapturedFrame From(DrawList scene, DrawList overlay)
    {
        var list = new List<CapturedCommand>();
        foreach (var drawList in new[] { scene, overlay })
        {
            foreach (ref readonly var c in drawList.Commands)
            {
                list.Add(new CapturedCommand(c.Kind, c.Texture?.FilePath, c.Texture?.Width ?? 0, c.Texture?.Height ?? 0,
                    [c.Source.X, c.Source.Y, c.Source.Width, c.Source.Height],
                    [c.Dest.X, c.Dest.Y, c.Dest.Width, c.Dest.Height],
                    c.Rotation, [c.Tint.R, c.Tint.G, c.Tint.B, c.Tint.A], c.Text, c.FontSize, c.Align, c.VAlign,
                    [c.OutlineColor.R, c.OutlineColor.G, c.OutlineColor.B, c.OutlineColor.A], c.OutlineWidth));
            }
        }
        return new CapturedFrame(list);
    }

    public void Save(string path) => File.WriteAllText(path, JsonSerializer.Serialize(this, Json));

    public static CapturedFrame Load(string path) =>
        JsonSerializer.Deserialize<CapturedFrame>(File.ReadAllText(path), Json) ?? throw new InvalidDataException($"{path} holds no frame.");
}
