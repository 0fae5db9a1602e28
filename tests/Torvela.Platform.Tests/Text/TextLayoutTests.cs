using Torvela.Platform.Ui;
using Torvela.Platform.Ui.Text;

namespace Torvela.Platform.Tests.Text;

public sealed class TextLayoutTests
{
    /// <summary>Every glyph is half the pixel size wide and lines are 0.6 of it: 10 and 12 px at 20 px.</summary>
    private sealed class EvenMetrics : IGlyphMetrics
    {
        public float Advance(int codepoint, int pixelSize, bool bold) => pixelSize * 0.5f;
        public float LineHeight(int pixelSize, bool bold) => pixelSize * 0.6f;
    }

    private static readonly EvenMetrics Metrics = new();

    /// <summary>A 20-unit font (10 px glyphs, 12 px lines at scale 1), top-left aligned, single line spacing.</summary>
    private static UiLabel Label(string text, float width, float height = 200, TextOverflow overflow = TextOverflow.Clamp) => new()
    {
        text = text,
        fontSize = 20,
        width = width,
        height = height,
        overflow = overflow,
        alignment = TextAlignment.Left,
        verticalAlignment = VerticalAlignment.Top,
        lineSpacing = 1,
    };

    private static TextLayout Lay(UiLabel label, float pxPerUnit = 1)
    {
        var layout = new TextLayout();
        layout.Update(label, pxPerUnit, Metrics);
        return layout;
    }

    /// <summary>
    /// The layout drawn as text: one row per line, each glyph in the column its x falls on, so a
    /// wrong break, a lost space or a wrong offset all show. Needs 10 px glyphs and 12 px lines.
    /// </summary>
    private static string[] Rows(TextLayout layout)
    {
        var rows = new List<string>[layout.LineCount];
        for (var i = 0; i < rows.Length; i++) rows[i] = new List<string>();
        foreach (var g in layout.Glyphs)
        {
            var row = rows[(int)MathF.Round(g.Y / 12)];
            var column = (int)MathF.Round(g.X / 10);
            Assert.Equal(column * 10, g.X, 3);
            while (row.Count < column) row.Add(" ");
            Assert.Equal(column, row.Count); // no two glyphs in one place
            row.Add(char.ConvertFromUtf32(g.Codepoint));
        }
        return rows.Select(r => string.Concat(r)).ToArray();
    }

    [Theory]
    [InlineData("aaa bbb ccc ddd", 100, "aaa bbb|ccc ddd")]
    [InlineData("aaaaa bbbb", 100, "aaaaa bbbb")] // an exact fit stays on one line
    [InlineData("aaaa     bbbb", 80, "aaaa|bbbb")] // the spaces at a break go with it
    [InlineData("  ab cd", 40, "  ab|cd")] // leading spaces of a paragraph stay
    [InlineData("aaaaaaaaaaaaaaa", 100, "aaaaaaaaaa|aaaaa")] // a word too long breaks between characters
    [InlineData("ab cdefghijklmnop qr", 100, "ab|cdefghijkl|mnop qr")]
    [InlineData("abc", 5, "a|b|c")] // narrower than one glyph: one glyph a line
    [InlineData("a\nb", 100, "a|b")]
    [InlineData("a\n\nb\n", 100, "a||b|")]
    [InlineData("a\r\nb", 100, "a|b")]
    [InlineData("aaa bbb\nc", 50, "aaa|bbb|c")]
    [InlineData("안녕 하세요 토벨라", 50, "안녕|하세요|토벨라")]
    [InlineData("😀😀 x", 30, "😀😀|x")] // a pair of surrogates is one glyph
    public void Wrapped_text_breaks_at_spaces_and_new_lines(string text, float width, string expected)
    {
        var layout = Lay(Label(text, width));

        Assert.Equal(expected, string.Join("|", Rows(layout)));
    }

    [Fact]
    public void Free_text_keeps_one_line_per_new_line_however_wide()
    {
        var layout = Lay(Label("aaa bbb ccc\nd", 50, overflow: TextOverflow.Free));

        Assert.Equal(["aaa bbb ccc", "d"], Rows(layout));
        Assert.Equal(110, layout.Width, 3);
    }

    // "ab\ncccc" (20 and 40 px wide, two 12 px lines, 1.5 spacing: 30 px tall) in a 100 x 60 rectangle.
    [Theory]
    [InlineData(TextAlignment.Left, VerticalAlignment.Top, 0, 0, 0, 18)]
    [InlineData(TextAlignment.Center, VerticalAlignment.Middle, 40, 30, 15, 33)]
    [InlineData(TextAlignment.Right, VerticalAlignment.Bottom, 80, 60, 30, 48)]
    public void Each_line_is_aligned_on_its_own(TextAlignment align, VerticalAlignment vertical, float x1, float x2, float y1, float y2)
    {
        var label = Label("ab\ncccc", 100, 60);
        label.alignment = align;
        label.verticalAlignment = vertical;
        label.lineSpacing = 1.5f;

        var g = Lay(label).Glyphs;

        Assert.Equal((x1, y1), (g[0].X, g[0].Y));
        Assert.Equal((x2, y2), (g[2].X, g[2].Y));
    }

    [Fact]
    public void Trailing_spaces_do_not_move_an_aligned_line()
    {
        var label = Label("ab   ", 100, overflow: TextOverflow.Free);
        label.alignment = TextAlignment.Right;

        Assert.Equal(80, Lay(label).Glyphs[0].X);
    }

    [Fact]
    public void Positions_scale_with_pixels_per_unit()
    {
        var label = Label("aaa bbb", 40, 40);
        label.alignment = TextAlignment.Right;

        var layout = Lay(label, pxPerUnit: 2); // 40 px font: 20 px glyphs in an 80 px wide rectangle

        Assert.Equal(40, layout.PixelSize);
        Assert.Equal(2, layout.LineCount);
        Assert.Equal((20f, 24f), (layout.Glyphs[3].X, layout.Glyphs[3].Y));
    }

    [Fact]
    public void Shrink_picks_the_largest_size_whose_lines_fit()
    {
        // 15 characters in 100 x 12 px: two lines at 20 px are too tall; one line needs 7.5 px x 13 = 97.5.
        var layout = Lay(Label("aaaaa bbbbb ccc", 100, 12, TextOverflow.Shrink));

        Assert.Equal(13, layout.PixelSize);
        Assert.Equal(1, layout.LineCount);
        Assert.Equal(15 * 6.5f, layout.Width, 3);
        Assert.All(layout.Glyphs.ToArray(), g => Assert.Equal(13, g.PixelSize));
    }

    [Fact]
    public void Shrink_keeps_the_size_when_the_text_fits()
    {
        var layout = Lay(Label("aaa bbb", 100, 24, TextOverflow.Shrink));

        Assert.Equal(20, layout.PixelSize);
    }

    [Fact]
    public void Shrink_stops_at_its_floor_and_then_cuts_the_lines_that_do_not_fit()
    {
        var text = string.Join(" ", Enumerable.Repeat("aaaa", 40));

        var layout = Lay(Label(text, 100, 24, TextOverflow.Shrink));

        Assert.Equal(8, layout.PixelSize); // 40 % of 20
        Assert.Equal(5, layout.LineCount); // 4.8 px lines in 24 px
        Assert.InRange(layout.Height, 0, 24);
        Assert.All(layout.Glyphs.ToArray(), g => Assert.InRange(g.Y + 4.8f, 0, 24.01f));
    }

    [Fact]
    public void Clamp_drops_the_lines_past_the_height_but_never_the_first()
    {
        var clamped = Lay(Label("aa bb cc dd", 20, 30));
        var tiny = Lay(Label("aa bb cc dd", 20, 5));

        Assert.Equal(["aa", "bb"], Rows(clamped));
        Assert.Equal(20, clamped.PixelSize);
        Assert.Equal(["aa"], Rows(tiny));
    }

    [Fact]
    public void Markup_colours_follow_their_glyphs_across_lines_and_take_no_width()
    {
        var red = new Color4(1, 0, 0);
        var green = new Color4(0, 1, 0);

        var layout = Lay(Label("[FF0000]aaaa [00FF00]bb[-]b[-] c", 40));

        Assert.Equal(["aaaa", "bbb", "c"], Rows(layout));
        Assert.Equal(new Color4?[] { red, red, red, red, green, green, red, null }, layout.Glyphs.ToArray().Select(g => g.Color));
    }

    [Fact]
    public void Without_markup_support_the_brackets_are_text()
    {
        var label = Label("[FF0000]a", 200);
        label.supportMarkup = false;

        var layout = Lay(label);

        Assert.Equal(["[FF0000]a"], Rows(layout));
        Assert.All(layout.Glyphs.ToArray(), g => Assert.Null(g.Color));
    }

    // 10 px glyphs (the ellipsis too); every label would shrink or wrap if it were not plain.
    [Theory]
    [InlineData("[FF0000]Red[-]", 200, "[FF0000]Red[-]")]        // markup is text
    [InlineData("a\nb\r\nc\td\u001b[31m", 200, "abcd[31m")]  // line breaks, tabs and escapes dropped
    [InlineData("Mi\u0085na\u202Ekra\u2066p\u2028", 200, "Minakrap")]
    [InlineData("abcdefghij", 100, "abcdefghij")]             // an exact fit is not cut
    [InlineData("abcdefghijk", 100, "abcdefghi…")]
    [InlineData("abcd efghijk", 60, "abcd…")]                 // no space before the ellipsis
    [InlineData("😀😀😀😀", 30, "😀😀…")]                        // a surrogate pair is one glyph
    [InlineData("e\u0301e\u0301e\u0301", 50, "e\u0301e\u0301…")] // a letter keeps its accent
    [InlineData("e\u0301e\u0301e\u0301", 40, "e\u0301…")]
    [InlineData("abc", 5, "…")]                               // narrower than the ellipsis: it alone
    [InlineData("\n\u001b", 100, "")]
    public void Plain_text_is_one_line_as_typed_cut_with_an_ellipsis(string text, float width, string expected)
    {
        var label = Label(text, width, 12, TextOverflow.Shrink);
        label.plainText = true;

        var layout = Lay(label);

        Assert.Equal(expected, string.Join("|", Rows(layout)));
        Assert.Equal(20, layout.PixelSize);
        Assert.All(layout.Glyphs.ToArray(), g => Assert.Null(g.Color));
        Assert.InRange(layout.Width, 0, Math.Max(width, 10));
    }

    [Fact]
    public void Plain_text_drops_halves_of_surrogate_pairs()
    {
        // Built here: the test runner's own encoding would mend them in inline data.
        var label = Label("a\uD800b\uDC00", 100);
        label.plainText = true;

        Assert.Equal(["ab"], Rows(Lay(label)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("[FF0000][-]")]
    public void Empty_text_has_no_lines(string text)
    {
        var layout = Lay(Label(text, 100, 40, TextOverflow.Shrink));

        Assert.Equal(0, layout.Glyphs.Length);
        Assert.Equal(0, layout.LineCount);
        Assert.Equal((0f, 0f), (layout.Width, layout.Height));
    }

    [Fact]
    public void A_layout_is_made_again_only_when_something_it_depends_on_changes()
    {
        var label = Label("aaa bbb", 100);
        var layout = new TextLayout();

        Assert.True(layout.Update(label, 1, Metrics));
        label.text = new string("aaa bbb".ToCharArray()); // equal text, another string
        label.color = new Color4(1, 0, 0);
        Assert.False(layout.Update(label, 1, Metrics));

        label.width = 30;
        Assert.True(layout.Update(label, 1, Metrics));
        Assert.Equal(["aaa", "bbb"], Rows(layout));
        Assert.True(layout.Update(label, 2, Metrics));
        label.bold = true;
        Assert.True(layout.Update(label, 2, Metrics));
        label.plainText = true;
        Assert.True(layout.Update(label, 2, Metrics));
        Assert.True(layout.Update(label, 2, new EvenMetrics()));
    }

    [Fact]
    public void Laying_out_again_reuses_its_buffers()
    {
        var label = Label("", 60, 40, TextOverflow.Shrink);
        var layout = new TextLayout();
        void Churn()
        {
            for (var i = 0; i < 20; i++)
            {
                label.width = i % 2 == 0 ? 60 : 80;
                label.text = i % 2 == 0 ? "[FF0000]long enough[-] to wrap over lines" : "other plain text, as long";
                layout.Update(label, 1, Metrics);
                layout.Update(label, 1, Metrics); // unchanged
            }
        }
        Churn();

        var before = GC.GetAllocatedBytesForCurrentThread();
        Churn();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The markup parser keeps a small stack of its own per call; everything of the layout's is reused.
        Assert.InRange(allocated, 0, 20 * 200);
    }
}
