using Zandrel.Desktop.Text;

namespace Zandrel.Desktop.Tests;

/// <summary>
/// The renderer writes every quad of a frame into a vertex batch of its own instead of calling Raylib once a quad; the
/// picture must not change for it. tests/Zandrel.RenderCheck draws one seeded frame of all it draws (turned, flipped,
/// cut and translucent pictures, plain rectangles, pies of radial fills, nested clips, outlined text, Korean from the
/// fallback glyph pages, more glyphs than one hand-over of the batch holds, an overlay) with the renderer and with
/// Raylib's own calls in a hidden window, and the two logical screens are compared here.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RendererWindowTests
{

    // Where the check's frame draws its Korean line in white (SeededFrame: right-aligned, bottom of 40..1040 x 520..660).
    private const int KoreanTop = 560, KoreanBottom = 660;

    [Fact]
    public void The_batched_renderer_draws_a_seeded_frame_pixel_for_pixel_as_Raylibs_own_calls_do()
    {
        using var temp = new TempFolder();

        var run = DesktopProcess.RunProgramInVirtualDisplay(Dll, temp.Root);

        Assert.True(run.ExitCode == 0, run.ToString());
        // The Korean glyphs were on their page before the frames were drawn.
        Assert.Contains(FallbackGlyphs.ReadyLine, run.StdOut, StringComparison.Ordinal);
        var batched = PngReader.Read(temp.File("renderer.png"));
        var reference = PngReader.Read(temp.File("reference.png"));
        Assert.Equal((1080, 1920), (batched.Width, batched.Height));
        Assert.Equal((reference.Width, reference.Height, reference.Channels), (batched.Width, batched.Height, batched.Channels));
        // A blank or single-colour target would match its like; this frame is full of colours.
        Assert.True(batched.DistinctColours() >= 1000, $"The renderer's frame has only {batched.DistinctColours()} colours.");
        var white = 0;
        for (var y = KoreanTop; y < KoreanBottom; y++)
        {
            for (var x = 0; x < batched.Width; x++)
            {
                var (r, g, b) = batched.At(x, y);
                white += r > 240 && g > 240 && b > 240 ? 1 : 0;
            }
        }
        Assert.True(white > 4000, $"The Korean line shows only {white} white pixels: its glyphs were not drawn.");
        // The same maths in the same order: at most a unit or two where a driver rounds differently, and never more.
        var (differing, worst, at) = Compare(batched, reference);
        Assert.True(worst <= 2, $"{differing} pixels differ from Raylib's own drawing, by up to {worst} at {at}.");
    }

    private static (int Differing, int Worst, (int X, int Y) At) Compare(PngImage a, PngImage b)
    {
        var differing = 0;
        var worst = 0;
        var at = (0, 0);
        var channels = a.Channels;
        for (var p = 0; p < a.Width * a.Height; p++)
        {
            var most = 0;
            for (var c = 0; c < channels; c++)
            {
                most = Math.Max(most, Math.Abs(a.Pixels[(p * channels) + c] - b.Pixels[(p * channels) + c]));
            }
            differing += most > 0 ? 1 : 0;
            if (most > worst)
            {
                worst = most;
                at = (p % a.Width, p / a.Width);
            }
        }
        return (differing, worst, at);
    }

    private static string Dll => TestProgram.Dll("Zandrel.RenderCheck");
}
