using SkiaSharp;

namespace Torvela.ArtGen;

/// <summary>The game's colours, and the two tones every shape gets: one shadow, one highlight.</summary>
public static class Palette
{
    public static readonly SKColor Ink = Hex("#3A2E4A");
    public static readonly SKColor Paper = Hex("#FFF6EC");
    public static readonly SKColor Pink = Hex("#FF7EB6");
    public static readonly SKColor Violet = Hex("#B79CFF");
    public static readonly SKColor Mint = Hex("#7ED9C3");
    public static readonly SKColor Jewel = Hex("#35D0FF");
    public static readonly SKColor Warning = Hex("#FF6B6B");
    public static readonly SKColor White = Hex("#FFFFFF");

    // Supporting colours for scenes and markers, chosen to sit beside the main five.
    public static readonly SKColor Lemon = Hex("#FFE27A");
    public static readonly SKColor Gold = Hex("#FFC94D");
    public static readonly SKColor Peach = Hex("#FFB38A");
    public static readonly SKColor Coral = Hex("#FF8F8F");
    public static readonly SKColor Sky = Hex("#A9DDFF");
    public static readonly SKColor Lilac = Hex("#E7DDFF");
    public static readonly SKColor Blush = Hex("#FFD6E7");
    public static readonly SKColor Leaf = Hex("#8FD694");
    public static readonly SKColor Wood = Hex("#E7B98A");
    public static readonly SKColor Skin = Hex("#FFE3D3");
    public static readonly SKColor Night = Hex("#4B3F78");
    public static readonly SKColor Cream = Hex("#FFF1D6");

    public static SKColor Hex(string hex)
    {
        if (!SKColor.TryParse(hex, out var c)) throw new ArgumentException($"not a colour: {hex}", nameof(hex));
        return c;
    }

    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        static byte L(byte x, byte y, float t) => (byte)Math.Clamp(MathF.Round(x + (y - x) * t), 0, 255);
        return new SKColor(L(a.Red, b.Red, t), L(a.Green, b.Green, t), L(a.Blue, b.Blue, t), L(a.Alpha, b.Alpha, t));
    }

    /// <summary>The one shadow tone of a colour: a step towards ink.</summary>
    public static SKColor Shade(SKColor c) => Mix(c, Ink, 0.22f).WithAlpha(c.Alpha);

    /// <summary>The one highlight of a colour: a step towards white.</summary>
    public static SKColor Light(SKColor c) => Mix(c, White, 0.5f).WithAlpha(c.Alpha);

    public static SKColor Alpha(SKColor c, float a) => c.WithAlpha((byte)Math.Clamp(MathF.Round(a * 255), 0, 255));

    /// <summary>The disabled look: half the saturation, 60 % opacity.</summary>
    public static SKColor Disabled(SKColor c)
    {
        c.ToHsv(out var h, out var s, out var v);
        return SKColor.FromHsv(h, s * 0.5f, v, (byte)Math.Round(c.Alpha * 0.6));
    }
}
