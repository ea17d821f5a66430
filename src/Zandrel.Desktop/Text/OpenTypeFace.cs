using System.Buffers.Binary;

namespace Zandrel.Desktop.Text;

/// <summary>
/// What the text drawing needs to know of a TrueType or OpenType face without rasterizing it: which characters it
/// has (its Unicode cmap), how far each glyph advances, and the vertical metrics its rasterizer scales by (the
/// "hhea" ascender and descender, the same numbers stb_truetype reads). <see cref="Read"/> takes a whole font file
/// (a single face, or one face of a collection, which it then copies out into a file of its own so a rasterizer
/// that reads only single faces can use it). Anything truncated or foreign gives null, never an exception.
/// </summary>
public sealed class OpenTypeFace
{
    private readonly byte[] _data;
    private readonly CmapRange[] _ranges;
    private readonly int _hmtx;
    private readonly int _longMetrics;

    private OpenTypeFace(byte[] data, int unitsPerEm, int ascender, int descender, CmapRange[] ranges, int hmtx, int longMetrics, int glyphCount)
    {
        _data = data;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        _ranges = ranges;
        _hmtx = hmtx;
        _longMetrics = longMetrics;
        GlyphCount = glyphCount;
    }

    /// <summary>The face as a font file of its own (a collection's face copied out), for the rasterizer.</summary>
    public ReadOnlySpan<byte> Data => _data;

    public int UnitsPerEm { get; }

    /// <summary>The "hhea" ascender, in font units above the baseline.</summary>
    public int Ascender { get; }

    /// <summary>The "hhea" descender, in font units (negative: below the baseline).</summary>
    public int Descender { get; }

    public int GlyphCount { get; }

    /// <summary>True when the face maps the code point to a glyph of its own (not to the missing-glyph glyph 0).</summary>
    public bool Has(int codepoint) => GlyphId(codepoint) > 0;

    /// <summary>The face's glyph for a code point; 0 when it has none.</summary>
    public int GlyphId(int codepoint)
    {
        int lo = 0, hi = _ranges.Length - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            var r = _ranges[mid];
            if (codepoint < r.First)
            {
                hi = mid - 1;
            }
            else if (codepoint > r.Last)
            {
                lo = mid + 1;
            }
            else
            {
                var glyph = r.GlyphOf(codepoint, _data);
                return glyph < GlyphCount ? glyph : 0;
            }
        }
        return 0;
    }

    /// <summary>How far the pen moves after the glyph, in font units.</summary>
    public int Advance(int glyphId)
    {
        if (_longMetrics <= 0)
        {
            return 0;
        }
        var index = Math.Clamp(glyphId, 0, _longMetrics - 1);
        return BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(_hmtx + (index * 4)));
    }

    /// <summary>The advance of a code point's glyph in font units (0 when the face lacks it).</summary>
    public int AdvanceOf(int codepoint) => GlyphId(codepoint) is var g and > 0 ? Advance(g) : 0;

    /// <summary>
    /// Reads a font file, or face <paramref name="faceIndex"/> of a collection (.ttc); null when the bytes are not a
    /// usable TrueType/OpenType face (truncated, another format, no Unicode cmap).
    /// </summary>
    public static OpenTypeFace? Read(byte[] file, int faceIndex = 0)
    {
        ArgumentNullException.ThrowIfNull(file);
        try
        {
            var data = file;
            if (file.Length >= 12 && BinaryPrimitives.ReadUInt32BigEndian(file) == Tag("ttcf"))
            {
                var count = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(8));
                if (faceIndex < 0 || faceIndex >= count)
                {
                    return null;
                }
                var start = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(12 + (faceIndex * 4)));
                data = CopyFace(file, start);
            }
            return Parse(data);
        }
        catch (Exception ex) when (ex is ArgumentOutOfRangeException or IndexOutOfRangeException or OverflowException or ArgumentException)
        {
            return null;
        }
    }

    private static OpenTypeFace? Parse(byte[] data)
    {
        var version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version is not (0x00010000u or 0x4F54544Fu /* OTTO */ or 0x74727565u /* true */))
        {
            return null;
        }
        var head = FindTable(data, 0, "head");
        var hhea = FindTable(data, 0, "hhea");
        var maxp = FindTable(data, 0, "maxp");
        var hmtx = FindTable(data, 0, "hmtx");
        var cmap = FindTable(data, 0, "cmap");
        if (head is null || hhea is null || maxp is null || hmtx is null || cmap is null)
        {
            return null;
        }
        var unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(head.Value.Offset + 18));
        var ascender = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea.Value.Offset + 4));
        var descender = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea.Value.Offset + 6));
        var longMetrics = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hhea.Value.Offset + 34));
        var glyphCount = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(maxp.Value.Offset + 4));
        if (unitsPerEm == 0 || ascender - descender <= 0 || glyphCount == 0 || (long)longMetrics * 4 > hmtx.Value.Length)
        {
            return null;
        }
        var ranges = ReadCmap(data, cmap.Value);
        return ranges is null ? null : new OpenTypeFace(data, unitsPerEm, ascender, descender, ranges, hmtx.Value.Offset, longMetrics, glyphCount);
    }

    /// <summary>The best Unicode subtable: full repertoire (format 12) before the Basic Multilingual Plane (format 4).</summary>
    private static CmapRange[]? ReadCmap(byte[] data, Table cmap)
    {
        var at = cmap.Offset;
        var count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at + 2));
        int? format12 = null, format4 = null;
        for (var i = 0; i < count; i++)
        {
            var record = at + 4 + (i * 8);
            var platform = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(record));
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(record + 2));
            var offset = at + (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 4));
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode)
            {
                continue;
            }
            var format = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(offset));
            if (format == 12)
            {
                format12 ??= offset;
            }
            else if (format == 4)
            {
                format4 ??= offset;
            }
        }
        return format12 is { } f12 ? ReadFormat12(data, f12) : format4 is { } f4 ? ReadFormat4(data, f4) : null;
    }

    private static CmapRange[] ReadFormat12(byte[] data, int at)
    {
        var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at + 12));
        _ = data.AsSpan(at + 16, checked(groups * 12)); // the whole table is there
        var ranges = new List<CmapRange>(groups);
        for (var i = 0; i < groups; i++)
        {
            var g = at + 16 + (i * 12);
            var first = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(g));
            var last = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(g + 4));
            var glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(g + 8));
            if (first >= 0 && last >= first)
            {
                ranges.Add(new CmapRange(first, last, glyph - first, -1));
            }
        }
        return Sorted(ranges);
    }

    private static CmapRange[] ReadFormat4(byte[] data, int at)
    {
        var segments = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at + 6)) / 2;
        var ends = at + 14;
        var starts = ends + (segments * 2) + 2;
        var deltas = starts + (segments * 2);
        var rangeOffsets = deltas + (segments * 2);
        _ = data.AsSpan(rangeOffsets, segments * 2);
        var ranges = new List<CmapRange>(segments);
        for (var i = 0; i < segments; i++)
        {
            var last = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(ends + (i * 2)));
            var first = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(starts + (i * 2)));
            var delta = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(deltas + (i * 2)));
            var rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(rangeOffsets + (i * 2)));
            if (first > last || first == 0xFFFF)
            {
                continue;
            }
            // With a range offset the glyph ids sit in an array found from the offset's own place.
            var glyphArray = rangeOffset == 0 ? -1 : rangeOffsets + (i * 2) + rangeOffset;
            ranges.Add(new CmapRange(first, last, delta, glyphArray));
        }
        return Sorted(ranges);
    }

    private static CmapRange[] Sorted(List<CmapRange> ranges)
    {
        ranges.Sort((a, b) => a.First.CompareTo(b.First));
        return [.. ranges];
    }

    private static Table? FindTable(byte[] data, int faceStart, string tag)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(faceStart + 4));
        var wanted = Tag(tag);
        for (var i = 0; i < count; i++)
        {
            var record = faceStart + 12 + (i * 16);
            if (BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record)) != wanted)
            {
                continue;
            }
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 8));
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 12));
            if (offset < 0 || length < 0 || (long)offset + length > data.Length)
            {
                return null;
            }
            return new Table(offset, length);
        }
        return null;
    }

    /// <summary>One face of a collection as a font file of its own: its table directory, then its tables, each on 4 bytes.</summary>
    private static byte[] CopyFace(byte[] file, int start)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(start + 4));
        var directory = 12 + (count * 16);
        var size = (long)directory;
        for (var i = 0; i < count; i++)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(start + 12 + (i * 16) + 12));
            size += (length + 3) & ~3u;
        }
        var copy = new byte[checked((int)size)];
        file.AsSpan(start, directory).CopyTo(copy);
        var at = directory;
        for (var i = 0; i < count; i++)
        {
            var record = 12 + (i * 16);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(copy.AsSpan(record + 8));
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(copy.AsSpan(record + 12));
            file.AsSpan(offset, length).CopyTo(copy.AsSpan(at));
            BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(record + 8), (uint)at);
            at += (length + 3) & ~3;
        }
        return copy;
    }

    private static uint Tag(string tag) => ((uint)tag[0] << 24) | ((uint)tag[1] << 16) | ((uint)tag[2] << 8) | tag[3];

    private readonly record struct Table(int Offset, int Length);

    /// <summary>Code points <see cref="First"/>..<see cref="Last"/>: glyph = code point + delta, or read from a glyph array.</summary>
    private readonly record struct CmapRange(int First, int Last, int Delta, int GlyphArray)
    {
        public int GlyphOf(int codepoint, byte[] data)
        {
            if (GlyphArray < 0)
            {
                // Format 4 adds modulo 65536; format 12's delta is exact.
                var id = codepoint + Delta;
                return Last <= 0xFFFF ? id & 0xFFFF : id;
            }
            var at = GlyphArray + ((codepoint - First) * 2);
            if (at < 0 || at + 2 > data.Length)
            {
                return 0;
            }
            var glyph = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));
            return glyph == 0 ? 0 : (glyph + Delta) & 0xFFFF;
        }
    }
}
