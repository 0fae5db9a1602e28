using System.Numerics;
using Torvela.Platform.Input;

namespace Torvela.Desktop.Window;

/// <summary>
/// Fits the 1280 x 720 design screen into a window of any size, keeping its shape: the rest of the
/// window is bars. Maps world units to window pixels and window pixels back to design units.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, int WindowWidth, int WindowHeight)
{
    public static Letterbox For(int windowWidth, int windowHeight)
    {
        var scale = MathF.Min(windowWidth / UiInput.DesignWidth, windowHeight / UiInput.DesignHeight);
        if (scale <= 0 || !float.IsFinite(scale)) scale = 1;
        return new Letterbox(scale,
            (windowWidth - UiInput.DesignWidth * scale) / 2,
            (windowHeight - UiInput.DesignHeight * scale) / 2,
            windowWidth, windowHeight);
    }

    /// <summary>World units (centre origin, y up) to window pixels (top-left origin, y down).</summary>
    public Vector2 ToWindow(Vector2 world)
        => new(OffsetX + (world.X + UiInput.DesignWidth / 2) * Scale, OffsetY + (UiInput.DesignHeight / 2 - world.Y) * Scale);

    /// <summary>Window pixels to screen design units (top-left origin), as the input router takes them.</summary>
    public Vector2 ToDesignScreen(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    /// <summary>The design screen's area in window pixels.</summary>
    public (int x, int y, int w, int h) Viewport
        => ((int)MathF.Round(OffsetX), (int)MathF.Round(OffsetY), (int)MathF.Round(UiInput.DesignWidth * Scale), (int)MathF.Round(UiInput.DesignHeight * Scale));
}
