using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Torvela.Platform.Ui;
using Torvela.Platform.Ui.Text;

namespace Torvela.Desktop.Text;

/// <summary>
/// Draws labels from the glyph atlas. Each label keeps its layout, so a label drawn the same way
/// frame after frame is neither laid out again nor makes garbage.
/// </summary>
public sealed class TextRenderer(GlyphAtlas atlas)
{
    private static readonly (float x, float y)[] Around =
        [(-1, -1), (0, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (0, 1), (1, 1)];

    private readonly ConditionalWeakTable<UiLabel, TextLayout> _layouts = new();

    public GlyphAtlas Atlas => atlas;

    /// <summary>The label's layout at this scale, laid out anew only when the label changed.</summary>
    public TextLayout LayoutFor(UiLabel label, float pxPerUnit)
    {
        var layout = _layouts.GetValue(label, static _ => new TextLayout());
        layout.Update(label, pxPerUnit, atlas);
        return layout;
    }

    /// <summary>The size of the label's text as it would be drawn, in pixels.</summary>
    public (float width, float height) Measure(UiLabel label, float pxPerUnit)
    {
        var layout = LayoutFor(label, pxPerUnit);
        return (layout.Width, layout.Height);
    }

    /// <summary>
    /// Asks for the label's glyphs without drawing. Calling this for a frame's labels before
    /// drawing them makes all of the frame's new glyphs in one go.
    /// </summary>
    public void Prepare(UiLabel label, float pxPerUnit)
    {
        foreach (var g in LayoutFor(label, pxPerUnit).Glyphs) atlas.Request(g.Codepoint, g.PixelSize, g.Bold);
    }

    /// <summary>
    /// Draws the label's text in its rectangle, whose top-left corner is at
    /// <paramref name="topLeftPx"/> in window pixels. <paramref name="alpha"/> is the label's final
    /// opacity (its own and its panels'); it takes the place of the label colour's alpha.
    /// </summary>
    public void Draw(UiLabel label, Vector2 topLeftPx, float pxPerUnit, float alpha)
    {
        if (alpha <= 0 || label.text.Length == 0) return;
        var layout = LayoutFor(label, pxPerUnit);
        var glyphs = layout.Glyphs;
        if (glyphs.Length == 0) return;
        Ready(glyphs);
        var texture = atlas.Texture;
        var tint = label.color;

        if (label.outline is { } outline)
        {
            var colour = ToColor(outline.r, outline.g, outline.b, outline.a * alpha);
            var width = layout.PixelSize >= 28 ? 2 : 1;
            foreach (var g in glyphs)
            {
                if (!atlas.TryGet(g.Codepoint, g.PixelSize, g.Bold, out var sprite) || sprite.Empty) continue;
                foreach (var (dx, dy) in Around)
                    Quad(texture, sprite, topLeftPx.X + g.X + dx * width, topLeftPx.Y + g.Y + dy * width, colour);
            }
        }

        var plain = ToColor(tint.r, tint.g, tint.b, alpha);
        foreach (var g in glyphs)
        {
            if (!atlas.TryGet(g.Codepoint, g.PixelSize, g.Bold, out var sprite) || sprite.Empty) continue;
            var colour = g.Color is { } m ? ToColor(tint.r * m.r, tint.g * m.g, tint.b * m.b, alpha * m.a) : plain;
            Quad(texture, sprite, topLeftPx.X + g.X, topLeftPx.Y + g.Y, colour);
        }
    }

    /// <summary>Makes and uploads whatever the glyphs lack. A second round covers glyphs lost when the atlas started over.</summary>
    private void Ready(ReadOnlySpan<PlacedGlyph> glyphs)
    {
        for (var round = 0; round < 2; round++)
        {
            var missing = false;
            foreach (var g in glyphs)
                if (!atlas.TryGet(g.Codepoint, g.PixelSize, g.Bold, out _))
                {
                    atlas.Request(g.Codepoint, g.PixelSize, g.Bold);
                    missing = true;
                }
            if (!missing) break;
            atlas.RasteriseQueued();
        }
        atlas.Upload();
    }

    private static void Quad(Texture2D texture, in GlyphSprite sprite, float penX, float penY, Color colour)
    {
        var x = penX + sprite.OffsetX;
        var y = penY + sprite.OffsetY;
        // Bitmaps drawn at their own size stay sharp only on whole pixels.
        if (sprite.Scale == 1)
        {
            x = MathF.Round(x);
            y = MathF.Round(y);
        }
        var source = sprite.Source;
        Raylib.DrawTexturePro(texture, source, new Rectangle(x, y, source.Width * sprite.Scale, source.Height * sprite.Scale), Vector2.Zero, 0, colour);
    }

    private static Color ToColor(float r, float g, float b, float a) => new(Byte(r), Byte(g), Byte(b), Byte(a));

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);
}
