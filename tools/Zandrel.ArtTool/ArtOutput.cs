using System.Runtime.InteropServices;
using SkiaSharp;

namespace Zandrel.ArtTool;

/// <summary>
/// Renders pictures into RGBA PNG files (straight alpha) under the desktop game's assets folder and
/// remembers every file written for the manifest and the contact sheet.
/// </summary>
internal sealed class ArtOutput
{
    private readonly List<(string Path, int Width, int Height)> _written = [];
    private readonly Lock _gate = new();

    public ArtOutput(string assetsRoot)
    {
        AssetsRoot = assetsRoot;
    }

    /// <summary>The folder "src/Zandrel.Desktop/assets" of the repository.</summary>
    public string AssetsRoot { get; }

    public IReadOnlyList<(string Path, int Width, int Height)> Written
    {
        get
        {
            lock (_gate)
            {
                return [.. _written.OrderBy(w => w.Path, StringComparer.Ordinal)];
            }
        }
    }

    /// <summary>
    /// Draws one picture of <paramref name="width"/>×<paramref name="height"/> pixels and writes it to
    /// <paramref name="relativePath"/> (below the assets folder, forward slashes).
    /// </summary>
    /// <param name="whiteOnly">Writes pure white colour with the drawn coverage as alpha (tintable glyphs).</param>
    /// <param name="fullBleed">The picture fills its canvas on purpose (backgrounds, bars); skips the edge check.</param>
    public void Picture(string relativePath, int width, int height, Action<SKCanvas> paint, bool whiteOnly = false, bool fullBleed = false)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info)
            ?? throw new InvalidOperationException($"Cannot create a {width}x{height} drawing surface for {relativePath}");
        surface.Canvas.Clear(SKColors.Transparent);
        paint(surface.Canvas);
        surface.Canvas.Flush();

        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        if (!surface.ReadPixels(bitmap.Info, bitmap.GetPixels(), bitmap.RowBytes, 0, 0))
        {
            throw new InvalidOperationException($"Cannot read back the pixels of {relativePath}");
        }

        var pixels = MemoryMarshal.Cast<byte, uint>(bitmap.GetPixelSpan());
        if (!fullBleed)
        {
            int edge = MaxEdgeAlpha(pixels, width, height);
            if (edge > EdgeAlphaLimit)
            {
                Console.Error.WriteLine($"warning: {relativePath} touches its canvas edge (alpha {edge}); it may look cut off");
            }
        }

        if (whiteOnly)
        {
            AlphaBleed.MakeWhite(pixels);
        }
        else
        {
            AlphaBleed.Apply(pixels, width, height);
        }

        Write(relativePath, bitmap);
    }

    /// <summary>Edge pixels of a sprite may carry at most this alpha (faint shadow tails) before it counts as cut off.</summary>
    private const int EdgeAlphaLimit = 12;

    private static int MaxEdgeAlpha(ReadOnlySpan<uint> pixels, int width, int height)
    {
        int max = 0;
        for (int x = 0; x < width; x++)
        {
            max = Math.Max(max, (int)(pixels[x] >> 24));
            max = Math.Max(max, (int)(pixels[((height - 1) * width) + x] >> 24));
        }

        for (int y = 0; y < height; y++)
        {
            max = Math.Max(max, (int)(pixels[y * width] >> 24));
            max = Math.Max(max, (int)(pixels[(y * width) + width - 1] >> 24));
        }

        return max;
    }

    /// <summary>Writes an already filled straight-alpha RGBA bitmap.</summary>
    public void Write(string relativePath, SKBitmap bitmap)
    {
        string full = FullPath(relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100)
            ?? throw new InvalidOperationException($"PNG encoding failed for {relativePath}");
        using (var file = File.Create(full))
        {
            data.SaveTo(file);
        }

        lock (_gate)
        {
            _written.Add((relativePath, bitmap.Width, bitmap.Height));
        }
    }

    /// <summary>Writes a text file below the assets folder (UTF-8, no byte order mark, LF line ends).</summary>
    public void Text(string relativePath, string content)
    {
        string full = FullPath(relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, content.Replace("\r\n", "\n", StringComparison.Ordinal), new System.Text.UTF8Encoding(false));
    }

    public string FullPath(string relativePath) =>
        Path.Combine(AssetsRoot, relativePath.Replace('/', Path.DirectorySeparatorChar));

    /// <summary>Removes the PNG files of a generated folder so that renamed or dropped frames do not linger.</summary>
    public void ClearFolder(string relativeFolder)
    {
        string full = FullPath(relativeFolder);
        if (!Directory.Exists(full))
        {
            return;
        }

        foreach (string file in Directory.GetFiles(full, "*.png", SearchOption.AllDirectories))
        {
            File.Delete(file);
        }
    }
}
