using System.Globalization;
using Raylib_cs;
using Zandrel.Engine;

namespace Zandrel.Desktop.Text;

/// <summary>
/// The glyphs the baked font lacks, in a dynamic atlas: a character's first use asks the <see cref="GlyphRasterizer"/>
/// for it and gives it a slot at once, drawn as nothing and measured with a provisional advance until
/// <see cref="BeginFrame"/> takes the finished glyph, puts it on an atlas page (a new page when the others are full)
/// and uploads it; from then on it draws and measures with its own advance. Measuring and drawing read the same slot,
/// so a text is laid out alike by both within a frame. Main thread only; the rasterizing happens elsewhere.
/// </summary>
public sealed unsafe class FallbackGlyphs : IDisposable
{
    public const int PageSize = 1024;

    /// <summary>Transparent pixels round each glyph on its page, so filtering never picks up a neighbour.</summary>
    public const int Padding = 2;

    /// <summary>At most this many glyphs go up to the atlas in one frame (the rest in the frames after).</summary>
    public const int MaxUploadsPerFrame = 24;

    /// <summary>Written when the last asked-for glyph has reached the atlas.</summary>
    public const string ReadyLine = "Text: fallback glyphs ready";

    private const float WideAdvanceEm = 1f;
    private const float NarrowAdvanceEm = 0.6f;

    private readonly GlyphRasterizer _rasterizer;
    private readonly DebugLog? _log;
    private readonly GlyphAtlas _atlas = new(PageSize);
    private readonly List<Texture2D> _pages = [];
    private readonly List<bool> _pageChanged = [];
    private readonly Dictionary<int, int> _slotOf = [];
    private Slot[] _slots = new Slot[64];
    private int _slotCount;
    private int _pending;
    private int _inAtlas;
    private bool _haveBox;
    private Slot _box;
    private bool _disposed;

    public FallbackGlyphs(GlyphRasterizer rasterizer, DebugLog? log)
    {
        ArgumentNullException.ThrowIfNull(rasterizer);
        _rasterizer = rasterizer;
        _log = log;
    }

    /// <summary>Glyphs asked for and not yet in the atlas.</summary>
    public int Pending => _pending;

    public int PageCount => _pages.Count;

    /// <summary>The slot of a character, made (and its glyph asked for) on first use.</summary>
    public int SlotOf(int codepoint)
    {
        if (_slotOf.TryGetValue(codepoint, out var slot))
        {
            return slot;
        }
        if (_slotCount == _slots.Length)
        {
            Array.Resize(ref _slots, _slots.Length * 2);
        }
        slot = _slotCount++;
        _slotOf[codepoint] = slot;
        if (IsInvisible(codepoint))
        {
            // Controls and format characters (joiners, marks of direction) take no room and draw nothing.
            _slots[slot] = default;
            return slot;
        }
        _slots[slot] = new Slot { AdvanceEm = FallbackFonts.IsWide(codepoint) ? WideAdvanceEm : NarrowAdvanceEm };
        _pending++;
        _rasterizer.Request(codepoint);
        return slot;
    }

    /// <summary>How far the pen moves after the slot's glyph, as a share of the em.</summary>
    public float AdvanceEm(int slot) => _slots[slot].AdvanceEm;

    /// <summary>
    /// Where the slot's glyph is drawn from: its page, its cell there, and the cell's top-left from the pen on the
    /// baseline in raster pixels, with the raster em; false while it is on its way or when it has no pixels.
    /// </summary>
    public bool TryGetQuad(int slot, out Texture2D page, out Rectangle source, out float left, out float top, out float emPixels)
    {
        ref readonly var s = ref _slots[slot];
        if (!s.HasCell)
        {
            page = default;
            source = default;
            left = top = emPixels = 0f;
            return false;
        }
        page = _pages[s.Cell.Page];
        source = new Rectangle(s.Cell.X, s.Cell.Y, s.Cell.Width, s.Cell.Height);
        left = s.Left;
        top = s.Top;
        emPixels = s.EmPixels;
        return true;
    }

    /// <summary>Takes finished glyphs into the atlas; call once a frame, before anything is measured or drawn.</summary>
    public void BeginFrame()
    {
        if (_pending == 0)
        {
            return;
        }
        var uploaded = 0;
        while (uploaded < MaxUploadsPerFrame && _rasterizer.TryTake(out var glyph))
        {
            if (!_slotOf.TryGetValue(glyph.Codepoint, out var slot))
            {
                continue;
            }
            _slots[slot] = Place(glyph);
            _pending--;
            uploaded++;
        }
        for (var i = 0; i < _pages.Count; i++)
        {
            if (_pageChanged[i])
            {
                _pageChanged[i] = false;
                // Labels draw these glyphs well below their raster size; mipmaps keep them smooth there.
                var texture = _pages[i];
                Raylib.GenTextureMipmaps(ref texture);
                Raylib.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
                _pages[i] = texture;
            }
        }
        if (uploaded > 0 && _pending == 0)
        {
            _log?.Info(string.Create(CultureInfo.InvariantCulture, $"{ReadyLine} ({_inAtlas} in the atlas on {_pages.Count} page{(_pages.Count == 1 ? "" : "s")})."));
        }
    }

    private Slot Place(RasterGlyph glyph)
    {
        if (glyph.Source == GlyphSource.Box && _haveBox)
        {
            return _box;
        }
        var slot = new Slot { AdvanceEm = glyph.AdvanceEm };
        if (glyph.IsBlank)
        {
            return slot;
        }
        // Cells an even number of pixels wide: each row of two-byte pixels then fills whole words, whatever the
        // driver's row alignment.
        var width = (glyph.Width + (2 * Padding) + 1) & ~1;
        var height = glyph.Height + (2 * Padding);
        if (!_atlas.Place(width, height, out var cell, out var newPage))
        {
            return slot;
        }
        if (newPage)
        {
            AddPage();
        }
        Upload(cell, glyph);
        _inAtlas++;
        slot.HasCell = true;
        slot.Cell = cell;
        slot.Left = glyph.Left - Padding;
        slot.Top = glyph.Top - Padding;
        slot.EmPixels = glyph.EmPixels;
        if (glyph.Source == GlyphSource.Box)
        {
            _box = slot;
            _haveBox = true;
        }
        return slot;
    }

    private void AddPage()
    {
        var image = Raylib.GenImageColor(PageSize, PageSize, Color.Blank);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedGrayAlpha);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        _pages.Add(texture);
        _pageChanged.Add(false);
    }

    /// <summary>The glyph's cell, white with the coverage as alpha (so tints colour it), padding transparent.</summary>
    private void Upload(AtlasCell cell, RasterGlyph glyph)
    {
        var pixels = new byte[cell.Width * cell.Height * 2];
        for (var i = 0; i < pixels.Length; i += 2)
        {
            pixels[i] = 255;
        }
        for (var y = 0; y < glyph.Height; y++)
        {
            var row = ((y + Padding) * cell.Width) + Padding;
            for (var x = 0; x < glyph.Width; x++)
            {
                pixels[((row + x) * 2) + 1] = glyph.Coverage[(y * glyph.Width) + x];
            }
        }
        fixed (byte* data = pixels)
        {
            Raylib.UpdateTextureRec(_pages[cell.Page], new Rectangle(cell.X, cell.Y, cell.Width, cell.Height), data);
        }
        _pageChanged[cell.Page] = true;
    }

    private static bool IsInvisible(int codepoint) =>
        codepoint is < 0 or > 0x10FFFF
        || CharUnicodeInfo.GetUnicodeCategory(codepoint) is UnicodeCategory.Control or UnicodeCategory.Format;

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _rasterizer.Dispose();
        foreach (var page in _pages)
        {
            Raylib.UnloadTexture(page);
        }
        _pages.Clear();
    }

    private struct Slot
    {
        public float AdvanceEm;
        public bool HasCell;
        public AtlasCell Cell;
        public float Left;
        public float Top;
        public float EmPixels;
    }
}
