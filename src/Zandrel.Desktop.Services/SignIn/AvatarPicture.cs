/*
 * Rasterises a picture in memory from a list of layered shapes. Pixels hashes the id, Shapes turns
 * the hash bytes into shapes ordered back to front, and Paint blends those that contain a sample
 * point. A shape is an inside test plus a colour, and the geometry helpers build the tests.
 * Nothing is kept between calls, so Pixels can run off the main thread, as DeliverAvatarAsync does
 * before it posts the texture's creation to the engine.
 */
using System.Security.Cryptography;
using System.Text;
using Zandrel.Engine.Rendering;

namespace Zandrel.Desktop.Services.SignIn;

/// <summary>
/// The desktop player's avatar: a round badge with a chick on it, drawn from the account id, so each account keeps
/// its own picture and two accounts rarely look alike. The id's hash picks the badge colour, a mirrored 5 x 5 pattern
/// behind the chick, the chick's colour, its crest, its eyes and whether it blushes.
/// </summary>
public static class AvatarPicture
{
    /// <summary>
    /// Only the centre in Shapes follows this value; the radii and offsets there are fixed numbers
    /// for a 256-pixel square, so another size would not scale the drawing.
    /// </summary>
    public const int Size = 256;
    private const int Samples = 3;

    public static Texture Create(string accountId)
    {
        ArgumentNullException.ThrowIfNull(accountId);
        // Only the name is cut to eight characters; the pixels come from the whole id, so ids with
        // the same start still get their own pictures.
        var name = "avatar-" + (accountId.Length > 8 ? accountId[..8] : accountId);
        return Texture.FromPixels(name, Size, Size, Pixels(accountId));
    }

    /// <summary>RGBA pixels, <see cref="Size"/> x <see cref="Size"/>, rows from the top; the same id gives the same picture.</summary>
    public static byte[] Pixels(string accountId)
    {
        ArgumentNullException.ThrowIfNull(accountId);
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(accountId));
        var shapes = Shapes(hash);
        var rgba = new byte[Size * Size * 4];
        var step = 1f / Samples;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        // The samples sit in the middle of 3 x 3 sub-cells, at 1/6, 1/2 and 5/6 of
                        // the pixel; averaging them smooths the shapes' edges.
                        var px = x + ((sx + 0.5f) * step);
                        var py = y + ((sy + 0.5f) * step);
                        var c = Paint(shapes, px, py);
                        // Colour is weighted by alpha so that transparent samples do not darken
                        // the rim. With three of nine samples opaque white, r and a are both 3:
                        // red becomes 255 and alpha 3/9, stored as 85.
                        r += c.R * c.A;
                        g += c.G * c.A;
                        b += c.B * c.A;
                        a += c.A;
                    }
                }
                var i = ((y * Size) + x) * 4;
                const float n = Samples * Samples;
                if (a > 0f)
                {
                    rgba[i] = Byte(r / a);
                    rgba[i + 1] = Byte(g / a);
                    rgba[i + 2] = Byte(b / a);
                }
                rgba[i + 3] = Byte(a / n);
            }
        }
        return rgba;
    }

    private static Rgba Paint(List<Shape> shapes, float x, float y)
    {
        var c = Rgba.Clear;
        foreach (var s in shapes)
        {
            if (!s.Inside(x, y))
            {
                continue;
            }
            // Source over: the later shape on top.
            var a = s.Color.A + (c.A * (1f - s.Color.A));
            // Two fully transparent layers would otherwise divide by zero below.
            if (a <= 0f)
            {
                continue;
            }
            c = new Rgba(
                ((s.Color.R * s.Color.A) + (c.R * c.A * (1f - s.Color.A))) / a,
                ((s.Color.G * s.Color.A) + (c.G * c.A * (1f - s.Color.A))) / a,
                ((s.Color.B * s.Color.A) + (c.B * c.A * (1f - s.Color.A))) / a,
                a);
        }
        return c;
    }

    /// <summary>
    /// Reads bytes 0 to 10 of the hash, and the order of adding is the depth. Changing a byte's use
    /// or a modulus gives existing accounts a different picture.
    /// </summary>
    private static List<Shape> Shapes(byte[] h)
    {
        const float c = Size / 2f;
        var badgeHue = h[0] / 255f * 360f;
        var chickHue = ChickHues[h[1] % ChickHues.Length];
        var badge = Hsv(badgeHue, 0.32f, 0.96f);
        var pattern = Hsv(badgeHue, 0.45f, 0.86f);
        var body = Hsv(chickHue, 0.62f, 1f);
        var shade = Hsv(chickHue, 0.75f, 0.82f);
        var belly = Hsv(chickHue, 0.28f, 1f);
        var ink = new Rgba(0.16f, 0.14f, 0.2f, 1f);
        var beak = Hsv(22f + (h[2] % 16), 0.85f, 0.98f);

        var shapes = new List<Shape>
        {
            new(Circle(c, c, 124f), Rgba.White),
            new(Circle(c, c, 116f), badge),
        };
        // The mirrored pattern: bits of the hash switch cells of a 5 x 5 grid on, the right half mirrors the left.
        for (var row = 0; row < 5; row++)
        {
            // Five rows of three columns take 15 bits: all of h[3] and the low seven of h[4]. Bit
            // 7 is row 2, column 1, and puts dots at x 82 and 174, y 128.
            for (var col = 0; col < 3; col++)
            {
                var bit = (row * 3) + col;
                if ((h[3 + (bit / 8)] & (1 << (bit % 8))) == 0)
                {
                    continue;
                }
                // The middle column is its own mirror, so it is drawn once.
                foreach (var cx in col == 2 ? [2] : new[] { col, 4 - col })
                {
                    var px = 36f + (cx * 46f);
                    var py = 36f + (row * 46f);
                    // Clipped to the badge: a corner dot's centre lies about 130 from the middle,
                    // so only a sliver of it falls within the radius of 116.
                    shapes.Add(new(Both(Circle(c, c, 116f), Circle(px, py, 15f)), pattern));
                }
            }
        }
        // The crest: one to three feathers leaning out from the top of the head.
        var feathers = 1 + (h[5] % 3);
        for (var i = 0; i < feathers; i++)
        {
            // Leans spread evenly around upright, in radians: 0 for one feather, -0.225 and 0.225
            // for two, -0.45, 0 and 0.45 for three. The head is added afterwards and hides the
            // feathers' lower ends.
            var lean = (i - ((feathers - 1) / 2f)) * 0.45f;
            shapes.Add(new(Ellipse(c + (lean * 34f), 66f, 11f, 26f, lean), shade));
        }
        shapes.Add(new(Circle(c, 148f, 84f), shade));
        shapes.Add(new(Circle(c, 146f, 80f), body));
        shapes.Add(new(Ellipse(c, 192f, 54f, 32f, 0f), belly));

        // The gap runs from 24 to 32, the radius from 8 to 11 and the height from 128 to 133; the
        // cheeks and beak are placed relative to these.
        var eyeGap = 24f + (h[6] % 9);
        var eyeSize = 8f + (h[7] % 4);
        var eyeY = 128f + (h[8] % 6);
        foreach (var side in new[] { -1f, 1f })
        {
            var ex = c + (side * eyeGap);
            if ((h[9] & 1) == 0)
            {
                shapes.Add(new(Circle(ex, eyeY, eyeSize), ink));
                shapes.Add(new(Circle(ex - (eyeSize * 0.35f), eyeY - (eyeSize * 0.35f), eyeSize * 0.35f), Rgba.White));
            }
            else
            {
                // A happy, closed eye: an arc.
                shapes.Add(new(Both(Ring(ex, eyeY + 4f, eyeSize + 2f, 4f), (_, y) => y < eyeY + 3f), ink));
            }
            if ((h[10] & 1) == 0)
            {
                // The only half-transparent colour in the list, so the cheek must come after the
                // body that shows through it.
                shapes.Add(new(Ellipse(ex + (side * 20f), eyeY + 26f, 13f, 8f, 0f), new Rgba(1f, 0.45f, 0.5f, 0.55f)));
            }
        }
        var beakY = eyeY + 18f;
        shapes.Add(new(Triangle(c - 13f, beakY, c + 13f, beakY, c, beakY + 16f), beak));
        shapes.Add(new(Triangle(c - 13f, beakY, c + 13f, beakY, c, beakY - 7f), Hsv(30f, 0.7f, 1f)));
        return shapes;
    }

    /// <summary>
    /// Picked by h[1] modulo the length, so adding, removing or reordering hues recolours existing
    /// chicks.
    /// </summary>
    private static readonly float[] ChickHues = [48f, 52f, 40f, 30f, 18f, 345f, 160f, 195f, 265f, 100f];

    private static Func<float, float, bool> Circle(float cx, float cy, float r) =>
        (x, y) => ((x - cx) * (x - cx)) + ((y - cy) * (y - cy)) <= r * r;

    /// <summary>
    /// The radius is the outer edge; the band's width is taken inwards from it.
    /// </summary>
    private static Func<float, float, bool> Ring(float cx, float cy, float r, float width)
    {
        var outer = Circle(cx, cy, r);
        var inner = Circle(cx, cy, r - width);
        return (x, y) => outer(x, y) && !inner(x, y);
    }

    /// <summary>
    /// Turns the point into the ellipse's own axes before testing it. As y grows downwards, a
    /// positive angle tips the top to the right.
    /// </summary>
    private static Func<float, float, bool> Ellipse(float cx, float cy, float rx, float ry, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        return (x, y) =>
        {
            var dx = x - cx;
            var dy = y - cy;
            var u = (dx * cos) + (dy * sin);
            var v = (-dx * sin) + (dy * cos);
            return ((u * u) / (rx * rx)) + ((v * v) / (ry * ry)) <= 1f;
        };
    }

    /// <summary>
    /// Each d tells on which side of an edge the point lies; mixed signs mean outside. Either
    /// winding works, which the beak's two halves need, and points on an edge count as inside.
    /// </summary>
    private static Func<float, float, bool> Triangle(float x1, float y1, float x2, float y2, float x3, float y3) => (x, y) =>
    {
        var d1 = ((x - x2) * (y1 - y2)) - ((x1 - x2) * (y - y2));
        var d2 = ((x - x3) * (y2 - y3)) - ((x2 - x3) * (y - y3));
        var d3 = ((x - x1) * (y3 - y1)) - ((x3 - x1) * (y - y1));
        var negative = d1 < 0 || d2 < 0 || d3 < 0;
        var positive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(negative && positive);
    };

    private static Func<float, float, bool> Both(Func<float, float, bool> a, Func<float, float, bool> b) => (x, y) => a(x, y) && b(x, y);

    /// <summary>
    /// Wraps the hue into 0 to 360, then picks one of six 60-degree sectors. Hue 345 gives h =
    /// 5.75, sector 5: full chroma in red, a quarter of it in blue, before m lifts all three
    /// channels.
    /// </summary>
    private static Rgba Hsv(float hue, float saturation, float value)
    {
        var h = ((hue % 360f) + 360f) % 360f / 60f;
        var chroma = value * saturation;
        var x = chroma * (1f - MathF.Abs((h % 2f) - 1f));
        var (r, g, b) = (int)h switch
        {
            0 => (chroma, x, 0f),
            1 => (x, chroma, 0f),
            2 => (0f, chroma, x),
            3 => (0f, x, chroma),
            4 => (x, 0f, chroma),
            _ => (chroma, 0f, x),
        };
        var m = value - chroma;
        return new Rgba(r + m, g + m, b + m, 1f);
    }

    /// <summary>
    /// Clamped before the cast, because a rounded value of 256 would wrap to 0 as a byte.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private sealed record Shape(Func<float, float, bool> Inside, Rgba Color);
}
