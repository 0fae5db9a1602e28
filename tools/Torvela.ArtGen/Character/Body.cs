using SkiaSharp;
using static Torvela.ArtGen.Character.Ink;
using P = Torvela.ArtGen.Palette;

namespace Torvela.ArtGen.Character;

/// <summary>
/// The doll on its reference canvas of 512 x 1024 units (y down): a head about a third of her
/// height, a small body, arms held a little away from the sides and feet slightly apart. Every
/// part is drawn on this canvas against these landmarks, so any part lines up with any other.
/// "Left" means the viewer's left.
/// </summary>
public static class Body
{
    public const int W = 512, H = 1024;
    public const float Cx = 256;

    // Head.
    public const float HeadCy = 262, HeadTop = 120, Chin = 394, HeadHalf = 127;
    public const float EyeY = 296, EyeDx = 54, BrowY = 240, MouthY = 350, NoseY = 326, CheekY = 338;

    // Body.
    public const float NeckTop = 372, ShoulderY = 420, ChestY = 470, WaistY = 526, HipY = 592, CrotchY = 640;
    public const float KneeY = 786, AnkleY = 926, SoleY = 982;

    public static readonly SKColor Skin = P.Hex("#FFE6D6");
    public static readonly SKColor SkinShade = P.Hex("#F7C4B4");
    public static readonly SKColor SkinLine = P.Hex("#B7766E");
    public static readonly SKColor Cheek = P.Hex("#FF9DB5");

    /// <summary>Where the hand grips (the left hand, which holds hand items).</summary>
    public static readonly SKPoint HandL = new(160, 636);

    /// <summary>Centre of the right hand.</summary>
    public static readonly SKPoint HandR = new(W - 160, 636);

    /// <summary>The spine of the left arm, shoulder to wrist, with the arm's radius at each point.</summary>
    public static readonly SKPoint[] ArmSpine = [new(Cx - 44, ShoulderY + 14), new(Cx - 60, 496), new(Cx - 80, 568), new(Cx - 94, 612)];
    public static readonly float[] ArmRadius = [19, 15.5f, 13, 11.5f];

    // ---- shapes ----

    public static SKPath Head()
    {
        using var b = new SKPathBuilder();
        b.MoveTo(Cx, HeadTop);
        b.CubicTo(Cx + 84, HeadTop, Cx + HeadHalf, HeadTop + 60, Cx + HeadHalf, HeadCy + 6);
        b.CubicTo(Cx + HeadHalf, HeadCy + 74, Cx + 76, Chin, Cx, Chin);
        b.CubicTo(Cx - 76, Chin, Cx - HeadHalf, HeadCy + 74, Cx - HeadHalf, HeadCy + 6);
        b.CubicTo(Cx - HeadHalf, HeadTop + 60, Cx - 84, HeadTop, Cx, HeadTop);
        b.Close();
        return b.Detach();
    }

    public static SKPath Ear(bool right)
    {
        var e = Gfx.Oval(Cx - HeadHalf + 2, 300, 15, 23);
        return right ? Mirror(e) : e;
    }

    public static SKPath Neck()
    {
        using var b = new SKPathBuilder();
        b.MoveTo(Cx - 20, NeckTop - 10);
        b.LineTo(Cx + 20, NeckTop - 10);
        b.LineTo(Cx + 21, ShoulderY - 6);
        b.QuadTo(Cx, ShoulderY + 4, Cx - 21, ShoulderY - 6);
        b.Close();
        return b.Detach();
    }

    /// <summary>Shoulders to hips, including the top of the thighs.</summary>
    public static SKPath Torso()
    {
        SKPoint[] half =
        [
            Pt(Cx, ShoulderY - 8), Pt(Cx - 22, ShoulderY - 10), Pt(Cx - 46, ShoulderY - 2), Pt(Cx - 58, ShoulderY + 14),
            Pt(Cx - 52, ChestY), Pt(Cx - 40, WaistY), Pt(Cx - 50, HipY - 20), Pt(Cx - 53, HipY + 14),
            Pt(Cx - 50, CrotchY + 6), Pt(Cx, CrotchY + 10),
        ];
        var pts = half.Concat(Mirror(half).Reverse().Skip(1).SkipLast(1)).ToArray();
        return Blob(pts);
    }

    public static SKPath Arm(bool right)
    {
        var p = Tube(ArmSpine, ArmRadius);
        return right ? Mirror(p) : p;
    }

    public static SKPath Hand(bool right)
    {
        using var b = new SKPathBuilder();
        // A small mitten with a thumb on the front side.
        var palm = Blob(Pt(154, 614), Pt(168, 612), Pt(174, 628), Pt(170, 648), Pt(158, 654), Pt(148, 642), Pt(148, 624));
        var thumb = Blob(Pt(166, 618), Pt(178, 622), Pt(180, 634), Pt(172, 636));
        var hand = Gfx.UnionOf(palm, thumb);
        palm.Dispose();
        thumb.Dispose();
        return right ? Mirror(hand) : hand;
    }

    public static SKPath Leg(bool right)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(Cx - 53, HipY);
        b.CubicTo(Cx - 58, HipY + 70, Cx - 50, KneeY - 60, Cx - 44, KneeY);
        b.CubicTo(Cx - 40, KneeY + 40, Cx - 46, KneeY + 80, Cx - 36, AnkleY);
        b.LineTo(Cx - 12, AnkleY);
        b.CubicTo(Cx - 10, KneeY + 80, Cx - 8, KneeY + 40, Cx - 10, KneeY);
        b.CubicTo(Cx - 9, KneeY - 70, Cx - 2, CrotchY + 30, Cx, CrotchY);
        b.LineTo(Cx, HipY);
        b.Close();
        var p = b.Detach();
        return right ? Mirror(p) : p;
    }

    public static SKPath Foot(bool right)
    {
        var p = Blob(Pt(Cx - 37, AnkleY - 6), Pt(Cx - 12, AnkleY - 6), Pt(Cx - 10, SoleY - 22), Pt(Cx - 20, SoleY - 2),
            Pt(Cx - 38, SoleY - 4), Pt(Cx - 46, SoleY - 18), Pt(Cx - 40, AnkleY + 20));
        return right ? Mirror(p) : p;
    }

    /// <summary>Everything of the body as one outline: for clipping tights and the like.</summary>
    public static SKPath Silhouette()
    {
        var parts = new List<SKPath> { Head(), Neck(), Torso() };
        foreach (var r in new[] { false, true })
        {
            parts.Add(Arm(r));
            parts.Add(Hand(r));
            parts.Add(Leg(r));
            parts.Add(Foot(r));
        }
        var all = Gfx.UnionOf([.. parts]);
        foreach (var p in parts) p.Dispose();
        return all;
    }

    /// <summary>Both legs and feet as one shape.</summary>
    public static SKPath Legs()
    {
        using var l = Leg(false);
        using var r = Leg(true);
        using var fl = Foot(false);
        using var fr = Foot(true);
        return Gfx.UnionOf(l, r, fl, fr);
    }

    // ---- drawing ----

    private static void SkinPiece(SKCanvas c, SKPath p, float shade = 7, float light = 0)
        => Piece(c, p, Skin, shade, light, line: SkinLine, lineWidth: Line * 0.9f, shadeColour: SkinShade);

    /// <summary>Neck, torso, arms and legs as one outline, so no seam shows where they meet.</summary>
    public static SKPath Trunk()
    {
        var parts = new List<SKPath> { Neck(), Torso() };
        foreach (var r in new[] { false, true })
        {
            parts.Add(Arm(r));
            parts.Add(Leg(r));
        }
        var all = Gfx.UnionOf([.. parts]);
        foreach (var p in parts) p.Dispose();
        return all;
    }

    /// <summary>The bare doll with her plain cream underthings; the face is a part of its own.</summary>
    public static void Draw(SKCanvas c)
    {
        foreach (var r in new[] { false, true })
        {
            using var foot = Foot(r);
            SkinPiece(c, foot, 5);
            float X(float x) => r ? W - x : x;
            foreach (var dx in new[] { 0f, 9f })
                Crease(c, SkinShade, Pt(X(Cx - 38 + dx), SoleY - 14), Pt(X(Cx - 36 + dx), SoleY - 4));
        }
        using var trunk = Trunk();
        SkinPiece(c, trunk, 8);
        foreach (var r in new[] { false, true })
        {
            var f = r ? -1f : 1f;
            float X(float x) => r ? W - x : x;
            // Knees and the inside of the elbows.
            Crease(c, SkinShade, Pt(X(Cx - 34), KneeY + 2), Pt(X(Cx - 27), KneeY + 6), Pt(X(Cx - 20), KneeY + 2));
            using var pit = Curve(Pt(X(Cx - 38), ShoulderY + 38), Pt(X(Cx - 41), ShoulderY + 60));
            Stroke(c, pit, P.Alpha(SkinLine, 0.7f), 2.4f);
            using var hand = Hand(r);
            SkinPiece(c, hand, 4);
            _ = f;
        }
        Underthings(c);
        foreach (var r in new[] { false, true })
        {
            using var ear = Ear(r);
            SkinPiece(c, ear, 4);
            using var inner = Gfx.Oval(r ? W - (Cx - HeadHalf + 4) : Cx - HeadHalf + 4, 302, 6, 12);
            Fill(c, inner, P.Alpha(SkinShade, 0.9f));
        }
        using var head = Head();
        // The chin's shadow on the neck.
        using var neck = Neck();
        using var low = Gfx.Translated(head, 0, 16);
        using var onNeck = And(neck, low);
        Fill(c, onNeck, SkinShade);
        Fill(c, head, Skin);
        c.Save();
        Gfx.Clip(c, head);
        Band(c, head, -8, -9, P.Alpha(SkinShade, 0.8f));
        c.Restore();
        Stroke(c, head, SkinLine, Line * 0.9f);
    }

    private static readonly SKColor Cream = P.Hex("#FFF7EE");

    private static void Underthings(SKCanvas c)
    {
        // A camisole and bloomers, so the doll is dressed whatever she wears.
        using var torso = Torso();
        using var top = new SKPath();
        using var camiArea = Blob(Pt(Cx - 56, 438), Pt(Cx, 446), Pt(Cx + 56, 438), Pt(Cx + 58, 540), Pt(Cx, 548), Pt(Cx - 58, 540));
        using var cami = And(torso, camiArea);
        Piece(c, cami, Cream, 7, 0);
        foreach (var r in new[] { false, true })
        {
            using var strap = Tube([r ? Mirror(Pt(Cx - 34, 442)) : Pt(Cx - 34, 442), r ? Mirror(Pt(Cx - 38, ShoulderY - 4)) : Pt(Cx - 38, ShoulderY - 4)], [3, 3]);
            Piece(c, strap, Cream, 0, 0, lineWidth: 2);
        }
        using var hips = Blob(Pt(Cx - 60, 574), Pt(Cx, 568), Pt(Cx + 60, 574), Pt(Cx + 62, 650), Pt(Cx + 36, 672), Pt(Cx, 652), Pt(Cx - 36, 672), Pt(Cx - 62, 650));
        using var body = Silhouette();
        using var bloomers = And(body, hips);
        Piece(c, bloomers, Cream, 8, 0);
        Crease(c, Cream, Pt(Cx - 50, 660), Pt(Cx - 36, 666), Pt(Cx - 16, 660));
        Crease(c, Cream, Pt(Cx + 50, 660), Pt(Cx + 36, 666), Pt(Cx + 16, 660));
        Gfx.Fill(c, Gfx.Circle(Cx, 452, 5), P.Pink);
    }
}
