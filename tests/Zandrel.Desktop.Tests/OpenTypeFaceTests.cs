/*
 * Checks how OpenTypeFace.Read parses font bytes, from a plain font file, from a collection and
 * from damaged input. The shipped fonts are the raw material: one test reads a face as it is,
 * another wraps it in a collection built by AsCollection, and NotAFont cuts or corrupts one. Input
 * that holds no whole font must give null instead of an exception.
 */
using System.Buffers.Binary;
using Zandrel.Desktop.Text;

namespace Zandrel.Desktop.Tests;

public sealed class OpenTypeFaceTests
{
    [Fact]
    public void A_shipped_face_tells_its_metrics_characters_and_advances()
    {
        var face = OpenTypeFace.Read(File.ReadAllBytes(ShippedFonts.Require(ShippedFonts.Latin)));

        Assert.NotNull(face);
        // DejaVu Sans Bold's own numbers.
        Assert.Equal((2048, 1901, -483), (face.UnitsPerEm, face.Ascender, face.Descender));
        Assert.True(face.Has('A') && face.Has('Ж') && face.Has('ß') && face.Has(0x01EB));
        Assert.False(face.Has('김'));
        // This code point lies far above 0xFFFF, so the lookup must also cope with characters that
        // do not fit in 16 bits.
        Assert.False(face.Has(0x10FFFD));
        // A character the face lacks has an advance of 0 and does not throw.
        Assert.Equal(0, face.AdvanceOf('김'));
        Assert.True(face.AdvanceOf('W') > face.AdvanceOf('i'));
    }

    [Fact]
    public void A_face_of_a_collection_is_copied_out_whole()
    {
        var single = File.ReadAllBytes(ShippedFonts.Require(ShippedFonts.Hangul));
        var collection = AsCollection(single);

        var plain = OpenTypeFace.Read(single)!;
        var fromCollection = OpenTypeFace.Read(collection, 0);

        Assert.NotNull(fromCollection);
        Assert.Equal((plain.UnitsPerEm, plain.Ascender, plain.Descender, plain.GlyphCount),
            (fromCollection.UnitsPerEm, fromCollection.Ascender, fromCollection.Descender, fromCollection.GlyphCount));
        // Each of these characters is a single UTF-16 unit, so looping over chars gives whole code
        // points.
        foreach (var cp in "김철수한글ㄱ")
        {
            Assert.Equal(plain.GlyphId(cp), fromCollection.GlyphId(cp));
            Assert.Equal(plain.AdvanceOf(cp), fromCollection.AdvanceOf(cp));
        }
        // The copy is a font file of its own: read again, it is the same face.
        Assert.Equal(plain.GlyphId('김'), OpenTypeFace.Read(fromCollection.Data.ToArray())!.GlyphId('김'));
        // The collection holds one face, so index 1 is out of range and reads as null.
        Assert.Null(OpenTypeFace.Read(collection, 1));
    }

    public static TheoryData<string, byte[]> NotAFont()
    {
        var font = File.ReadAllBytes(ShippedFonts.Require(ShippedFonts.Latin));
        var random = new byte[4096];
        // The fixed seed gives the same bytes on every run, so a failure can be repeated.
        new Random(17).NextBytes(random);
        // A copy is altered because the cases below still slice the intact font. In a table record
        // the offset sits 8 bytes in, after the tag and the checksum. The new offset leaves only 4
        // bytes before the end of the file, so the table's length carries it outside.
        var lying = font.ToArray();
        // The cmap's offset points past the end of the file.
        BinaryPrimitives.WriteUInt32BigEndian(lying.AsSpan(TableRecord(font, "cmap") + 8), (uint)font.Length - 4);
        return new()
        {
            { "empty", [] },
            { "a font header only", font[..12] },
            { "the table directory without the tables", font[..300] },
            { "half a font", font[..(font.Length / 2)] },
            { "a PNG", [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R'] },
            { "random bytes", random },
            { "random bytes after a font's magic", [0, 1, 0, 0, .. random] },
            { "a collection of no faces", [(byte)'t', (byte)'t', (byte)'c', (byte)'f', 0, 1, 0, 0, 0, 0, 0, 0] },
            { "a collection whose face lies past its end", [(byte)'t', (byte)'t', (byte)'c', (byte)'f', 0, 1, 0, 0, 0, 0, 0, 1, 0x7F, 0, 0, 0] },
            { "a table out of the file", lying },
        };
    }

    [Theory]
    [MemberData(nameof(NotAFont))]
    public void What_is_not_a_whole_font_reads_as_none_and_throws_nothing(string what, byte[] bytes)
    {
        Assert.True(OpenTypeFace.Read(bytes) is null, what);
    }

    /// <summary>A collection of one face: the "ttcf" header, then the font with its table offsets moved past it.</summary>
    private static byte[] AsCollection(byte[] font)
    {
        // The header takes 12 bytes for tag, version and face count, plus 4 for the offset of the
        // only face.
        const int header = 16;
        var ttc = new byte[header + font.Length];
        "ttcf"u8.CopyTo(ttc);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(8), 1);
        // The face begins right after the header, so its offset equals the header's size.
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(12), header);
        font.CopyTo(ttc, header);
        var tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < tables; i++)
        {
            // Skips the collection header, the font's own 12-byte header and the earlier 16-byte
            // records, then 8 bytes to the offset field. For the first table that is 16 + 12 + 0 +
            // 8 = 36.
            var at = header + 12 + (i * 16) + 8;
            // Table offsets count from the start of the whole file, not of the face, so each grows
            // by the 16 bytes put in front. Without this the tables would be looked up 16 bytes
            // too early.
            BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(at), BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(at)) + header);
        }
        return ttc;
    }

    /// <summary>
    /// Returns the position of the table's directory record, not of the table itself. It throws
    /// when the tag is missing, so the damaged case can't silently be built from an unchanged font.
    /// </summary>
    private static int TableRecord(byte[] font, string tag)
    {
        var tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < tables; i++)
        {
            var at = 12 + (i * 16);
            if (System.Text.Encoding.ASCII.GetString(font, at, 4) == tag)
            {
                return at;
            }
        }
        throw new InvalidOperationException($"No {tag} table.");
    }
}
