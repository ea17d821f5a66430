namespace Zandrel.ArtTool;

/// <summary>
/// Post-processing of straight-alpha RGBA pixels (packed little-endian: R, G, B, A bytes).
/// Fully transparent pixels keep alpha 0 but take the colour of their nearest drawn neighbours, so a
/// texture sampled with bilinear filtering gets no dark fringe around its edges.
/// </summary>
internal static class AlphaBleed
{
    private const int Passes = 4;

    public static void Apply(Span<uint> pixels, int width, int height)
    {
        var color = pixels.ToArray();
        // known[i]: the pixel has a colour worth spreading (drawn, or already bled in an earlier pass).
        var known = new bool[color.Length];
        for (int i = 0; i < color.Length; i++)
        {
            known[i] = (color[i] >> 24) != 0;
        }

        var next = new List<(int Index, uint Color)>();
        for (int pass = 0; pass < Passes; pass++)
        {
            next.Clear();
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    int i = (y * width) + x;
                    if (!known[i] && Average(color, known, width, height, x, y, out uint c))
                    {
                        next.Add((i, c));
                    }
                }
            }

            if (next.Count == 0)
            {
                break;
            }

            foreach (var (index, c) in next)
            {
                color[index] = c;
                known[index] = true;
            }
        }

        uint fallback = MeanColor(color, known);
        for (int i = 0; i < color.Length; i++)
        {
            uint p = known[i] ? color[i] : fallback;
            if ((pixels[i] >> 24) == 0)
            {
                p &= 0x00FFFFFFu;
            }

            pixels[i] = p;
        }
    }

    /// <summary>Sets every pixel's colour to white and keeps its alpha: a glyph the game tints.</summary>
    public static void MakeWhite(Span<uint> pixels)
    {
        for (int i = 0; i < pixels.Length; i++)
        {
            pixels[i] = (pixels[i] & 0xFF000000u) | 0x00FFFFFFu;
        }
    }

    private static bool Average(uint[] src, bool[] known, int width, int height, int x, int y, out uint color)
    {
        int r = 0, g = 0, b = 0, n = 0;
        for (int dy = -1; dy <= 1; dy++)
        {
            int yy = y + dy;
            if (yy < 0 || yy >= height)
            {
                continue;
            }

            for (int dx = -1; dx <= 1; dx++)
            {
                int xx = x + dx;
                int j = (yy * width) + xx;
                if ((dx == 0 && dy == 0) || xx < 0 || xx >= width || !known[j])
                {
                    continue;
                }

                uint p = src[j];
                r += (int)(p & 0xFF);
                g += (int)((p >> 8) & 0xFF);
                b += (int)((p >> 16) & 0xFF);
                n++;
            }
        }

        if (n == 0)
        {
            color = 0;
            return false;
        }

        color = ((uint)(b / n) << 16) | ((uint)(g / n) << 8) | (uint)(r / n);
        return true;
    }

    private static uint MeanColor(uint[] src, bool[] known)
    {
        long r = 0, g = 0, b = 0, n = 0;
        for (int i = 0; i < src.Length; i++)
        {
            uint p = src[i];
            if (known[i] && (p >> 24) > 8)
            {
                r += p & 0xFF;
                g += (p >> 8) & 0xFF;
                b += (p >> 16) & 0xFF;
                n++;
            }
        }

        return n == 0 ? 0x00FFFFFFu : ((uint)(b / n) << 16) | ((uint)(g / n) << 8) | (uint)(r / n);
    }
}
