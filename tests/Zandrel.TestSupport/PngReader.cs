/*
 * Decodes a PNG held in memory into rows of raw pixels, throwing InvalidDataException at the first
 * broken rule it meets. Read walks the chunks once, taking the size and colour type from IHDR and
 * gathering the IDAT data; after the order check it inflates that data and checks its length.
 * Unfilter then rebuilds the pixels and can index without bounds checks of its own, because the
 * length has already been matched to the image size.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Zandrel.TestSupport;

/// <summary>
/// A strict reader for the PNGs the game writes (8-bit RGB or RGBA, no interlace): checks the signature, every
/// chunk's CRC and the chunk order, inflates the image data and undoes the row filters.
/// </summary>
public static class PngReader
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static PngImage Read(string path) => Read(File.ReadAllBytes(path));

    public static PngImage Read(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature))
        {
            throw new InvalidDataException("Not a PNG signature.");
        }
        var chunks = new List<string>();
        using var idat = new MemoryStream();
        int width = 0, height = 0, colourType = -1;
        var at = 8;
        while (at < file.Length)
        {
            // A chunk takes at least 12 bytes: 4 each for length, type and CRC, around data that
            // may be empty.
            if (at + 12 > file.Length)
            {
                throw new InvalidDataException("The file ends inside a chunk.");
            }
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            // The length is read as signed, so a stored value above int.MaxValue shows up as
            // negative and is refused.
            if (length < 0 || at + 12 + length > file.Length)
            {
                throw new InvalidDataException("The file ends inside a chunk.");
            }
            var type = Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + 8 + length));
            // The CRC covers the type and the data but not the length field, hence 4 + length
            // bytes from at + 4.
            if (crc != Crc32(file.AsSpan(at + 4, 4 + length)))
            {
                throw new InvalidDataException($"Chunk {type} has a wrong CRC.");
            }
            chunks.Add(type);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    if (data[8] != 8 || data[10] != 0 || data[11] != 0 || data[12] != 0)
                    {
                        throw new InvalidDataException("Only 8-bit, deflate, no-interlace images are read.");
                    }
                    colourType = data[9];
                    break;
                case "IDAT":
                    // The IDAT chunks are pieces of one zlib stream, so they are joined in file
                    // order and inflated together. Chunk types without a case here are only
                    // CRC-checked and listed.
                    idat.Write(data);
                    break;
            }
            at += 12 + length;
        }
        if (chunks.Count < 3 || chunks[0] != "IHDR" || chunks[^1] != "IEND" || !chunks.Contains("IDAT"))
        {
            throw new InvalidDataException("Chunks out of order: " + string.Join(",", chunks));
        }
        var channels = colourType switch
        {
            2 => 3,
            6 => 4,
            _ => throw new InvalidDataException($"Colour type {colourType} is not read."),
        };
        idat.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            z.CopyTo(inflated);
        }
        var raw = inflated.ToArray();
        var stride = width * channels;
        // Each row carries one filter byte before its pixels: a 2x2 RGB image has a stride of 6
        // and needs 2 * 7 = 14 bytes.
        if (raw.Length != height * (stride + 1))
        {
            throw new InvalidDataException($"{raw.Length} bytes of image data for {width}x{height}.");
        }
        return new PngImage(width, height, colourType, Unfilter(raw, height, stride, channels), chunks);
    }

    /// <summary>
    /// Rows go from the top and bytes from the left, because each prediction uses bytes already
    /// rebuilt in pixels, not the filtered ones in raw.
    /// </summary>
    private static byte[] Unfilter(byte[] raw, int height, int stride, int bpp)
    {
        var pixels = new byte[height * stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            for (var x = 0; x < stride; x++)
            {
                var value = raw[(y * (stride + 1)) + 1 + x];
                // a is the same channel one pixel to the left, b the byte above and c the one
                // above a; neighbours outside the image count as 0.
                int a = x >= bpp ? pixels[(y * stride) + x - bpp] : 0;
                int b = y > 0 ? pixels[((y - 1) * stride) + x] : 0;
                int c = x >= bpp && y > 0 ? pixels[((y - 1) * stride) + x - bpp] : 0;
                var predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"Row {y} has the unknown filter {filter}."),
                };
                // The sum wraps modulo 256, as the filters require: 200 + 100 = 300 is stored as
                // 44.
                pixels[(y * stride) + x] = (byte)(value + predicted);
            }
        }
        return pixels;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 15 the estimate is 15, the distances are 5, 5 and 0, and c wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    // Bit by bit, as the PNG standard describes it.
    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                // Bits leave from the low end, so the polynomial constant is in its bit-reversed
                // form and the shift goes right.
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }
        return ~crc;
    }
}
