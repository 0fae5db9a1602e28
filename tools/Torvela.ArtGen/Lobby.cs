using SkiaSharp;
using static Torvela.ArtGen.Gfx;
using P = Torvela.ArtGen.Palette;

namespace Torvela.ArtGen;

/// <summary>
/// What the town's walkers need: the soft shadow a character stands on, and the name plate above its
/// head.
/// </summary>
public static class Lobby
{
    public static IEnumerable<Sprite> Sprites()
    {
        yield return new Sprite("lobby_shadow", 160, 48, FootShadow);
        yield return new Sprite("lobby_nameplate", 200, 44, NamePlate, new Slice(20, 20, 20, 20));
    }

    private static void FootShadow(SKCanvas c)
    {
        using var o = Oval(80, 24, 72, 18);
        FillRadial(c, o, new SKPoint(80, 24), 72, P.Alpha(P.Night, 0.34f), P.Alpha(P.Night, 0));
    }

    private static void NamePlate(SKCanvas c)
    {
        using var plate = RoundRect(new SKRect(3, 3, 197, 41), 19);
        Fill(c, plate, P.Alpha(P.White, 0.92f));
        Stroke(c, plate, P.Alpha(P.Pink, 0.85f), 2.5f);
    }
}
