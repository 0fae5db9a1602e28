/*
 * Turns a bag style and a colourway into drawing layers for the doll's 512 x 1024 canvas. Bag only
 * builds the list; painting happens when a layer's callback is run with a canvas, and ends up in
 * BackpackBack or DrawBag. Shapes are placed against Body's landmarks: shoulder bags and backpacks
 * from the centre line Cx, hand-held ones from HandR. Within a kind the paint order matters, since
 * later pieces cover the ends of earlier ones.
 */
using SkiaSharp;
using Torvela.ArtGen.Content;
using static Torvela.ArtGen.Character.Ink;
using static Torvela.ArtGen.Character.Body;
using P = Torvela.ArtGen.Palette;

namespace Torvela.ArtGen.Character;

public enum BagKind { Crossbody, Backpack, Tote, HeartPurse, Clutch, BunnyBackpack, Basket, ChainBag }

/// <summary>
/// Pattern is ignored by Basket, which has its own weave; on the two backpacks it shows on the pack
/// only, not on ears or straps.
/// </summary>
public sealed record BagStyle(BagKind Kind, Pattern Pattern = Pattern.Plain);

/// <summary>Bags (order 82); a backpack also has its pack behind the character (18).</summary>
public static class Bags
{
    public static IReadOnlyList<Layer> Bag(BagStyle s, Colorway w) =>
        s.Kind is BagKind.Backpack or BagKind.BunnyBackpack
            ? [new("back", Order.BagBack, c => BackpackBack(c, s, w)), new("main", Order.Bag, c => DrawBag(c, s, w))]
            : [new("main", Order.Bag, c => DrawBag(c, s, w))];

    private static void BackpackBack(SKCanvas c, BagStyle s, Colorway w)
    {
        // The pack runs from x 164 to 348, while the torso's points lie within 58 of Cx, so it
        // shows on both sides of the body.
        using var pack = Gfx.RoundRect(new SKRect(Cx - 92, 440, Cx + 92, 640), 40);
        Piece(c, pack, w.Main, 12, 6, cc => Patterns.Draw(cc, s.Pattern, pack.Bounds, w.Main, w.Trim, w.Accent));
        if (s.Kind == BagKind.BunnyBackpack)
            foreach (var r in new[] { false, true })
            {
                // The ear's base, at y 446 to 452, lies below the pack's top edge at 440, so the
                // two overlap without a gap.
                using var ear = Blob(Pt(Cx - 70, 452), Pt(Cx - 92, 380), Pt(Cx - 76, 340), Pt(Cx - 54, 380), Pt(Cx - 46, 446));
                // The unmirrored side takes a copy, so that ear and em are separate paths and each
                // using disposes its own.
                using var em = r ? Mirror(ear) : new SKPath(ear);
                Piece(c, em, w.Main, 8, 4);
            }
    }

    private static void Strap(SKCanvas c, SKColor col, params SKPoint[] pts)
    {
        using var strap = Tube(pts, pts.Select(_ => 4.5f).ToArray());
        Piece(c, strap, col, 2, 0, lineWidth: 2.2f);
    }

    public static void DrawBag(SKCanvas c, BagStyle s, Colorway w)
    {
        var main = w.Main;
        // The pattern is laid out from the bounds of the piece being filled, so bag and flap each
        // get their own layout.
        void Print(SKCanvas cc, SKPath p) => Patterns.Draw(cc, s.Pattern, p.Bounds, main, w.Trim, w.Accent);
        switch (s.Kind)
        {
            case BagKind.Crossbody:
            case BagKind.HeartPurse:
            case BagKind.ChainBag:
            {
                var chain = s.Kind == BagKind.ChainBag;
                // The strap ends at (332, 596), just inside the bag's top edge at 590; the bag is
                // drawn afterwards and hides the end.
                using var strap = Curve(Pt(Cx - 40, 412), Pt(Cx, 480), Pt(Cx + 56, 560), Pt(Cx + 76, 596));
                if (chain)
                {
                    using var paint = Gfx.StrokePaint(P.Hex("#F2C14E"), 5);
                    paint.PathEffect = SKPathEffect.CreateDash([8, 4], 0);
                    c.DrawPath(strap, paint);
                }
                else
                {
                    // A white trim is replaced by the main colour. The 10-wide stroke under the
                    // 6-wide one leaves an outline of 2 on each side.
                    Stroke(c, strap, LineOf(w.Trim == P.White ? main : w.Trim), 10);
                    Stroke(c, strap, w.Trim == P.White ? main : w.Trim, 6);
                }
                using SKPath bag = s.Kind == BagKind.HeartPurse ? Gfx.Heart(Cx + 82, 622, 76) : Gfx.RoundRect(new SKRect(Cx + 46, 590, Cx + 118, 646), 14);
                Piece(c, bag, main, 9, 5, cc => Print(cc, bag));
                if (s.Kind != BagKind.HeartPurse)
                {
                    // Shares the bag's top and sides and stops at y 620, where the clasp sits
                    // across its lower edge.
                    using var flap = Gfx.RoundRect(new SKRect(Cx + 46, 590, Cx + 118, 620), 14, 14, 18, 18);
                    Piece(c, flap, P.Mix(main, P.Ink, 0.08f), 4, 3, cc => Print(cc, flap));
                    using var clasp = Gfx.Heart(Cx + 82, 620, 14);
                    Piece(c, clasp, P.Hex("#F2C14E"), 1, 1, lineWidth: 1.6f);
                }
                else Gfx.Glint(c, Cx + 70, 606, 7);
                break;
            }
            case BagKind.Backpack:
            case BagKind.BunnyBackpack:
                // Only the shoulder straps belong in front; BackpackBack paints the pack in the
                // other layer.
                foreach (var r in new[] { false, true })
                {
                    using var strap = Tube([Pt(Cx - 36, 414), Pt(Cx - 48, 470), Pt(Cx - 52, 540)], [7, 7, 7]);
                    using var sm = r ? Mirror(strap) : new SKPath(strap);
                    Piece(c, sm, P.Mix(main, P.Ink, 0.1f), 3, 0, lineWidth: 2.4f);
                }
                break;
            case BagKind.Tote:
            case BagKind.Basket:
            {
                var hx = HandR.X;
                // Both handle ends stop at y 690, below the top of the tote (676) and the basket
                // (680), so the bag drawn next covers them.
                using var handle = Curve(Pt(hx - 26, 690), Pt(hx - 18, 630), Pt(hx + 2, 620), Pt(hx + 20, 630), Pt(hx + 26, 690));
                Stroke(c, handle, LineOf(s.Kind == BagKind.Basket ? P.Wood : main), 9);
                Stroke(c, handle, s.Kind == BagKind.Basket ? P.Wood : main, 5);
                using var bag = s.Kind == BagKind.Basket
                    ? Gfx.RoundRect(new SKRect(hx - 44, 680, hx + 44, 752), 10, 10, 30, 30)
                    : Gfx.RoundRect(new SKRect(hx - 42, 676, hx + 42, 768), 8);
                Piece(c, bag, s.Kind == BagKind.Basket ? P.Wood : main, 9, 5, cc =>
                {
                    // The basket stays wood-coloured in any colourway: the accent goes to its
                    // gingham and the main colour to the rose.
                    if (s.Kind == BagKind.Basket) Patterns.Draw(cc, Pattern.Gingham, bag.Bounds, P.Wood, P.Mix(P.Wood, P.Ink, 0.35f), w.Accent);
                    else Print(cc, bag);
                });
                if (s.Kind == BagKind.Basket)
                {
                    Patterns.Daisy(c, hx - 20, 684, 14, P.White, P.Lemon);
                    Patterns.Rose(c, hx + 14, 680, 12, main, P.Leaf);
                }
                else
                {
                    using var heart = Gfx.Heart(hx, 724, 34);
                    Piece(c, heart, w.Accent, 2, 2, lineWidth: 2);
                }
                break;
            }
            case BagKind.Clutch:
            {
                var hx = HandR.X;
                // The top edge is level with the hand's centre, y 636. The box is centred at hx -
                // 6, which is why the bow uses that x.
                using var bag = Gfx.RoundRect(new SKRect(hx - 46, 636, hx + 34, 680), 12);
                Piece(c, bag, main, 7, 5, cc => Print(cc, bag));
                Tops.Bow(c, hx - 6, 650, 0.3f, w.Accent);
                break;
            }
        }
    }
}
