using Zandrel.Engine;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Resources;

namespace Zandrel.RenderCheck;

/// <summary>The frame the check draws: the same lists for a given seed, built from the game's shipped art and font.</summary>
internal static class SeededFrame
{
    private const int Width = 1080;
    private const int Height = 1920;

    public static (DrawList Scene, DrawList Overlay) Make(IResources resources, int seed)
    {
        var random = new Random(seed);
        Texture[] art =
        [
            resources.LoadTexture("textures/pan/egg") ?? throw new FileNotFoundException("textures/pan/egg"),
            resources.LoadTexture("textures/pan/question_board") ?? throw new FileNotFoundException("textures/pan/question_board"),
            resources.LoadTexture("textures/effects/star_row") ?? throw new FileNotFoundException("textures/effects/star_row"),
            Checker(),
        ];
        var scene = new DrawList();
        scene.Rect(new RectF(0, 0, Width, Height), new Rgba(0.16f, 0.2f, 0.32f));
        // Pictures and rectangles all over, some turned, some flipped, some cut from their texture, some translucent.
        for (var i = 0; i < 160; i++)
        {
            var dest = new RectF(Next(random, -100, Width), Next(random, -100, Height), Next(random, 8, 420), Next(random, 8, 420));
            var tint = new Rgba(Next(random, 0.3f, 1f), Next(random, 0.3f, 1f), Next(random, 0.3f, 1f), random.Next(3) == 0 ? Next(random, 0.2f, 0.9f) : 1f);
            var rotation = random.Next(2) == 0 ? 0f : Next(random, -180f, 180f);
            if (random.Next(4) == 0)
            {
                scene.Quad(null, default, dest, tint, rotation);
                continue;
            }
            var texture = art[random.Next(art.Length)];
            var source = random.Next(3) switch
            {
                0 => default,
                1 => new RectF(texture.Width / 4f, texture.Height / 4f, texture.Width / 2f, texture.Height / 2f),
                _ => new RectF(0f, 0f, -texture.Width, texture.Height),
            };
            scene.Quad(texture, source, dest, tint, rotation);
        }
        // The time bar's pie: radial fills of pictures and of plain colour, at several shares and turns, each over a
        // backing as the game draws it (Raylib's own batch loses the triangle mode when two pies of different textures
        // follow each other, so the reference could not draw them side by side).
        float[] fills = [0.05f, 0.2f, 0.37f, 0.5f, 0.66f, 0.875f, 1f];
        for (var i = 0; i < fills.Length; i++)
        {
            var dest = new RectF(40 + (i * 145), 1500, 130, 180 - (i * 10));
            scene.Rect(new RectF(dest.X - 4, dest.Y - 4, dest.Width + 8, dest.Height + 8), new Rgba(0.1f, 0.1f, 0.1f, 0.5f));
            scene.Add(new DrawCommand
            {
                Kind = DrawKind.RadialQuad,
                Texture = i % 2 == 0 ? art[0] : null,
                Dest = dest,
                Tint = new Rgba(1f, 0.9f - (i * 0.1f), 0.3f + (i * 0.1f), i == 3 ? 0.6f : 1f),
                Rotation = i * 25f,
                Fill = fills[i],
            });
        }
        // Text: outlined, aligned three ways, on several lines, Korean from the fallback pages, and cut by clips.
        var white = Rgba.White;
        var outline = new Rgba(0.1f, 0.05f, 0.2f);
        scene.Text("SCORE 12,345", new RectF(40, 40, 1000, 120), 96f, white, TextAlign.Left, TextVAlign.Top, outline, 6f);
        scene.Text("TIME'S UP!\nTry again", new RectF(40, 200, 1000, 300), 110f, new Rgba(1f, 0.85f, 0.2f), TextAlign.Center, TextVAlign.Middle, outline, 8f);
        scene.Text("시간 종료! 다시 도전하세요", new RectF(40, 520, 1000, 140), 84f, white, TextAlign.Right, TextVAlign.Bottom, outline, 5f);
        scene.Text("최고 기록 987 · 순위 3위", new RectF(40, 680, 1000, 100), 60f, new Rgba(0.7f, 1f, 0.8f, 0.8f));
        scene.PushClip(new RectF(100.4f, 820.6f, 700f, 260f));
        scene.Rect(new RectF(0, 800, Width, 300), new Rgba(0.9f, 0.3f, 0.3f, 0.5f));
        scene.Text("Clipped 클립 text runs past its box", new RectF(60, 840, 1100, 120), 90f, white, TextAlign.Left, TextVAlign.Middle, outline, 4f);
        scene.PushClip(new RectF(300f, 700f, 300f, 330f));
        scene.Quad(art[1], default, new RectF(200, 850, 500, 400), Rgba.White, 12f);
        scene.PopClip();
        scene.Quad(art[0], default, new RectF(650, 900, 300, 300), new Rgba(1f, 1f, 1f, 0.7f), -30f);
        scene.PopClip();
        // More glyphs than one hand-over of the batch holds.
        var many = string.Join('\n', Enumerable.Range(0, 12).Select(i => $"{i:00} 1234567890 + 9876543210 = ? 가나다라 OK"));
        scene.Text(many, new RectF(20, 1100, 1040, 380), 30f, new Rgba(0.95f, 0.95f, 1f), TextAlign.Center, TextVAlign.Middle, outline, 2f);
        // The overlay over the scene: a dimming panel, a turned picture and a label.
        var overlay = new DrawList();
        overlay.Rect(new RectF(0, 1700, Width, 220), new Rgba(0f, 0f, 0f, 0.55f));
        overlay.Quad(art[2], default, new RectF(700, 1720, 300, 120), Rgba.White, 8f);
        overlay.Text("PAUSED 일시 정지", new RectF(40, 1720, 600, 160), 70f, white, TextAlign.Left, TextVAlign.Middle, outline, 4f);
        return (scene, overlay);
    }

    private static float Next(Random random, float min, float max) => min + ((float)random.NextDouble() * (max - min));

    /// <summary>A 64 x 64 picture made in memory (a checker with a gradient), as the game makes some of its own.</summary>
    private static Texture Checker()
    {
        const int size = 64;
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var i = ((y * size) + x) * 4;
                var on = ((x / 8) + (y / 8)) % 2 == 0;
                rgba[i] = (byte)(on ? 255 : x * 4);
                rgba[i + 1] = (byte)(y * 4);
                rgba[i + 2] = (byte)(on ? 40 : 200);
                rgba[i + 3] = (byte)(255 - (x * 2));
            }
        }
        return Texture.FromPixels("checker", size, size, rgba);
    }
}
