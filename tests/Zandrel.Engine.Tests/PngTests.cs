/*
 * Checks the PNG encoder by reading its output back with PngReader and comparing size, colour
 * type, chunks and pixels. Other tests look at the bytes directly, give the encoder sizes and
 * pixel counts that do not match, or read only the size from a file on disk. TryReadSize must
 * answer false for a file it cannot use, where the encoder throws.
 */
using Zandrel.Engine.Rendering;

namespace Zandrel.Engine.Tests;

public sealed class PngTests
{
    private static byte[] Noise(int length, int seed)
    {
        var bytes = new byte[length];
        // A fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(257, 31)]
    public void Encoded_rgb_decodes_to_the_same_size_and_pixels(int width, int height)
    {
        var pixels = Noise(width * height * 3, width);

        var image = PngReader.Read(Png.EncodeRgb(new RgbImage(width, height, pixels)));

        Assert.Equal(width, image.Width);
        Assert.Equal(height, image.Height);
        // In the PNG standard, colour type 2 is RGB and 6 is RGB with alpha.
        Assert.Equal(2, image.ColourType);
        Assert.Equal(pixels, image.Pixels);
        Assert.Equal(["IHDR", "IDAT", "IEND"], image.Chunks);
    }

    [Fact]
    public void A_captured_screen_encodes_as_a_full_size_picture()
    {
        var screen = new Hosting.BlankScreenCapture().CaptureRgb();

        var image = PngReader.Read(Png.EncodeRgb(screen));

        Assert.Equal(ScreenSize.Default.Width, image.Width);
        Assert.Equal(ScreenSize.Default.Height, image.Height);
        Assert.True(Array.TrueForAll(image.Pixels, b => b == 0x80));
    }

    [Fact]
    public void Encoded_rgba_keeps_the_alpha_channel()
    {
        // The third pixel is blue with alpha 0; its colour must survive too, so the encoder may
        // not clear or premultiply it.
        byte[] pixels = [255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 0, 10, 20, 30, 40];

        var image = PngReader.Read(Png.EncodeRgba(2, 2, pixels));

        Assert.Equal(6, image.ColourType);
        Assert.Equal(pixels, image.Pixels);
    }

    [Fact]
    public void The_file_ends_with_the_standard_end_chunk()
    {
        var file = Png.EncodeRgb(new RgbImage(1, 1, [1, 2, 3]));

        // The chunk is twelve bytes: a length of 0, the type and the checksum, four bytes each.
        Assert.Equal<byte>([0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82], file[^12..]);
    }

    /// <summary>
    /// A 2 x 2 picture needs 2 x 2 x 3 = 12 bytes, so 11 is one short and 13 one too many. The
    /// other rows have a zero or negative side.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(2, 2, 11)]
    [InlineData(2, 2, 13)]
    [InlineData(-1, 4, 12)]
    public void Pixels_that_do_not_fit_the_size_are_refused(int width, int height, int bytes)
    {
        Assert.Throws<ArgumentException>(() => Png.EncodeRgb(new RgbImage(width, height, new byte[bytes])));
    }

    [Fact]
    public void The_size_is_read_back_from_a_file_header()
    {
        var path = Path.Combine(Path.GetTempPath(), "zandrel-png-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            File.WriteAllBytes(path, Png.EncodeRgba(7, 3, new byte[7 * 3 * 4]));
            Assert.True(Png.TryReadSize(path, out var w, out var h));
            Assert.Equal((7, 3), (w, h));

            File.WriteAllText(path, "not a picture, but long enough to be read");
            Assert.False(Png.TryReadSize(path, out _, out _));

            // Twenty bytes hold the signature (8), the chunk's length and type (4 + 4) and the
            // width (4), but end before the height.
            File.WriteAllBytes(path, Png.EncodeRgba(7, 3, new byte[7 * 3 * 4])[..20]);
            Assert.False(Png.TryReadSize(path, out _, out _));
        }
        finally
        {
            File.Delete(path);
        }
        // The file is deleted by now, and the next line passes a folder; both must give false and
        // not throw.
        Assert.False(Png.TryReadSize(path, out _, out _));
        Assert.False(Png.TryReadSize(Path.GetTempPath(), out _, out _));
    }
}
