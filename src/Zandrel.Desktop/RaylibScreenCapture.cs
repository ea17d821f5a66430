using Raylib_cs;
using Zandrel.Engine.Rendering;

namespace Zandrel.Desktop;

/// <summary>
/// Reads the logical screen back from the render target as RGB, top row first. Valid once a frame has been
/// drawn into it, so at the end of a frame; only on the thread that owns the window.
/// </summary>
public sealed unsafe class RaylibScreenCapture : IScreenCapture
{
    private readonly int _ownerThread = Environment.CurrentManagedThreadId;
    private RaylibRenderer? _renderer;

    /// <summary>The renderer whose screen is read; set once the window exists.</summary>
    public void Attach(RaylibRenderer renderer) => _renderer = renderer;

    public RgbImage CaptureRgb()
    {
        if (_renderer is null)
        {
            throw new InvalidOperationException("The screen cannot be captured before the window is open.");
        }
        if (Environment.CurrentManagedThreadId != _ownerThread)
        {
            throw new InvalidOperationException("The screen can only be captured on the main thread.");
        }
        var image = Raylib.LoadImageFromTexture(_renderer.Target.Texture);
        if (image.Data == null)
        {
            throw new InvalidOperationException("The graphics driver did not hand back the screen's pixels.");
        }
        try
        {
            // Render targets are stored bottom row first.
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            var pixels = new byte[image.Width * image.Height * 3];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return new RgbImage(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Captures the screen and writes it as a PNG file (its folder is made when missing).</summary>
    public void WritePng(string path)
    {
        var png = Png.EncodeRgb(CaptureRgb());
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        File.WriteAllBytes(path, png);
    }
}
