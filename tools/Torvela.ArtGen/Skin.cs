/*
 * Describes the interface pictures as sprites: a name, a pixel size, a method that draws on a
 * canvas and, for pieces that stretch, slice borders. Sprites() hands out these descriptions
 * without drawing; a sprite's delegate runs later, when it is rendered. The drawing methods build
 * their paths in the sprite's own pixel coordinates and pass them to the Gfx helpers with Palette
 * colours. They paint from back to front: shadow, fill, edge bands, then outline or top details.
 * They share no mutable state, which matters because Program renders sprites in parallel.
 */
using SkiaSharp;
using static Torvela.ArtGen.Gfx;
using P = Torvela.ArtGen.Palette;

namespace Torvela.ArtGen;

/// <summary>
/// The interface skin: buttons, panels, cards, tabs, strips, toggles, sliders, scroll bars and
/// the small pieces around them. Sliced pieces are drawn at a size they are often shown at, with
/// borders that hold the whole corner, its shadow and its highlight.
/// </summary>
public static class Skin
{
    /// <summary>
    /// Being an iterator, it runs as the caller enumerates it. Program throws if a name occurs
    /// twice or if opposite slice borders add up to the full width or height, so a new entry needs
    /// a unique name and a middle to stretch.
    /// </summary>
    public static IEnumerable<Sprite> Sprites()
    {
        // The slice numbers fit the drawings when read as left, bottom, right, top. The normal
        // button body ends at y 86 with radius 28, so its lower corners begin at 58, which is 38
        // above the picture's bottom; the side corners end at 6 + 28 = 34, inside 36. Moving a
        // body or changing its radius means checking these borders again.
        var buttonSlice = new Slice(36, 38, 36, 36);
        // The lambdas below run after the loop has moved on. Each pass has its own colour
        // variable, so a button still gets the colour that matches its name.
        foreach (var (name, colour) in new[] { ("pink", P.Pink), ("violet", P.Violet), ("mint", P.Mint) })
        {
            yield return new Sprite($"btn_{name}", 320, 96, c => Button(c, colour, pressed: false), buttonSlice);
            yield return new Sprite($"btn_{name}_pressed", 320, 96, c => Button(c, colour, pressed: true), buttonSlice);
            yield return new Sprite($"btn_round_{name}", 96, 96, c => RoundButton(c, colour));
        }
        yield return new Sprite("btn_disabled", 320, 96, DisabledButton, buttonSlice);
        yield return new Sprite("panel_card", 128, 128, PanelCard, new Slice(28, 34, 28, 24));
        yield return new Sprite("strip", 160, 56, Strip, new Slice(26, 28, 26, 24));
        yield return new Sprite("card", 150, 150, c => Card(c, selected: false), new Slice(24, 28, 24, 22));
        yield return new Sprite("card_selected", 150, 150, c => Card(c, selected: true), new Slice(24, 28, 24, 22));
        yield return new Sprite("tab", 120, 64, c => Tab(c, selected: false), new Slice(22, 10, 22, 30));
        yield return new Sprite("tab_selected", 120, 64, c => Tab(c, selected: true), new Slice(22, 10, 22, 30));
        yield return new Sprite("price_strip", 140, 34, PriceStrip, new Slice(14, 12, 14, 12));
        yield return new Sprite("toggle_off", 96, 52, c => Toggle(c, on: false));
        yield return new Sprite("toggle_on", 96, 52, c => Toggle(c, on: true));
        yield return new Sprite("slider_bg", 64, 30, SliderTrack, new Slice(12, 14, 12, 14));
        yield return new Sprite("slider_fill", 64, 30, SliderFill, new Slice(12, 14, 12, 14));
        yield return new Sprite("slider_thumb", 44, 44, SliderThumb);
        yield return new Sprite("scroll_bg", 14, 64, ScrollTrack, new Slice(6, 8, 6, 8));
        yield return new Sprite("scroll_thumb", 14, 64, ScrollThumb, new Slice(6, 8, 6, 8));
        yield return new Sprite("close_x", 64, 64, CloseButton);
        yield return new Sprite("dim", 64, 64, Dim, Slice.All(20));
        yield return new Sprite("focus_ring", 96, 96, FocusRing, Slice.All(32));
        yield return new Sprite("speech_bubble", 160, 110, SpeechBubble, new Slice(64, 48, 26, 26));
        yield return new Sprite("joystick_base", 200, 200, JoystickBase);
        yield return new Sprite("joystick_knob", 96, 96, JoystickKnob);
        yield return new Sprite("loading_spinner", 96, 96, Spinner);
    }

    // A candy button: pressed is darker, its lip thinner, and it sits 2 px lower on a shorter shadow.
    private static void Button(SKCanvas c, SKColor colour, bool pressed)
    {
        // Both edges move down by 2, so the body stays 82 high and the normal and pressed pictures
        // can share one slice.
        var top = pressed ? 6f : 4f;
        var bottom = pressed ? 88f : 86f;
        var fill = pressed ? P.Mix(colour, P.Ink, 0.12f) : colour;
        using var body = RoundRect(new SKRect(6, top, 314, bottom), 28);
        Shadow(c, body, 0, pressed ? 2 : 5, pressed ? 2 : 3.5f, 0.26f);
        FillV(c, body, P.Mix(fill, P.White, 0.2f), fill);
        // Moving the shape up uncovers its bottom edge, so a negative dy paints the lip there: 7
        // px at rest, 4 px pressed. A positive dy paints the top edge instead.
        EdgeBand(c, body, 0, pressed ? -4 : -7, P.Shade(fill));
        Gloss(c, new SKRect(24, top + 6, 296, top + 20), pressed ? 0.25f : 0.4f);
        Outline(c, body);
    }

    private static void DisabledButton(SKCanvas c)
    {
        // 153 is 60 % of 255. The button is drawn opaque into a layer that is faded as a whole on
        // Restore; fading the parts one by one would let the shadow and fill show through each
        // other.
        using var layer = new SKPaint { Color = SKColors.White.WithAlpha(153) };
        c.SaveLayer(layer);
        // Disabled() already lowers the alpha to 60 %. It is set back to 255 because the layer
        // applies that fade; keeping both would leave the fill at about 36 %.
        var grey = P.Disabled(P.Pink).WithAlpha(255);
        using var body = RoundRect(new SKRect(6, 4, 314, 86), 28);
        Shadow(c, body, 0, 4, 3, 0.18f);
        FillV(c, body, P.Mix(grey, P.White, 0.2f), grey);
        EdgeBand(c, body, 0, -7, P.Shade(grey));
        Outline(c, body);
        c.Restore();
    }

    private static void RoundButton(SKCanvas c, SKColor colour)
    {
        using var body = Circle(48, 45, 40);
        Shadow(c, body, 0, 4, 3.5f, 0.26f);
        FillV(c, body, P.Mix(colour, P.White, 0.25f), colour);
        EdgeBand(c, body, 0, -6, P.Shade(colour));
        using var gloss = Oval(48, 22, 24, 10);
        Fill(c, gloss, P.Alpha(P.White, 0.4f));
        Outline(c, body);
    }

    private static void PanelCard(SKCanvas c)
    {
        using var body = RoundRect(new SKRect(10, 6, 118, 114), 16);
        Shadow(c, body, 0, 5, 5, 0.2f);
        Fill(c, body, P.Paper);
        EdgeBand(c, body, 0, -4, P.Mix(P.Paper, P.Pink, 0.22f));
        EdgeBand(c, body, 0, 3, P.White);
        // A thin inner line, like the hem of a garment.
        using var hem = RoundRect(new SKRect(17, 13, 111, 105), 11);
        // The hem sets the panel's slice: its corners end at x 17 + 11 = 28 and y 13 + 11 = 24,
        // and the lower ones begin at 105 - 11 = 94, 34 above the bottom.
        Stroke(c, hem, P.Alpha(P.Pink, 0.28f), 2);
        Outline(c, body);
    }

    private static void Strip(SKCanvas c)
    {
        // The corners take up nearly the whole height: they end at y 24 and begin again at 28, so
        // the slice leaves a middle row of just 4 px to stretch.
        using var body = RoundRect(new SKRect(4, 3, 156, 49), 21);
        Shadow(c, body, 0, 2, 2.5f, 0.2f);
        Fill(c, body, P.Alpha(P.White, 0.94f));
        EdgeBand(c, body, 0, -4, P.Mix(P.Paper, P.Violet, 0.3f));
        using var ring = RoundRect(new SKRect(9, 8, 151, 44), 16);
        Stroke(c, ring, P.Alpha(P.Violet, 0.3f), 2);
        Outline(c, body);
    }

    private static void Card(SKCanvas c, bool selected)
    {
        using var body = RoundRect(new SKRect(6, 4, 144, 142), 16);
        // With an offset of 1 and a wide pink blur, the selected card's shadow reads as a glow on
        // all sides. The body is the same in both states, so swapping the pictures does not move
        // the card.
        if (selected) Shadow(c, body, 0, 1, 5, 0.55f, P.Pink);
        else Shadow(c, body, 0, 3, 3, 0.2f);
        FillV(c, body, P.White, selected ? P.Mix(P.Paper, P.Pink, 0.12f) : P.Paper);
        EdgeBand(c, body, 0, -4, P.Mix(P.Paper, P.Violet, selected ? 0.15f : 0.35f));
        if (selected)
        {
            // The ring is inset by 3 and its radius is 16 - 3 = 13, so its corners stay concentric
            // with the body's. At 4 px wide it covers 1 to 5 px inside the edge.
            using var ring = RoundRect(new SKRect(9, 7, 141, 139), 13);
            Stroke(c, ring, P.Pink, 4);
        }
        Outline(c, body);
    }

    // Tabs stand on the panel below them: their bottom runs off the picture. The selected one is taller.
    private static void Tab(SKCanvas c, bool selected)
    {
        c.Save();
        c.ClipRect(new SKRect(0, 0, 120, 64));
        // The body runs on to y 80 with radius 16, so its lower corners start at 64, just below
        // the picture. The sides therefore reach the bottom edge straight and no bottom outline is
        // seen.
        using var body = RoundRect(new SKRect(selected ? 4 : 6, selected ? 2 : 12, selected ? 116 : 114, 80), 16);
        if (selected)
        {
            Shadow(c, body, 0, 0, 3, 0.2f);
            // The gradient's end is given as 64, because the shorter overload would take the
            // path's bounds and reach full pink at 80, outside the picture.
            FillV(c, body, P.Mix(P.Pink, P.White, 0.22f), P.Pink, 2, 64);
            EdgeBand(c, body, 0, 3, P.Light(P.Pink));
        }
        else
        {
            FillV(c, body, P.Lilac, P.Mix(P.Lilac, P.Violet, 0.25f), 12, 64);
            EdgeBand(c, body, 0, 3, P.Alpha(P.White, 0.7f));
        }
        Outline(c, body);
        c.Restore();
    }

    private static void PriceStrip(SKCanvas c)
    {
        using var body = RoundRect(new SKRect(2, 2, 138, 32), 10);
        Fill(c, body, P.Mix(P.White, P.Lilac, 0.6f));
        EdgeBand(c, body, 0, -3, P.Mix(P.Lilac, P.Violet, 0.35f));
        Outline(c, body, alpha: 0.3f);
    }

    private static void Toggle(SKCanvas c, bool on)
    {
        using var track = RoundRect(new SKRect(4, 6, 92, 46), 20);
        var colour = on ? P.Mint : P.Mix(P.Lilac, P.Ink, 0.08f);
        Fill(c, track, colour);
        EdgeBand(c, track, 0, 4, P.Shade(colour));   // inset: the shade is on top
        Outline(c, track);
        // The two knob positions lie 22 px either side of the track's centre at 48. The tick below
        // is placed around the right-hand one.
        using var knob = Circle(on ? 70 : 26, 25, 16);
        // Zero switches the highlight band off, while a negative value would make Soft choose a
        // width from the shape's height.
        Soft(c, knob, P.White, shadow: 2.5f, shade: 3, light: 0);
        if (on)
        {
            using var tick = Line(new SKPoint(63, 25), new SKPoint(68, 30), new SKPoint(77, 20));
            Stroke(c, tick, P.Mint, 3.5f);
        }
    }

    private static void SliderTrack(SKCanvas c)
    {
        using var track = RoundRect(new SKRect(2, 6, 62, 24), 8);
        var colour = P.Mix(P.Lilac, P.Ink, 0.06f);
        Fill(c, track, colour);
        EdgeBand(c, track, 0, 3, P.Shade(colour));
        Outline(c, track, alpha: 0.3f);
    }

    private static void SliderFill(SKCanvas c)
    {
        // Same rectangle, radius and slice as the track, so the fill covers it exactly when both
        // are shown at one size. Change the two together.
        using var track = RoundRect(new SKRect(2, 6, 62, 24), 8);
        FillV(c, track, P.Mix(P.Pink, P.White, 0.3f), P.Pink);
        EdgeBand(c, track, 0, -3, P.Shade(P.Pink));
        Gloss(c, new SKRect(8, 9, 56, 13), 0.45f);
        Outline(c, track, alpha: 0.3f);
    }

    private static void SliderThumb(SKCanvas c)
    {
        using var knob = Circle(22, 21, 17);
        Soft(c, knob, P.White, shadow: 2.5f, shade: 3, light: 0);
        using var dot = Circle(22, 21, 7);
        Fill(c, dot, P.Pink);
        EdgeBand(c, dot, 0, -2, P.Shade(P.Pink));
    }

    private static void ScrollTrack(SKCanvas c)
    {
        using var track = RoundRect(new SKRect(2, 2, 12, 62), 4);
        Fill(c, track, P.Alpha(P.Mix(P.Lilac, P.Ink, 0.08f), 0.8f));
    }

    private static void ScrollThumb(SKCanvas c)
    {
        using var thumb = RoundRect(new SKRect(1, 2, 13, 62), 5);
        FillV(c, thumb, P.Mix(P.Violet, P.White, 0.2f), P.Violet);
        // Sideways offsets light the left edge and shade the right one, so the bar looks round
        // across its width.
        EdgeBand(c, thumb, 2, 0, P.Light(P.Violet));
        EdgeBand(c, thumb, -2, 0, P.Shade(P.Violet));
        Outline(c, thumb, alpha: 0.35f);
    }

    private static void CloseButton(SKCanvas c)
    {
        using var body = Circle(32, 30, 26);
        Shadow(c, body, 0, 3, 2.5f, 0.26f);
        FillV(c, body, P.Mix(P.Pink, P.White, 0.25f), P.Pink);
        EdgeBand(c, body, 0, -4, P.Shade(P.Pink));
        Outline(c, body);
        using var x = new SKPathBuilder();
        x.MoveTo(22, 20); x.LineTo(42, 40);
        x.MoveTo(42, 20); x.LineTo(22, 40);
        using var cross = x.Detach();
        // Both strokes of the cross are one path, so the translucent ink does not darken where
        // they meet. White at 6 px over ink at 10 leaves a 2 px rim.
        Stroke(c, cross, P.Alpha(P.Ink, 0.4f), 10);
        Stroke(c, cross, P.White, 6);
    }

    private static void Dim(SKCanvas c)
    {
        using var body = RoundRect(new SKRect(0, 0, 64, 64), 16);
        Fill(c, body, P.Alpha(P.Ink, 0.6f));
    }

    // The keyboard's focus: a soft pink glow outside a white and pink double line, drawn around a
    // control 10 units larger than it on every side, so the middle stays empty.
    private static void FocusRing(SKCanvas c)
    {
        using var glow = RoundRect(new SKRect(6, 6, 90, 90), 24);
        // The paint is built here because Stroke() has no blur.
        using var glowPaint = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, Color = P.Alpha(P.Pink, 0.55f),
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3),
        };
        c.DrawPath(glow, glowPaint);
        using var outer = RoundRect(new SKRect(8, 8, 88, 88), 22);
        Stroke(c, outer, P.Pink, 4);
        // The lines meet without a gap: pink, 4 wide around 8, covers 6 to 10, and white, 2 wide
        // around 11, covers 10 to 12. The radii shrink with the inset to keep the corners
        // parallel.
        using var inner = RoundRect(new SKRect(11, 11, 85, 85), 19);
        Stroke(c, inner, P.White, 2);
    }

    private static void SpeechBubble(SKCanvas c)
    {
        using var body = RoundRect(new SKRect(4, 4, 156, 84), 20);
        using var b = new SKPathBuilder();
        // The tail starts at y 78, 6 px inside the body that ends at 84, so the union gives one
        // contour.
        b.MoveTo(30, 78);
        b.QuadTo(34, 94, 24, 104);
        b.QuadTo(46, 98, 58, 78);
        b.Close();
        using var tail = b.Detach();
        // Soft() then draws its shadow, shade and outline round the joined shape, with no seam
        // across the tail. The left border of 64 and bottom border of 48 keep the tail, x 24 to
        // 58, from stretching.
        using var bubble = UnionOf(body, tail);
        Soft(c, bubble, P.White, shadow: 3, shade: 4, light: 0);
    }

    private static void JoystickBase(SKCanvas c)
    {
        using var ring = Circle(100, 98, 88);
        Shadow(c, ring, 0, 4, 5, 0.18f);
        Fill(c, ring, P.Alpha(P.White, 0.45f));
        Stroke(c, ring, P.Alpha(P.White, 0.85f), 5);
        Outline(c, ring);
        using var inner = Circle(100, 98, 56);
        Stroke(c, inner, P.Alpha(P.Violet, 0.35f), 3);
        for (var i = 0; i < 4; i++)
        {
            var a = i * MathF.PI / 2;
            float cx = 100 + 72 * MathF.Cos(a), cy = 98 + 72 * MathF.Sin(a);
            // (ux, uy) points outwards and (vx, vy) across it. For i = 0 the tip is at (181, 98)
            // and the base corners at (167, 108) and (167, 88), between the inner circle and the
            // rim.
            float ux = MathF.Cos(a), uy = MathF.Sin(a), vx = -uy, vy = ux;
            using var arrow = Polygon(new SKPoint(cx + ux * 9, cy + uy * 9), new SKPoint(cx - ux * 5 + vx * 10, cy - uy * 5 + vy * 10), new SKPoint(cx - ux * 5 - vx * 10, cy - uy * 5 - vy * 10));
            Fill(c, arrow, P.Alpha(P.White, 0.95f));
            Outline(c, arrow, alpha: 0.3f);
        }
    }

    private static void JoystickKnob(SKCanvas c)
    {
        using var ball = Circle(48, 46, 38);
        Shadow(c, ball, 0, 4, 4, 0.28f);
        // The gradient's centre lies up and left of the ball's, which places the light there. The
        // far edge is about 52 away, beyond the radius of 48, and clamping keeps it plain pink.
        FillRadial(c, ball, new SKPoint(40, 34), 48, P.Mix(P.Pink, P.White, 0.35f), P.Pink);
        EdgeBand(c, ball, 0, -6, P.Shade(P.Pink));
        using var gloss = Oval(38, 28, 14, 8);
        Fill(c, gloss, P.Alpha(P.White, 0.55f));
        Outline(c, ball);
    }

    // Eight dots round a circle, fading; the renderer turns it.
    private static void Spinner(SKCanvas c)
    {
        SKColor[] colours = [P.Pink, P.Violet, P.Mint, P.Jewel];
        for (var i = 0; i < 8; i++)
        {
            var a = (-90 + i * 45) * MathF.PI / 180;
            // From the first dot at the top, going clockwise, the radius falls from 10.5 to 4.9
            // and the opacity from 1 to 0.37. More dots would need smaller steps, or both would
            // run towards zero.
            var r = 10.5f - i * 0.8f;
            using var dot = Circle(48 + 32 * MathF.Cos(a), 48 + 32 * MathF.Sin(a), r);
            var col = P.Alpha(colours[i % colours.Length], 1 - i * 0.09f);
            Fill(c, dot, col);
            EdgeBand(c, dot, 0, -2, P.Alpha(P.Shade(col), col.Alpha / 255f));
            // The outline fades at the same rate as the fill, or the faintest dots would show as
            // dark rings.
            Outline(c, dot, alpha: 0.4f * (1 - i * 0.09f));
        }
        using var heart = Heart(48, 49, 22);
        Soft(c, heart, P.Pink, shadow: 1.5f, shade: 2, light: 0);
    }
}
