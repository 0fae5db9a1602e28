/*
 * Holds a colour as four floats and converts it to and from hex text, one byte per component with
 * alpha last.
 */
using System.Globalization;

namespace Torvela.Platform.Ui;

/// <summary>A colour with components from 0 to 1.</summary>
public readonly record struct Color4(float r, float g, float b, float a = 1f)
{
    public static readonly Color4 White = new(1, 1, 1, 1);
    public static readonly Color4 Black = new(0, 0, 0, 1);
    public static readonly Color4 Clear = new(0, 0, 0, 0);
    public static readonly Color4 Grey = new(0.5f, 0.5f, 0.5f, 1);

    public static Color4 operator *(Color4 x, Color4 y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    public Color4 WithAlpha(float alpha) => this with { a = alpha };

    /// <summary>Reads "RRGGBB", "RRGGBBAA", with or without a leading "#".</summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out Color4 color)
    {
        // Set first, so a failed parse leaves white in the result.
        color = White;
        if (text.Length > 0 && text[0] == '#') text = text[1..];
        if (text.Length != 6 && text.Length != 8) return false;
        if (!uint.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits gain an opaque alpha byte: FF8000 becomes FF8000FF, and both forms unpack
        // alike.
        if (text.Length == 6) v = (v << 8) | 0xFF;
        color = new Color4(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>
    /// Alpha is written only when below 1, so an opaque colour gives six digits.
    /// </summary>
    public string ToHex() => $"{To8(r):X2}{To8(g):X2}{To8(b):X2}{(a < 1 ? To8(a).ToString("X2", CultureInfo.InvariantCulture) : "")}";

    /// <summary>
    /// Clamping keeps each component within two hex digits; 0.5 gives 127.5, which rounds to the
    /// even 128, or 80.
    /// </summary>
    private static int To8(float v) => (int)MathF.Round(Math.Clamp(v, 0, 1) * 255);
}
