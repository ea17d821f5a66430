/*
 * Checks the letterbox geometry that fits a 1080 by 1920 logical screen into a window of another
 * shape. The tests call Letterbox.Fit and then look at its scale and offsets, or send points
 * through ToWindow and ToLogical to see that the two undo each other. Points on the bars and
 * windows without area are covered as well.
 */
using System.Numerics;

namespace Zandrel.Desktop.Tests;

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0.5f, 0f, 0f)] // the default window: exactly half, no bars
    [InlineData(800, 600, 0.3125f, 231f, 0f)] // landscape: bars left and right
    [InlineData(1080, 3000, 1f, 0f, 540f)] // tall: bars above and below
    [InlineData(2160, 3840, 2f, 0f, 0f)]
    public void The_screen_fits_the_window_centred_with_its_aspect_kept(int w, int h, float scale, float ox, float oy)
    {
        var box = Letterbox.Fit(w, h, 1080, 1920);

        // The smaller of the two ratios wins: 800 by 600 gives min(800/1080, 600/1920) = 0.3125.
        // The picture is then 337.5 wide and half of the spare width is 231.25, so the expected
        // 231 holds the offset to a whole pixel.
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(ox, box.OffsetX, 2);
        Assert.Equal(oy, box.OffsetY, 2);
        // The picture never spills out of the window.
        Assert.True(box.OffsetX + (1080 * box.Scale) <= w + 0.01f);
        Assert.True(box.OffsetY + (1920 * box.Scale) <= h + 0.01f);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(800, 600)]
    [InlineData(1280, 1024)]
    [InlineData(333, 2000)]
    public void Pointer_positions_map_back_to_logical_pixels(int w, int h)
    {
        var box = Letterbox.Fit(w, h, 1080, 1920);

        var topLeft = box.ToLogical(new Vector2(box.OffsetX, box.OffsetY));
        Assert.Equal(0f, topLeft.X, 2);
        Assert.Equal(0f, topLeft.Y, 2);
        var button = new Vector2(540.8f, 969.6f);
        var back = box.ToLogical(box.ToWindow(button));
        Assert.Equal(button.X, back.X, 2);
        Assert.Equal(button.Y, back.Y, 2);
        var bottomRight = box.ToLogical(new Vector2(box.OffsetX + (1080 * box.Scale), box.OffsetY + (1920 * box.Scale)));
        Assert.Equal(1080f, bottomRight.X, 1);
        Assert.Equal(1920f, bottomRight.Y, 1);
    }

    [Fact]
    public void A_click_on_a_bar_lands_outside_the_screen()
    {
        var box = Letterbox.Fit(800, 600, 1080, 1920);

        // With scale 0.3125 and offset 231, x = 10 maps to about -707 and x = 790 to about 1789.
        // Bar clicks are therefore not clamped onto the screen's edge.
        Assert.True(box.ToLogical(new Vector2(10, 300)).X < 0f);
        Assert.True(box.ToLogical(new Vector2(790, 300)).X > 1080f);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 600)]
    [InlineData(800, 0)]
    public void A_window_without_area_still_maps_without_dividing_by_zero(int w, int h)
    {
        var p = Letterbox.Fit(w, h, 1080, 1920).ToLogical(new Vector2(10, 10));

        // Float division by zero throws nothing but yields infinity or NaN, so the result itself
        // has to be tested.
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
    }
}
