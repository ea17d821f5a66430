/*
 * Checks the small value types that drawing rests on, namely colours, textures, sprites and
 * rectangles, and the lookup of services by type. Every test stands alone and needs no engine or
 * host.
 */
using Zandrel.Engine.Rendering;

namespace Zandrel.Engine.Tests;

public sealed class RenderingTypesTests
{
    /// <summary>
    /// The hash is optional and so is the alpha pair, which defaults to opaque. Hex 33 is 51, and
    /// 51 / 255 = 0.2.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("00FF0080", 0f, 1f, 0f, 128 / 255f)]
    [InlineData("#336699", 0.2f, 0.4f, 0.6f, 1f)]
    public void Colours_parse_from_hex(string hex, float r, float g, float b, float a)
    {
        var c = Rgba.Hex(hex);

        Assert.Equal(r, c.R, 5);
        Assert.Equal(g, c.G, 5);
        Assert.Equal(b, c.B, 5);
        Assert.Equal(a, c.A, 5);
    }

    /// <summary>
    /// The cases are three digits, seven digits and letters that are not hex.
    /// </summary>
    [Theory]
    [InlineData("#FFF")]
    [InlineData("#FF00FF0")]
    [InlineData("#GG0000")]
    public void Malformed_hex_colours_are_refused(string hex)
    {
        Assert.Throws<FormatException>(() => Rgba.Hex(hex));
    }

    [Fact]
    public void A_sprite_cut_beyond_its_texture_is_clamped_to_it()
    {
        var texture = Texture.FromPixels("sheet", 64, 32, new byte[64 * 32 * 4]);

        // The cut would reach 48 + 32 = 80 across and 16 + 32 = 48 down on a 64 x 32 texture, so
        // 16 units remain each way.
        var sprite = Sprite.Create(texture, new RectF(48, 16, 32, 32), 0.5f, 0f);

        Assert.Equal(new RectF(48, 16, 16, 16), sprite.Rect);
        Assert.Equal(new RectF(0, 0, 64, 32), Sprite.Whole(texture).Rect);
    }

    [Fact]
    public void Pixel_textures_take_only_their_own_size_and_count_their_changes()
    {
        var texture = Texture.FromPixels("avatar", 2, 2, new byte[16]);

        texture.SetPixels(new byte[16]);
        texture.SetPixels(new byte[16]);

        // The version counts calls, not differences: both calls passed the same blank pixels.
        Assert.Equal(2, texture.Version);
        Assert.True(texture.HasPixels);
        // A 2 x 2 texture takes 2 * 2 * 4 = 16 bytes.
        Assert.Throws<InvalidOperationException>(() => texture.SetPixels(new byte[12]));
        Assert.Throws<ArgumentException>(() => Texture.FromPixels("bad", 2, 2, new byte[15]));
        Assert.Throws<InvalidOperationException>(() => Texture.FromFile("file", "/x.png", 2, 2).SetPixels(new byte[16]));
    }

    [Fact]
    public void Rectangles_contain_their_top_left_edge_but_not_their_far_edge_and_intersect()
    {
        // Spans 10 to 40 across and 20 to 60 down.
        var r = new RectF(10, 20, 30, 40);

        Assert.True(r.Contains(10, 20));
        Assert.False(r.Contains(40, 30));
        Assert.False(r.Contains(20, 60));
        Assert.Equal(new RectF(30, 50, 10, 10), r.Intersect(new RectF(30, 50, 100, 100)));
        // Rectangles that don't meet give a width of zero, not a negative one.
        Assert.Equal(0f, r.Intersect(new RectF(100, 100, 5, 5)).Width);
    }

    [Fact]
    public void A_missing_service_is_a_clear_error()
    {
        var services = new ServiceRegistry();

        Assert.Null(services.Find<string>());
        // The message has to name the missing type.
        var ex = Assert.Throws<InvalidOperationException>(() => services.Get<string>());
        Assert.Contains("String", ex.Message, StringComparison.Ordinal);

        services.Set("backend");
        Assert.Equal("backend", services.Get<string>());
    }
}
