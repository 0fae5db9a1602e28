/*
 * Draws a small sitting animal at a fixed spot on the canvas, chosen by a PetKind and coloured
 * from a Colorway. Pet returns one layer whose callback runs DrawPet. The kinds share one body,
 * paws, head and eyes, and branches on the kind add or recolour parts around them. The sequence
 * runs from back to front: tail, body, paws, ears, head, markings, face and finally a bow, so
 * moving a step changes what hides what.
 */
using SkiaSharp;
using Torvela.ArtGen.Content;
using static Torvela.ArtGen.Character.Ink;
using static Torvela.ArtGen.Character.Body;
using P = Torvela.ArtGen.Palette;

namespace Torvela.ArtGen.Character;

/// <summary>
/// A kind that no branch mentions still draws as a plain animal with main-coloured paws, a nose and
/// a mouth, but without ears or tail.
/// </summary>
public enum PetKind { Kitten, Puppy, Bunny, Hamster, Chick, Fox, Penguin, Panda, BearCub, Dragon }

public sealed record PetStyle(PetKind Kind);

/// <summary>Pets, sitting by the right foot (order 86).</summary>
public static class Pets
{
    public static IReadOnlyList<Layer> Pet(PetStyle s, Colorway w) => [new("main", Order.Pet, c => DrawPet(c, s, w))];

    public static void DrawPet(SKCanvas c, PetStyle s, Colorway w)
    {
        // x is the centre line and ground the base line; body heights are measured up from ground.
        // Head parts use hy, the head's centre height, which is 990 - 108 = 882.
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
                // The last width decides the shape: the kitten's tail narrows to 12, while the
                // fox's swells to 22.
                using var tail = Strand([Pt(x + 30, ground - 20), Pt(x + 64, ground - 60), Pt(x + 56, ground - 110)], [16, 18, s.Kind == PetKind.Fox ? 22 : 12]);
                Piece(c, tail, main, 5, 3);
                if (s.Kind == PetKind.Fox)
                {
                    // Strand ends in a flat cut where its width is not zero. A circle of radius 11
                    // matches half of 22 and rounds that end off.
                    using var tip = Gfx.Circle(x + 56, ground - 112, 11);
                    Piece(c, tip, P.White, 0, 0, lineWidth: 2);
                }
                break;
            }
            case PetKind.Puppy:
            {
                // With just two spine points the curve becomes a straight line, narrowing from 12
                // to 6.
                using var tail = Strand([Pt(x + 30, ground - 30), Pt(x + 50, ground - 56)], [12, 6]);
                Piece(c, tail, main, 3, 2);
                break;
            }
            case PetKind.Dragon:
            {
                using var tail = Strand([Pt(x + 24, ground - 16), Pt(x + 66, ground - 20), Pt(x + 80, ground - 44)], [22, 14, 0]);
                Piece(c, tail, main, 5, 3);
                // The wing's inner corner at ground - 80 falls within the head's oval, so the head
                // hides it later and the wing seems to come from behind.
                using var wing = Gfx.Polygon(Pt(x + 14, ground - 80), Pt(x + 64, ground - 120), Pt(x + 56, ground - 70));
                Piece(c, wing, w.Accent, 3, 2, lineWidth: 2.4f);
                break;
            }
        }
        // The penguin's body is taller, reaching ground - 108 instead of ground - 80. Both shapes
        // touch the ground line, and both run up under the head so that no gap shows at the neck.
        using var body = s.Kind == PetKind.Penguin ? Gfx.Oval(x, ground - 54, 40, 54) : Gfx.Oval(x, ground - 40, 38, 40);
        Piece(c, body, main, 8, 4);
        using var tummy = s.Kind == PetKind.Penguin ? Gfx.Oval(x, ground - 46, 28, 42) : Gfx.Oval(x, ground - 34, 22, 26);
        Fill(c, tummy, belly);
        foreach (var dx in new[] { -18f, 18f })
        {
            using var paw = Gfx.Oval(x + dx, ground - 6, 13, 9);
            // Chick and penguin feet are orange and panda paws dark whatever the colorway; other
            // kinds use the main colour. The paws reach 3 below the ground line.
            Piece(c, paw, s.Kind is PetKind.Chick or PetKind.Penguin ? P.Hex("#FFB347") : s.Kind == PetKind.Panda ? P.Hex("#3A3440") : main, 2, 0, lineWidth: 2.2f);
        }
        // Ears behind the head.
        switch (s.Kind)
        {
            // f is the side, -1 for left and 1 for right, and multiplies x offsets so that one set
            // of points gives both ears: f * 40 puts the outer corners at 378 and 458.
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
            // Puppy ears hang in front of the head, so they are drawn after it, further down.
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
                    // Horns keep the palette's lemon instead of following the colorway.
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
        // The mask has to come after the head and before the eyes and nose, or it would paint over
        // them.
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
        // Patches share their centres with the eyes below and are larger, so a dark rim stays
        // visible around each eye.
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
            // On a panda the eye and glint colours swap, since a dark eye would disappear into the
            // dark patch.
            Fill(c, eye, s.Kind == PetKind.Panda ? P.White : P.Hex("#2E2433"));
            // The -2 is not multiplied by f, so both glints sit to the upper left of their eyes,
            // at x 399 and 433, as if lit from one side.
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
                // The tuft starts just inside the top of the head and is an open curve, so it is
                // stroked and not filled.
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
        // The bow is shared by the kinds and sits on one side, so it is not mirrored. Coming last
        // keeps it above the ears and head.
        Tops.Bow(c, x + 26, hy - 30, 0.24f, w.Accent);
    }
}
