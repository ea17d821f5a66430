namespace Zandrel.Engine.Rendering;

/// <summary>
/// A picture the renderer can draw. It is either backed by a PNG file (shipped resources or the data folder)
/// or by RGBA pixels made at run time (a generated avatar, a captured screen). The renderer keeps its own GPU copy
/// in <see cref="RendererData"/> and uploads pixel-backed textures again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    private byte[]? _pixels;

    private Texture(string name, int width, int height, string? filePath, byte[]? pixels)
    {
        Name = name;
        Width = width;
        Height = height;
        FilePath = filePath;
        _pixels = pixels;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The PNG file behind this texture, or null for a pixel texture.</summary>
    public string? FilePath { get; }

    /// <summary>RGBA, 4 bytes a pixel, rows from the top; null for a file texture.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    public bool HasPixels => _pixels is not null;

    /// <summary>Raised by every change of the pixels.</summary>
    public int Version { get; private set; }

    /// <summary>Owned by the renderer (its GPU handle); the engine never reads it.</summary>
    public object? RendererData { get; set; }

    public static Texture FromFile(string name, string path, int width, int height) => new(name, width, height, path, null);

    public static Texture FromPixels(string name, int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Texture '{name}': {rgba.Length} bytes do not make {width}x{height} RGBA pixels.");
        }
        return new Texture(name, width, height, null, rgba);
    }

    public void SetPixels(byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (_pixels is null || rgba.Length != _pixels.Length)
        {
            throw new InvalidOperationException($"Texture '{Name}' takes {Width}x{Height} RGBA pixels.");
        }
        _pixels = rgba;
        Version++;
    }

    public override string ToString() => Name;
}
