using SkiaSharp;
using Torvela.ArtGen.Content;
using static Torvela.ArtGen.Character.Ink;
using static Torvela.ArtGen.Character.Body;
using P = Torvela.ArtGen.Palette;

namespace Torvela.ArtGen.Character;

public enum BagKind { Crossbody, Backpack, Tote, HeartPurse, Clutch, BunnyBackpack, Basket, ChainBag }
public enum WingKind { Angel, Fairy, Devil, Butterfly, Bird, Crystal, Ribbon, Bee }
public enum HandKind { IceCream, BubbleTea, Balloon, Lollipop, Umbrella, Wand, Bouquet, Phone, Teddy, Fan, Microphone, ShoppingBag }
public enum EffectKind { Sparkles, Hearts, Bubbles, StarRing, Petals, Notes, Snow, Aura, Butterflies, Confetti, Rainbow, MoonStars }
public enum PetKind { Kitten, Puppy, Bunny, Hamster, Chick, Fox, Penguin, Panda, BearCub, Dragon }

public sealed record BagStyle(BagKind Kind, Pattern Pattern = Pattern.Plain);
public sealed record WingStyle(WingKind Kind);
public sealed record HandStyle(HandKind Kind);
public sealed record EffectStyle(EffectKind Kind);
public sealed record PetStyle(PetKind Kind);

/// <summary>Bags, wings, things held in the hand, effects and pets.</summary>
public static class Extras
{
    public static IReadOnlyList<Layer> Bag(BagStyle s, Colorway w) =>
        s.Kind is BagKind.Backpack or BagKind.BunnyBackpack
            ? [new("back", Order.BagBack, c => BackpackBack(c, s, w)), new("main", Order.Bag, c => DrawBag(c, s, w))]
            : [new("main", Order.Bag, c => DrawBag(c, s, w))];

    public static IReadOnlyList<Layer> Wings(WingStyle s, Colorway w) => [new("main", Order.Wings, c => DrawWings(c, s, w))];
    public static IReadOnlyList<Layer> Hand(HandStyle s, Colorway w) => [new("main", Order.HandItem, c => DrawHand(c, s, w))];

    public static IReadOnlyList<Layer> Effect(EffectStyle s, Colorway w) =>
        s.Kind is EffectKind.Aura or EffectKind.Rainbow or EffectKind.MoonStars
            ? [new("main", Order.EffectBack, c => DrawEffect(c, s, w))]
            : [new("main", Order.Effect, c => DrawEffect(c, s, w))];

    public static IReadOnlyList<Layer> Pet(PetStyle s, Colorway w) => [new("main", Order.Pet, c => DrawPet(c, s, w))];

    // ---- bags ----

    private static void BackpackBack(SKCanvas c, BagStyle s, Colorway w)
    {
        using var pack = Gfx.RoundRect(new SKRect(Cx - 92, 440, Cx + 92, 640), 40);
        Piece(c, pack, w.Main, 12, 6, cc => Patterns.Draw(cc, s.Pattern, pack.Bounds, w.Main, w.Trim, w.Accent));
        if (s.Kind == BagKind.BunnyBackpack)
            foreach (var r in new[] { false, true })
            {
                using var ear = Blob(Pt(Cx - 70, 452), Pt(Cx - 92, 380), Pt(Cx - 76, 340), Pt(Cx - 54, 380), Pt(Cx - 46, 446));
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
        void Print(SKCanvas cc, SKPath p) => Patterns.Draw(cc, s.Pattern, p.Bounds, main, w.Trim, w.Accent);
        switch (s.Kind)
        {
            case BagKind.Crossbody:
            case BagKind.HeartPurse:
            case BagKind.ChainBag:
            {
                var chain = s.Kind == BagKind.ChainBag;
                using var strap = Curve(Pt(Cx - 40, 412), Pt(Cx, 480), Pt(Cx + 56, 560), Pt(Cx + 76, 596));
                if (chain)
                {
                    using var paint = Gfx.StrokePaint(P.Hex("#F2C14E"), 5);
                    paint.PathEffect = SKPathEffect.CreateDash([8, 4], 0);
                    c.DrawPath(strap, paint);
                }
                else
                {
                    Stroke(c, strap, LineOf(w.Trim == P.White ? main : w.Trim), 10);
                    Stroke(c, strap, w.Trim == P.White ? main : w.Trim, 6);
                }
                using SKPath bag = s.Kind == BagKind.HeartPurse ? Gfx.Heart(Cx + 82, 622, 76) : Gfx.RoundRect(new SKRect(Cx + 46, 590, Cx + 118, 646), 14);
                Piece(c, bag, main, 9, 5, cc => Print(cc, bag));
                if (s.Kind != BagKind.HeartPurse)
                {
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
                using var handle = Curve(Pt(hx - 26, 690), Pt(hx - 18, 630), Pt(hx + 2, 620), Pt(hx + 20, 630), Pt(hx + 26, 690));
                Stroke(c, handle, LineOf(s.Kind == BagKind.Basket ? P.Wood : main), 9);
                Stroke(c, handle, s.Kind == BagKind.Basket ? P.Wood : main, 5);
                using var bag = s.Kind == BagKind.Basket
                    ? Gfx.RoundRect(new SKRect(hx - 44, 680, hx + 44, 752), 10, 10, 30, 30)
                    : Gfx.RoundRect(new SKRect(hx - 42, 676, hx + 42, 768), 8);
                Piece(c, bag, s.Kind == BagKind.Basket ? P.Wood : main, 9, 5, cc =>
                {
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
                using var bag = Gfx.RoundRect(new SKRect(hx - 46, 636, hx + 34, 680), 12);
                Piece(c, bag, main, 7, 5, cc => Print(cc, bag));
                Tops.Bow(c, hx - 6, 650, 0.3f, w.Accent);
                break;
            }
        }
    }

    // ---- wings ----

    public static void DrawWings(SKCanvas c, WingStyle s, Colorway w)
    {
        BothSides(c, () => OneWing(c, s, w));
    }

    private static void OneWing(SKCanvas c, WingStyle s, Colorway w)
    {
        var main = w.Main;
        switch (s.Kind)
        {
            case WingKind.Angel:
            case WingKind.Bird:
            {
                // Long feathers fanned from the shoulder blade, shorter ones over their roots.
                var root = Pt(Cx - 40, 452);
                var tiers = new (int Count, float From, float To, float Length, float Width)[]
                {
                    (6, 162, 248, 185, 23), (5, 172, 240, 128, 23), (4, 182, 232, 76, 21),
                };
                for (var t = 0; t < tiers.Length; t++)
                {
                    var (count, from, to, length, width) = tiers[t];
                    var col = t == 0 ? P.Mix(main, s.Kind == WingKind.Angel ? P.Hex("#DCD6F4") : w.Accent, 0.3f) : t == 1 ? P.Mix(main, P.White, 0.1f) : main;
                    for (var i = 0; i < count; i++)
                    {
                        var deg = from + (to - from) * i / (count - 1);
                        var a = deg * MathF.PI / 180;
                        var dir = Pt(MathF.Cos(a), MathF.Sin(a));
                        var centre = Pt(root.X + dir.X * length * 0.55f, root.Y + dir.Y * length * 0.55f);
                        using var oval = Gfx.Oval(centre.X, centre.Y, length * 0.55f, width);
                        using var feather = Gfx.Transformed(oval, SKMatrix.CreateRotationDegrees(deg, centre.X, centre.Y));
                        Piece(c, feather, col, 7, 4, lineWidth: 2.8f);
                        using var quill = Gfx.Line(Pt(root.X + dir.X * length * 0.2f, root.Y + dir.Y * length * 0.2f), Pt(root.X + dir.X * length * 0.95f, root.Y + dir.Y * length * 0.95f));
                        Crease(c, quill, col, 0.3f);
                    }
                }
                break;
            }
            case WingKind.Fairy:
            {
                using var upper = Blob(Pt(Cx - 30, 460), Pt(Cx - 120, 330), Pt(Cx - 200, 300), Pt(Cx - 210, 380), Pt(Cx - 140, 470));
                using var lower = Blob(Pt(Cx - 30, 480), Pt(Cx - 140, 500), Pt(Cx - 180, 580), Pt(Cx - 120, 620), Pt(Cx - 50, 540));
                foreach (var p in new[] { upper, lower })
                {
                    Fill(c, p, P.Alpha(main, 0.55f));
                    c.Save();
                    Gfx.Clip(c, p);
                    Band(c, p, 6, 8, P.Alpha(P.White, 0.5f));
                    c.Restore();
                    Stroke(c, p, P.Alpha(LineOf(main), 0.8f), 2.6f);
                    Gfx.Glint(c, p.Bounds.MidX, p.Bounds.MidY, 8);
                }
                using var vein = Curve(Pt(Cx - 30, 462), Pt(Cx - 120, 400), Pt(Cx - 180, 350));
                Crease(c, vein, main, 0.6f);
                break;
            }
            case WingKind.Devil:
            {
                using var b = new SKPathBuilder();
                b.MoveTo(Cx - 30, 440);
                b.LineTo(Cx - 110, 320);
                b.LineTo(Cx - 220, 340);
                b.QuadTo(Cx - 196, 390, Cx - 206, 430);
                b.QuadTo(Cx - 170, 440, Cx - 164, 480);
                b.QuadTo(Cx - 126, 470, Cx - 112, 510);
                b.QuadTo(Cx - 80, 490, Cx - 40, 500);
                b.Close();
                using var wing = b.Detach();
                Piece(c, wing, main, 10, 4);
                foreach (var tip in new[] { Pt(Cx - 206, 430), Pt(Cx - 164, 480), Pt(Cx - 112, 510) })
                    Crease(c, main, Pt(Cx - 110, 322), tip);
                break;
            }
            case WingKind.Butterfly:
            {
                using var upper = Blob(Pt(Cx - 30, 456), Pt(Cx - 100, 300), Pt(Cx - 220, 290), Pt(Cx - 220, 400), Pt(Cx - 120, 470));
                using var lower = Blob(Pt(Cx - 30, 476), Pt(Cx - 130, 490), Pt(Cx - 190, 600), Pt(Cx - 110, 640), Pt(Cx - 50, 560));
                foreach (var p in new[] { lower, upper })
                    Piece(c, p, main, 10, 6, cc =>
                    {
                        using var spot = Gfx.Circle(p.Bounds.MidX - 10, p.Bounds.MidY, 22);
                        Fill(cc, spot, w.Accent);
                        using var spot2 = Gfx.Circle(p.Bounds.MidX - 10, p.Bounds.MidY, 10);
                        Fill(cc, spot2, w.Trim);
                        Band(cc, p, 12, 12, P.Alpha(P.Mix(main, P.Ink, 0.4f), 0.5f));
                    });
                break;
            }
            case WingKind.Crystal:
            {
                SKPoint[][] shards =
                [
                    [Pt(Cx - 30, 450), Pt(Cx - 200, 300), Pt(Cx - 150, 430)],
                    [Pt(Cx - 30, 470), Pt(Cx - 220, 440), Pt(Cx - 140, 510)],
                    [Pt(Cx - 30, 490), Pt(Cx - 170, 590), Pt(Cx - 90, 540)],
                ];
                foreach (var sh in shards)
                {
                    using var p = Gfx.Polygon(sh);
                    Fill(c, p, P.Alpha(main, 0.7f));
                    c.Save();
                    Gfx.Clip(c, p);
                    Band(c, p, 8, 8, P.Alpha(P.White, 0.6f));
                    c.Restore();
                    Stroke(c, p, LineOf(main), 2.6f);
                }
                Gfx.Glint(c, Cx - 170, 340, 10);
                break;
            }
            case WingKind.Ribbon:
            {
                using var loop = Blob(Pt(Cx - 30, 470), Pt(Cx - 120, 360), Pt(Cx - 200, 380), Pt(Cx - 190, 480), Pt(Cx - 90, 500));
                Piece(c, loop, main, 10, 6, cc => Patterns.Draw(cc, Pattern.Dots, loop.Bounds, main, w.Trim, w.Accent));
                using var tail = Strand([Pt(Cx - 40, 490), Pt(Cx - 100, 580), Pt(Cx - 110, 680)], [40, 36, 30]);
                Piece(c, tail, P.Mix(main, P.Ink, 0.1f), 6, 3);
                break;
            }
            case WingKind.Bee:
            {
                using var wing = Gfx.Oval(Cx - 100, 420, 70, 44);
                using var rot = Gfx.Transformed(wing, SKMatrix.CreateRotationDegrees(-30, Cx - 100, 420));
                Fill(c, rot, P.Alpha(main, 0.5f));
                Stroke(c, rot, LineOf(main), 2.6f);
                using var wing2 = Gfx.Oval(Cx - 80, 500, 44, 28);
                using var rot2 = Gfx.Transformed(wing2, SKMatrix.CreateRotationDegrees(20, Cx - 80, 500));
                Fill(c, rot2, P.Alpha(main, 0.5f));
                Stroke(c, rot2, LineOf(main), 2.6f);
                break;
            }
        }
    }

    // ---- things held in the left hand ----

    public static void DrawHand(SKCanvas c, HandStyle s, Colorway w)
    {
        var (hx, hy) = (HandL.X, HandL.Y);
        var main = w.Main;
        switch (s.Kind)
        {
            case HandKind.IceCream:
            {
                using var cone = Gfx.Polygon(Pt(hx - 22, hy - 30), Pt(hx + 22, hy - 30), Pt(hx, hy + 30));
                Piece(c, cone, P.Hex("#E9B46A"), 5, 2, cc => Patterns.Draw(cc, Pattern.Plaid, cone.Bounds, P.Hex("#E9B46A"), P.Hex("#C98C42"), P.Hex("#C98C42")));
                using var scoop1 = Gfx.Circle(hx, hy - 40, 24);
                Piece(c, scoop1, main, 6, 4);
                using var scoop2 = Gfx.Circle(hx, hy - 74, 20);
                Piece(c, scoop2, w.Accent, 6, 4);
                using var cherry = Gfx.Circle(hx + 4, hy - 98, 8);
                Piece(c, cherry, P.Hex("#FF4F6E"), 2, 2, lineWidth: 2);
                break;
            }
            case HandKind.BubbleTea:
            {
                using var cup = Gfx.Polygon(Pt(hx - 24, hy - 60), Pt(hx + 24, hy - 60), Pt(hx + 18, hy + 14), Pt(hx - 18, hy + 14));
                Piece(c, cup, P.Alpha(P.Mix(main, P.White, 0.3f), 0.95f), 4, 4, cc =>
                {
                    for (var i = 0; i < 8; i++)
                    {
                        using var pearl = Gfx.Circle(hx - 14 + i % 4 * 9, hy + 4 - i / 4 * 9, 4.5f);
                        Fill(cc, pearl, P.Hex("#4A3440"));
                    }
                });
                using var lid = Gfx.Oval(hx, hy - 60, 26, 7);
                Piece(c, lid, P.White, 0, 0, lineWidth: 2.2f);
                using var straw = Gfx.RoundRect(new SKRect(hx + 2, hy - 110, hx + 10, hy - 58), 3);
                Piece(c, straw, w.Accent, 0, 0, lineWidth: 2);
                break;
            }
            case HandKind.Balloon:
            {
                using var line = Curve(Pt(hx, hy), Pt(hx - 16, hy - 120), Pt(hx - 40, hy - 230), Pt(hx - 60, hy - 300));
                Stroke(c, line, P.Alpha(P.Ink, 0.6f), 2);
                using var balloon = Gfx.Heart(hx - 62, hy - 350, 100);
                Piece(c, balloon, main, 12, 8);
                Gfx.Glint(c, hx - 84, hy - 372, 10);
                break;
            }
            case HandKind.Lollipop:
            {
                using var stick = Gfx.RoundRect(new SKRect(hx - 3, hy - 90, hx + 3, hy + 16), 3);
                Piece(c, stick, P.White, 0, 0, lineWidth: 2);
                using var candy = Gfx.Circle(hx, hy - 110, 34);
                Piece(c, candy, main, 6, 5, cc =>
                {
                    using var swirl = new SKPathBuilder();
                    for (var i = 0; i < 60; i++)
                    {
                        var a = i * 0.32f;
                        var r = i * 0.55f;
                        var p = Pt(hx + MathF.Cos(a) * r, hy - 110 + MathF.Sin(a) * r);
                        if (i == 0) swirl.MoveTo(p); else swirl.LineTo(p);
                    }
                    using var sp = swirl.Detach();
                    Stroke(cc, sp, w.Trim, 6);
                });
                break;
            }
            case HandKind.Umbrella:
            {
                using var shaft = Gfx.RoundRect(new SKRect(hx - 3, hy - 40, hx + 3, hy + 300), 3);
                Piece(c, shaft, P.Mix(main, P.Ink, 0.3f), 0, 0, lineWidth: 2);
                using var furled = Blob(Pt(hx - 4, hy + 20), Pt(hx + 4, hy + 20), Pt(hx + 20, hy + 150), Pt(hx + 2, hy + 300), Pt(hx - 2, hy + 300), Pt(hx - 20, hy + 150));
                Piece(c, furled, main, 6, 4, cc => Patterns.Draw(cc, Pattern.Dots, furled.Bounds, main, w.Trim, w.Accent));
                using var hook = Curve(Pt(hx, hy - 40), Pt(hx - 2, hy - 60), Pt(hx + 16, hy - 70), Pt(hx + 22, hy - 52));
                Stroke(c, hook, LineOf(w.Accent), 9);
                Stroke(c, hook, w.Accent, 5);
                break;
            }
            case HandKind.Wand:
            {
                using var stick = Gfx.RoundRect(new SKRect(hx - 4, hy - 110, hx + 4, hy + 20), 4);
                Piece(c, stick, w.Trim, 0, 0, lineWidth: 2);
                using var star = Gfx.Star(hx, hy - 130, 30, 13);
                Piece(c, star, main, 5, 4);
                Gfx.Glint(c, hx + 30, hy - 160, 9);
                Gfx.Glint(c, hx - 30, hy - 150, 6);
                using var ribbon = Strand([Pt(hx, hy - 104), Pt(hx + 20, hy - 80), Pt(hx + 10, hy - 50)], [10, 8, 0]);
                Piece(c, ribbon, w.Accent, 0, 0, lineWidth: 2);
                break;
            }
            case HandKind.Bouquet:
            {
                using var wrap = Gfx.Polygon(Pt(hx - 40, hy - 50), Pt(hx + 40, hy - 50), Pt(hx + 6, hy + 30), Pt(hx - 6, hy + 30));
                Piece(c, wrap, w.Trim, 6, 3);
                foreach (var (dx, dy, col) in new[] { (-20f, -66f, main), (16f, -70f, w.Accent), (-2f, -92f, main), (24f, -96f, w.Accent), (-28f, -94f, P.White) })
                    Patterns.Rose(c, hx + dx, hy + dy, 18, col, P.Leaf);
                Tops.Bow(c, hx, hy - 12, 0.34f, w.Accent);
                break;
            }
            case HandKind.Phone:
            {
                using var phone = Gfx.RoundRect(new SKRect(hx - 18, hy - 50, hx + 18, hy + 14), 8);
                Piece(c, phone, main, 4, 3);
                using var screen = Gfx.RoundRect(new SKRect(hx - 13, hy - 44, hx + 13, hy + 6), 4);
                Fill(c, screen, P.Hex("#BDE6FF"));
                using var heart = Gfx.Heart(hx, hy - 20, 14);
                Fill(c, heart, w.Accent);
                break;
            }
            case HandKind.Teddy:
            {
                var bx = hx + 4;
                var by = hy + 50;
                foreach (var dx in new[] { -26f, 26f })
                {
                    using var ear = Gfx.Circle(bx + dx, by - 58, 13);
                    Piece(c, ear, main, 3, 2, lineWidth: 2.4f);
                }
                using var body = Gfx.Oval(bx, by + 10, 30, 34);
                Piece(c, body, main, 7, 4);
                using var head = Gfx.Circle(bx, by - 34, 32);
                Piece(c, head, main, 7, 4);
                using var muzzle = Gfx.Oval(bx, by - 24, 13, 10);
                Piece(c, muzzle, P.Mix(main, P.White, 0.5f), 0, 0, lineWidth: 2);
                foreach (var dx in new[] { -12f, 12f })
                {
                    using var eye = Gfx.Circle(bx + dx, by - 40, 3.5f);
                    Fill(c, eye, P.Ink);
                }
                using var nose = Gfx.Oval(bx, by - 28, 4, 3);
                Fill(c, nose, P.Ink);
                Tops.Bow(c, bx, by - 6, 0.28f, w.Accent);
                break;
            }
            case HandKind.Fan:
            {
                for (var i = 0; i < 7; i++)
                {
                    var a = (-150 + i * 20) * MathF.PI / 180;
                    using var rib = Gfx.Polygon(Pt(hx, hy), Pt(hx + MathF.Cos(a - 0.17f) * 80, hy + MathF.Sin(a - 0.17f) * 80), Pt(hx + MathF.Cos(a + 0.17f) * 80, hy + MathF.Sin(a + 0.17f) * 80));
                    Piece(c, rib, i % 2 == 0 ? main : w.Trim, 2, 0, lineWidth: 2);
                }
                Patterns.Rose(c, hx - 20, hy - 56, 11, w.Accent, P.Leaf);
                break;
            }
            case HandKind.Microphone:
            {
                using var handle = Gfx.Polygon(Pt(hx - 9, hy - 40), Pt(hx + 9, hy - 40), Pt(hx + 5, hy + 30), Pt(hx - 5, hy + 30));
                Piece(c, handle, main, 4, 3);
                using var head = Gfx.Circle(hx, hy - 58, 22);
                Piece(c, head, P.Hex("#D6D8E2"), 6, 4, cc => Patterns.Draw(cc, Pattern.Gingham, head.Bounds, P.Hex("#D6D8E2"), P.Hex("#8E90A0"), P.Hex("#8E90A0")));
                using var ring = Gfx.RoundRect(new SKRect(hx - 12, hy - 42, hx + 12, hy - 34), 3);
                Piece(c, ring, w.Accent, 0, 0, lineWidth: 2);
                break;
            }
            case HandKind.ShoppingBag:
            {
                using var handle = Curve(Pt(hx - 18, hy + 40), Pt(hx - 10, hy - 4), Pt(hx + 10, hy - 4), Pt(hx + 18, hy + 40));
                Stroke(c, handle, LineOf(w.Accent), 7);
                Stroke(c, handle, w.Accent, 4);
                using var bag = Gfx.RoundRect(new SKRect(hx - 40, hy + 30, hx + 40, hy + 120), 6);
                Piece(c, bag, main, 8, 4);
                using var heart = Gfx.Heart(hx, hy + 76, 30);
                Piece(c, heart, w.Accent, 2, 2, lineWidth: 2);
                break;
            }
        }
    }

    // ---- effects ----

    public static void DrawEffect(SKCanvas c, EffectStyle s, Colorway w)
    {
        var rng = new Rng((uint)(31 + (int)s.Kind * 7));
        // Scatter points round the figure, away from the face.
        IEnumerable<(float X, float Y, float R)> Around(int n, float min, float max)
        {
            for (var i = 0; i < n; i++)
            {
                var y = rng.Range(90, 960);
                var side = i % 2 == 0 ? -1 : 1;
                var reach = y < 420 ? 170 : y < 700 ? 120 : 100;
                var x = Cx + side * rng.Range(reach, 230);
                yield return (x, y, rng.Range(min, max));
            }
        }
        switch (s.Kind)
        {
            case EffectKind.Sparkles:
                foreach (var (x, y, r) in Around(16, 8, 20))
                {
                    using var sp = Gfx.Sparkle(x, y, r);
                    Piece(c, sp, w.Main, 0, 0, line: P.Alpha(LineOf(w.Main), 0.5f), lineWidth: 1.6f);
                    using var dot = Gfx.Circle(x, y, r * 0.2f);
                    Fill(c, dot, P.White);
                }
                break;
            case EffectKind.Hearts:
                foreach (var (x, y, r) in Around(12, 16, 34))
                {
                    using var h = Gfx.Heart(x, y, r);
                    Piece(c, h, rng.Unit() < 0.5f ? w.Main : w.Accent, 3, 3, lineWidth: 2);
                }
                break;
            case EffectKind.Bubbles:
                foreach (var (x, y, r) in Around(14, 8, 22))
                {
                    using var b = Gfx.Circle(x, y, r);
                    Fill(c, b, P.Alpha(w.Main, 0.25f));
                    Stroke(c, b, P.Alpha(LineOf(w.Main), 0.55f), 2);
                    using var gl = Gfx.Oval(x - r * 0.35f, y - r * 0.35f, r * 0.28f, r * 0.18f);
                    Fill(c, gl, P.Alpha(P.White, 0.9f));
                }
                break;
            case EffectKind.StarRing:
                for (var i = 0; i < 14; i++)
                {
                    var a = i / 14f * MathF.PI * 2;
                    var x = Cx + MathF.Cos(a) * 230;
                    var y = 560 + MathF.Sin(a) * 430;
                    using var st = Gfx.Star(x, y, 14, 6);
                    Piece(c, st, i % 2 == 0 ? w.Main : w.Accent, 2, 2, lineWidth: 2);
                }
                break;
            case EffectKind.Petals:
                foreach (var (x, y, r) in Around(18, 8, 13))
                {
                    using var petal = Blob(Pt(x, y - r), Pt(x + r * 0.7f, y), Pt(x, y + r), Pt(x - r * 0.5f, y));
                    using var rot = Gfx.Transformed(petal, SKMatrix.CreateRotationDegrees(rng.Range(0, 180), x, y));
                    Piece(c, rot, w.Main, 2, 2, lineWidth: 1.6f);
                }
                break;
            case EffectKind.Notes:
                foreach (var (x, y, r) in Around(10, 18, 28))
                {
                    using var head = Gfx.Oval(x, y, r * 0.5f, r * 0.38f);
                    Piece(c, head, w.Main, 0, 2, lineWidth: 2);
                    using var stem = Gfx.Line(Pt(x + r * 0.45f, y), Pt(x + r * 0.45f, y - r * 1.3f));
                    Stroke(c, stem, LineOf(w.Main), 3);
                    using var flag = Curve(Pt(x + r * 0.45f, y - r * 1.3f), Pt(x + r * 0.9f, y - r * 1.0f), Pt(x + r * 0.8f, y - r * 0.6f));
                    Stroke(c, flag, LineOf(w.Main), 3);
                }
                break;
            case EffectKind.Snow:
                foreach (var (x, y, r) in Around(20, 6, 14))
                    for (var k = 0; k < 3; k++)
                    {
                        var a = k * MathF.PI / 3;
                        using var arm = Gfx.Line(Pt(x - MathF.Cos(a) * r, y - MathF.Sin(a) * r), Pt(x + MathF.Cos(a) * r, y + MathF.Sin(a) * r));
                        Stroke(c, arm, P.Alpha(P.Mix(w.Main, P.Ink, 0.3f), 0.6f), 4.5f);
                        Stroke(c, arm, P.White, 2.5f);
                    }
                break;
            case EffectKind.Aura:
            {
                using var aura = Gfx.Oval(Cx, 540, 220, 470);
                using var paint = FillPaint(P.Alpha(w.Main, 0.35f));
                paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 40);
                c.DrawPath(aura, paint);
                foreach (var (x, y, r) in Around(8, 6, 12)) Gfx.Glint(c, x, y, r);
                break;
            }
            case EffectKind.Butterflies:
                foreach (var (x, y, r) in Around(6, 14, 20))
                {
                    foreach (var f in new[] { -1f, 1f })
                    {
                        using var wing = Gfx.Oval(x + f * r * 0.6f, y - r * 0.2f, r * 0.6f, r * 0.5f);
                        Piece(c, wing, w.Main, 2, 2, lineWidth: 1.8f);
                        using var low = Gfx.Oval(x + f * r * 0.45f, y + r * 0.45f, r * 0.4f, r * 0.35f);
                        Piece(c, low, w.Accent, 0, 1, lineWidth: 1.6f);
                    }
                    using var body = Gfx.RoundRect(new SKRect(x - 2.5f, y - r * 0.6f, x + 2.5f, y + r * 0.7f), 2);
                    Fill(c, body, P.Ink);
                }
                break;
            case EffectKind.Confetti:
                foreach (var (x, y, r) in Around(30, 5, 9))
                {
                    using var bit = Gfx.RoundRect(new SKRect(x - r, y - r * 0.45f, x + r, y + r * 0.45f), 2);
                    using var rot = Gfx.Transformed(bit, SKMatrix.CreateRotationDegrees(rng.Range(0, 180), x, y));
                    var col = rng.Pick(new[] { w.Main, w.Accent, w.Trim, P.Mint, P.Lemon });
                    Piece(c, rot, col, 0, 0, lineWidth: 1.4f);
                }
                break;
            case EffectKind.Rainbow:
            {
                SKColor[] bands = [P.Hex("#FF9AA8"), P.Hex("#FFC78A"), P.Hex("#FFF1A0"), P.Hex("#A8E8B8"), P.Hex("#A9D4FF"), P.Hex("#C9B4FF")];
                for (var i = 0; i < bands.Length; i++)
                {
                    using var arc = new SKPathBuilder();
                    var r = 236 - i * 16f;
                    arc.ArcTo(new SKRect(Cx - r, 430 - r, Cx + r, 430 + r), 180, 180, true);
                    using var p = arc.Detach();
                    Stroke(c, p, P.Alpha(bands[i], 0.85f), 16);
                }
                Scenery.CloudSoft(c, 10, 400, 120, 60);
                Scenery.CloudSoft(c, 382, 400, 120, 60);
                break;
            }
            case EffectKind.MoonStars:
            {
                using var moon = Gfx.Circle(120, 160, 54);
                using var bite = Gfx.Circle(146, 140, 48);
                using var crescent = Minus(moon, bite);
                Piece(c, crescent, P.Lemon, 6, 4);
                foreach (var (x, y, r) in Around(10, 8, 14))
                {
                    using var st = Gfx.Star(x, y, r, r * 0.45f);
                    Piece(c, st, P.Lemon, 0, 2, lineWidth: 1.6f);
                }
                break;
            }
        }
    }

    // ---- pets, sitting by the right foot ----

    public static void DrawPet(SKCanvas c, PetStyle s, Colorway w)
    {
        const float x = 418, ground = 990;
        var main = w.Main;
        var belly = w.Trim;
        var hy = ground - 108;
        // Body and tail.
        switch (s.Kind)
        {
            case PetKind.Kitten:
            case PetKind.Fox:
            {
                using var tail = Strand([Pt(x + 30, ground - 20), Pt(x + 64, ground - 60), Pt(x + 56, ground - 110)], [16, 18, s.Kind == PetKind.Fox ? 22 : 12]);
                Piece(c, tail, main, 5, 3);
                if (s.Kind == PetKind.Fox)
                {
                    using var tip = Gfx.Circle(x + 56, ground - 112, 11);
                    Piece(c, tip, P.White, 0, 0, lineWidth: 2);
                }
                break;
            }
            case PetKind.Puppy:
            {
                using var tail = Strand([Pt(x + 30, ground - 30), Pt(x + 50, ground - 56)], [12, 6]);
                Piece(c, tail, main, 3, 2);
                break;
            }
            case PetKind.Dragon:
            {
                using var tail = Strand([Pt(x + 24, ground - 16), Pt(x + 66, ground - 20), Pt(x + 80, ground - 44)], [22, 14, 0]);
                Piece(c, tail, main, 5, 3);
                using var wing = Gfx.Polygon(Pt(x + 14, ground - 80), Pt(x + 64, ground - 120), Pt(x + 56, ground - 70));
                Piece(c, wing, w.Accent, 3, 2, lineWidth: 2.4f);
                break;
            }
        }
        using var body = s.Kind == PetKind.Penguin ? Gfx.Oval(x, ground - 54, 40, 54) : Gfx.Oval(x, ground - 40, 38, 40);
        Piece(c, body, main, 8, 4);
        using var tummy = s.Kind == PetKind.Penguin ? Gfx.Oval(x, ground - 46, 28, 42) : Gfx.Oval(x, ground - 34, 22, 26);
        Fill(c, tummy, belly);
        foreach (var dx in new[] { -18f, 18f })
        {
            using var paw = Gfx.Oval(x + dx, ground - 6, 13, 9);
            Piece(c, paw, s.Kind is PetKind.Chick or PetKind.Penguin ? P.Hex("#FFB347") : s.Kind == PetKind.Panda ? P.Hex("#3A3440") : main, 2, 0, lineWidth: 2.2f);
        }
        // Ears behind the head.
        switch (s.Kind)
        {
            case PetKind.Kitten:
            case PetKind.Fox:
                foreach (var f in new[] { -1f, 1f })
                {
                    using var ear = Gfx.Polygon(Pt(x + f * 40, hy - 10), Pt(x + f * 36, hy - 62), Pt(x + f * 8, hy - 36));
                    Piece(c, ear, main, 3, 2, lineWidth: 2.6f);
                    using var inner = Gfx.Polygon(Pt(x + f * 34, hy - 18), Pt(x + f * 32, hy - 48), Pt(x + f * 14, hy - 34));
                    Fill(c, inner, P.Alpha(P.Pink, 0.7f));
                }
                break;
            case PetKind.Bunny:
                foreach (var f in new[] { -1f, 1f })
                {
                    using var ear = Blob(Pt(x + f * 10, hy - 30), Pt(x + f * 22, hy - 110), Pt(x + f * 34, hy - 106), Pt(x + f * 30, hy - 30));
                    Piece(c, ear, main, 3, 2, lineWidth: 2.6f);
                    using var inner = Blob(Pt(x + f * 16, hy - 36), Pt(x + f * 24, hy - 96), Pt(x + f * 28, hy - 40));
                    Fill(c, inner, P.Alpha(P.Pink, 0.7f));
                }
                break;
            case PetKind.Puppy:
                break;
            case PetKind.Hamster:
            case PetKind.Panda:
            case PetKind.BearCub:
                foreach (var f in new[] { -1f, 1f })
                {
                    using var ear = Gfx.Circle(x + f * 34, hy - 36, 15);
                    Piece(c, ear, s.Kind == PetKind.Panda ? P.Hex("#3A3440") : main, 2, 2, lineWidth: 2.6f);
                }
                break;
            case PetKind.Dragon:
                foreach (var f in new[] { -1f, 1f })
                {
                    using var horn = Gfx.Polygon(Pt(x + f * 26, hy - 30), Pt(x + f * 34, hy - 66), Pt(x + f * 12, hy - 38));
                    Piece(c, horn, P.Lemon, 2, 2, lineWidth: 2.4f);
                }
                break;
        }
        using var head = s.Kind == PetKind.Penguin ? Gfx.Oval(x, hy + 6, 42, 38) : Gfx.Oval(x, hy, 46, 40);
        Piece(c, head, main, 8, 5);
        if (s.Kind == PetKind.Penguin)
        {
            using var face = Gfx.Oval(x, hy + 12, 32, 26);
            Fill(c, face, belly);
        }
        if (s.Kind == PetKind.Fox)
        {
            using var mask = Gfx.Oval(x, hy + 16, 30, 20);
            Fill(c, mask, belly);
        }
        if (s.Kind == PetKind.Puppy)
            foreach (var f in new[] { -1f, 1f })
            {
                using var ear = Blob(Pt(x + f * 30, hy - 30), Pt(x + f * 56, hy - 10), Pt(x + f * 50, hy + 30), Pt(x + f * 36, hy + 20));
                Piece(c, ear, w.Accent, 3, 2, lineWidth: 2.6f);
            }
        if (s.Kind == PetKind.Panda)
            foreach (var f in new[] { -1f, 1f })
            {
                using var patch = Gfx.Oval(x + f * 17, hy + 2, 13, 15);
                Fill(c, patch, P.Hex("#3A3440"));
            }
        // The face.
        foreach (var f in new[] { -1f, 1f })
        {
            using var eye = Gfx.Oval(x + f * 17, hy + 2, 6, 8);
            Fill(c, eye, s.Kind == PetKind.Panda ? P.White : P.Hex("#2E2433"));
            using var glint = Gfx.Circle(x + f * 17 - 2, hy - 2, 2.2f);
            Fill(c, glint, s.Kind == PetKind.Panda ? P.Hex("#2E2433") : P.White);
            using var blush = Gfx.Oval(x + f * 30, hy + 16, 8, 5);
            Fill(c, blush, P.Alpha(P.Pink, 0.5f));
        }
        if (s.Kind is PetKind.Chick or PetKind.Penguin)
        {
            using var beak = Gfx.Polygon(Pt(x - 8, hy + 12), Pt(x + 8, hy + 12), Pt(x, hy + 22));
            Piece(c, beak, P.Hex("#FFB347"), 0, 0, lineWidth: 2);
            if (s.Kind == PetKind.Chick)
            {
                using var tuft = Curve(Pt(x - 4, hy - 38), Pt(x, hy - 54), Pt(x + 8, hy - 44));
                Stroke(c, tuft, LineOf(main), 3);
            }
        }
        else
        {
            using var nose = Gfx.Oval(x, hy + 14, 5, 3.5f);
            Fill(c, nose, P.Hex("#4A3440"));
            using var mouth = Curve(Pt(x - 7, hy + 20), Pt(x, hy + 24), Pt(x + 7, hy + 20));
            Stroke(c, mouth, P.Hex("#4A3440"), 2);
        }
        if (s.Kind == PetKind.Kitten)
            foreach (var f in new[] { -1f, 1f })
                for (var k = -1; k <= 1; k += 2)
                {
                    using var whisker = Gfx.Line(Pt(x + f * 26, hy + 14 + k * 3), Pt(x + f * 46, hy + 10 + k * 6));
                    Stroke(c, whisker, P.Alpha(P.Ink, 0.5f), 1.6f);
                }
        Tops.Bow(c, x + 26, hy - 30, 0.24f, w.Accent);
    }
}
