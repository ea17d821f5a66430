using Zandrel.Desktop.Text;

namespace Zandrel.Desktop.Tests;

/// <summary>The fallback slots before anything reaches the atlas (which needs the window).</summary>
public sealed class FallbackGlyphsTests : IDisposable
{
    private readonly FallbackGlyphs _glyphs = new(new GlyphRasterizer(new FallbackFonts(FallbackFonts.Shipped, ShippedFonts.Resolve, system: null, log: null), log: null), log: null);

    public void Dispose() => _glyphs.Dispose();

    [Fact]
    public void A_character_gets_one_slot_and_one_request_and_measures_at_once_while_on_its_way()
    {
        var kim = _glyphs.SlotOf('김');
        var a = _glyphs.SlotOf('Å');

        Assert.Equal(kim, _glyphs.SlotOf('김'));
        Assert.NotEqual(kim, a);
        Assert.Equal(2, _glyphs.Pending);
        // Wide letters take an em until their own advance is known, others a little over half.
        Assert.Equal(1f, _glyphs.AdvanceEm(kim));
        Assert.Equal(0.6f, _glyphs.AdvanceEm(a));
        Assert.False(_glyphs.TryGetQuad(kim, out _, out _, out _, out _, out _));
    }

    [Theory]
    [InlineData(0x200D)] // zero-width joiner
    [InlineData(0x202E)] // right-to-left override
    [InlineData(0x0007)] // a control character
    public void Invisible_characters_take_no_room_draw_nothing_and_ask_no_font(int codepoint)
    {
        var slot = _glyphs.SlotOf(codepoint);

        Assert.Equal(0, _glyphs.Pending);
        Assert.Equal(0f, _glyphs.AdvanceEm(slot));
        Assert.False(_glyphs.TryGetQuad(slot, out _, out _, out _, out _, out _));
    }
}
