/*
 * Checks the glyph atlas and text measuring on the processor alone, using the system's Korean
 * font. The usual path is Request, which queues a glyph for a code point, size and weight, then
 * RasteriseQueued, which makes the bitmaps, then TryGet, which finds them. Advance and Covers are
 * also asked directly. Each test returns early when the font is not installed.
 */
using Torvela.Desktop.Text;
using Torvela.Platform.Logging;
using Torvela.Platform.Ui;

namespace Torvela.Desktop.Tests.Text;

// None of these needs a window: measuring and rasterising stay on the processor.
public sealed class GlyphAtlasTests
{
    /// <summary>
    /// Null means that no font was found. The caller owns the atlas and disposes it.
    /// </summary>
    private static GlyphAtlas? Open(Logger? log = null)
        => Display.Fonts is { } f ? new GlyphAtlas(f.Regular, f.Bold, log) : null;

    [Fact]
    public void Advances_read_from_the_font_agree_with_the_rasteriser()
    {
        var log = new Logger { Verbose = true };
        using var atlas = Open(log);
        if (atlas is null) return; // fonts-nanum is not installed

        // Takes the 94 printable ASCII characters after the space and the 116 Hangul syllables
        // whose code divides by 97. With three sizes and two weights that makes 210 x 6 = 1260
        // glyphs.
        var codepoints = Enumerable.Range(33, 94).Concat(Enumerable.Range(0xAC00, 11172).Where(c => c % 97 == 0)).ToList();
        foreach (var size in new[] { 7, 22, 61 })
            foreach (var bold in new[] { false, true })
                foreach (var cp in codepoints)
                    atlas.Request(cp, size, bold);
        atlas.RasteriseQueued();

        Assert.DoesNotContain(log.Recent, l => l.Contains("disagrees"));
        // The bold face is its own file: its strokes are wider.
        Assert.True(atlas.TryGet('l', 61, false, out var regular));
        Assert.True(atlas.TryGet('l', 61, true, out var bolder));
        Assert.True(bolder.Source.Width > regular.Source.Width);
    }

    [Fact]
    public void Glyphs_the_font_lacks_become_boxes_and_invisible_ones_take_no_room()
    {
        using var atlas = Open();
        if (atlas is null) return;

        // A private-use code, an emoji, a lone surrogate, the first number past the end of Unicode
        // and a negative one: none may throw, and all get the same box.
        int[] lacking = [0xE000, 0x1F600, 0xD800, 0x110000, -5];
        foreach (var cp in lacking.Append(0x200B).Append(' ').Append('가')) atlas.Request(cp, 20, false);
        atlas.RasteriseQueued();

        foreach (var cp in lacking)
        {
            Assert.False(atlas.Covers(cp));
            // The box's advance is 0.6 of the size: 12 at 20 px.
            Assert.Equal(12, atlas.Advance(cp, 20, false));
            Assert.True(atlas.TryGet(cp, 20, false, out var box));
            Assert.False(box.Empty);
        }
        Assert.True(atlas.Covers('가'));
        Assert.Equal(0, atlas.Advance(0x200B, 20, false));
        // TryGet must still succeed for an invisible glyph. Empty tells "made, with nothing to
        // draw" apart from "not made yet", which is false.
        Assert.True(atlas.TryGet(0x200B, 20, false, out var joiner) && joiner.Empty);
        Assert.True(atlas.TryGet(' ', 20, false, out var space) && space.Empty);
        Assert.True(atlas.Advance(' ', 20, false) > 0);
    }

    [Fact]
    public void Sizes_outside_the_bitmap_range_measure_exactly_and_draw_a_scaled_bitmap()
    {
        using var atlas = Open();
        if (atlas is null) return;

        atlas.Request('가', 200, false);
        atlas.Request('가', 3, false);
        atlas.RasteriseQueued();

        // Measuring is not held to the largest bitmap size, so doubling the size doubles the
        // advance, to three decimals.
        Assert.Equal(2 * atlas.Advance('가', 100, false), atlas.Advance('가', 200, false), 3);
        Assert.True(atlas.TryGet('가', 200, false, out var big));
        Assert.Equal(200f / GlyphAtlas.MaxRasterSize, big.Scale);
        Assert.True(atlas.TryGet('가', 4, false, out var small)); // the same 6 px bitmap serves 3 to 6 px
        // Scale is the wanted size over the bitmap's size: with the 6 px bitmap, 4 px draws at 4 /
        // 6, about 0.67.
        Assert.Equal(4f / GlyphAtlas.MinRasterSize, small.Scale);
        // 7 px lies inside the range and needs a bitmap of its own, which nobody requested.
        Assert.False(atlas.TryGet('가', 7, false, out _));
    }

    [Fact]
    public void A_full_atlas_starts_over_and_can_make_its_glyphs_again()
    {
        using var atlas = Open();
        if (atlas is null) return;

        // About 150 glyphs of 160 px fill the atlas.
        for (var cp = 0xAC00; cp < 0xAC00 + 400; cp++) atlas.Request(cp, 160, false);
        atlas.RasteriseQueued();

        Assert.Equal(1, atlas.Resets);
        // The last glyph was made after the atlas started over and is kept; the first went with
        // the old contents, so Request has to accept it anew.
        Assert.True(atlas.TryGet(0xAC00 + 399, 160, false, out _));
        Assert.False(atlas.TryGet(0xAC00, 160, false, out _));
        Assert.True(atlas.Request(0xAC00, 160, false));
        atlas.RasteriseQueued();
        Assert.True(atlas.TryGet(0xAC00, 160, false, out _));
    }

    [Fact]
    public void Labels_measure_without_a_window()
    {
        using var atlas = Open();
        if (atlas is null) return;
        var text = new TextRenderer(atlas);
        var label = new UiLabel { text = "안녕 Hi", fontSize = 20, width = 1000, overflow = TextOverflow.Free };

        var (width, height) = text.Measure(label, 1.5f);

        // Font size 20 at scale 1.5 gives 30 px. The width is the plain sum of advances at that
        // size, without kerning. Summing over chars works because each character here is a single
        // UTF-16 unit.
        var expected = "안녕 Hi".Sum(c => atlas.Advance(c, 30, false));
        Assert.Equal(expected, width, 3);
        Assert.Equal(30, height);
    }
}
