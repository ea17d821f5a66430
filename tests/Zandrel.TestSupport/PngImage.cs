namespace Zandrel.TestSupport;

/// <summary>
/// A decoded 8-bit RGB (colour type 2) or RGBA (colour type 6) PNG: rows from the top, the channels of each pixel in
/// order, and the types of the file's chunks as they came.
/// </summary>
public sealed record PngImage(int Width, int Height, int ColourType, byte[] Pixels, IReadOnlyList<string> Chunks)
{
    public int Channels => ColourType == 6 ? 4 : 3;

    public (byte R, byte G, byte B) At(int x, int y)
    {
        var i = ((y * Width) + x) * Channels;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
    }

    /// <summary>How many different colours the picture holds (counting stops at <paramref name="enough"/>).</summary>
    public int DistinctColours(int enough = 1000)
    {
        var seen = new HashSet<int>();
        for (var i = 0; i + 2 < Pixels.Length && seen.Count < enough; i += Channels)
        {
            seen.Add((Pixels[i] << 16) | (Pixels[i + 1] << 8) | Pixels[i + 2]);
        }
        return seen.Count;
    }
}
