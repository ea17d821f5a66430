using System.Collections.Concurrent;
using System.Globalization;
using Raylib_cs;
using Zandrel.Engine;

namespace Zandrel.Desktop.Text;

/// <summary>
/// Makes fallback glyphs off the main thread: a background thread, started by the first request, that finds each
/// character's face (<see cref="FallbackFonts"/>, which may read font files and ask fontconfig) and rasterizes it
/// with Raylib's TrueType loader (stb_truetype; it touches no graphics state). The main thread takes the finished
/// glyphs with <see cref="TryTake"/> and uploads them; nothing here waits on the main thread or makes it wait.
/// </summary>
public sealed unsafe class GlyphRasterizer : IDisposable
{
    private static readonly TimeSpan StopWait = TimeSpan.FromSeconds(2);

    private readonly FallbackFonts _fonts;
    private readonly DebugLog? _log;
    private readonly BlockingCollection<int> _requests = [];
    private readonly ConcurrentQueue<RasterGlyph> _done = new();
    private Thread? _thread;
    private bool _disposed;

    public GlyphRasterizer(FallbackFonts fonts, DebugLog? log)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        _fonts = fonts;
        _log = log;
    }

    /// <summary>Asks for a character's glyph; it comes out of <see cref="TryTake"/> once made.</summary>
    public void Request(int codepoint)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_thread is null)
        {
            _thread = new Thread(Run) { IsBackground = true, Name = "Fallback glyphs", Priority = ThreadPriority.BelowNormal };
            _thread.Start();
        }
        _requests.Add(codepoint);
    }

    public bool TryTake(out RasterGlyph glyph) => _done.TryDequeue(out glyph!);

    /// <summary>
    /// The glyph of a character, made now on the calling thread: from the first face that has it and can draw it,
    /// else the missing-glyph box.
    /// </summary>
    public RasterGlyph Make(int codepoint)
    {
        for (var attempt = 0; attempt < 4; attempt++)
        {
            if (_fonts.FaceFor(codepoint) is not { } face)
            {
                break;
            }
            if (Rasterize(face, codepoint) is { } glyph)
            {
                return glyph;
            }
            _log?.Warning($"Text: '{face.Name}' could not be rasterized; its characters come from other fonts.");
            _fonts.Drop(face);
        }
        _log?.Info(string.Create(CultureInfo.InvariantCulture, $"Text: no font has U+{codepoint:X4}; it shows as a box."));
        return MissingGlyphBox.Make(codepoint, FallbackFace.TargetEmPixels);
    }

    /// <summary>
    /// The code point's glyph in the face at its raster size, through Raylib's LoadFontData; null when the face cannot
    /// be read by the rasterizer. The advance comes from the face's own metrics (Raylib rounds it to whole pixels).
    /// </summary>
    public static RasterGlyph? Rasterize(FallbackFace face, int codepoint)
    {
        ArgumentNullException.ThrowIfNull(face);
        var data = face.Face.Data;
        var cp = codepoint;
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        {
            glyphs = Raylib.LoadFontData(file, data.Length, face.PixelHeight, &cp, 1, FontType.Default);
        }
        if (glyphs == null)
        {
            return null;
        }
        try
        {
            var g = glyphs[0];
            var image = g.Image;
            var width = image.Data == null ? 0 : image.Width;
            var height = image.Data == null ? 0 : image.Height;
            var coverage = width > 0 && height > 0 ? new ReadOnlySpan<byte>(image.Data, width * height).ToArray() : [];
            if (coverage.AsSpan().IndexOfAnyExcept((byte)0) < 0)
            {
                // A space: Raylib hands back an empty picture as wide as the advance.
                width = height = 0;
                coverage = [];
            }
            // Raylib measures the picture's top from the line top at (int)(ascent * scale); the layout wants it from the baseline.
            return new RasterGlyph(codepoint, GlyphSource.Font, width, height, coverage, g.OffsetX, g.OffsetY - face.AscentPixels,
                face.AdvanceEm(codepoint), face.EmPixels, face.Name);
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, 1);
        }
    }

    private void Run()
    {
        foreach (var codepoint in _requests.GetConsumingEnumerable())
        {
            RasterGlyph glyph;
            try
            {
                glyph = Make(codepoint);
            }
            catch (Exception ex)
            {
                _log?.Warning(string.Create(CultureInfo.InvariantCulture, $"Text: U+{codepoint:X4} could not be drawn ({ex.GetType().Name}: {ex.Message}); it shows as a box."));
                glyph = MissingGlyphBox.Make(codepoint, FallbackFace.TargetEmPixels);
            }
            _done.Enqueue(glyph);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _requests.CompleteAdding();
        // A thread still in a font file or a lookup past the wait ends with the process (it is a background thread).
        if (_thread is null || _thread.Join(StopWait))
        {
            _requests.Dispose();
        }
    }
}
