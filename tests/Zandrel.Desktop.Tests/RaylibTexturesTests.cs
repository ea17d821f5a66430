using Raylib_cs;

namespace Zandrel.Desktop.Tests;

/// <summary>
/// Which draws make a texture take its mipmaps: only one drawn smaller than its pixels samples them, so art drawn at
/// its size or larger keeps none (a third less memory) and draws exactly the same.
/// </summary>
public sealed class RaylibTexturesTests
{
    [Theory]
    [InlineData(300f, 300f, 300f, 300f, false)] // at its size
    [InlineData(300f, 300f, 600f, 450f, false)] // larger
    [InlineData(300f, 300f, 240f, 240f, true)] // a flip-book frame drawn at 240
    [InlineData(300f, 300f, 300f, 299.5f, true)] // a hair smaller already samples the next level a little
    [InlineData(1080f, 150f, 1080f, 100f, true)] // squeezed one way only
    [InlineData(-300f, 300f, 300f, 300f, false)] // a source flipped left to right is as wide
    [InlineData(300f, -300f, 200f, 300f, true)] // a flipped source drawn narrower
    public void A_texture_needs_its_mipmaps_only_when_a_draw_shrinks_it(float sourceWidth, float sourceHeight, float destWidth, float destHeight, bool shrinks)
    {
        var source = new Rectangle(0f, 0f, sourceWidth, sourceHeight);

        Assert.Equal(shrinks, RaylibTextures.Shrinks(source, destWidth, destHeight));
    }
}
