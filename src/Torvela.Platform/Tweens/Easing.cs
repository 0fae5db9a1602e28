/*
 * Bends linear progress into the curve a tween asks for; Tween.Advance scales its From-to-To
 * distance by the result, and each curve runs from 0 to 1.
 */
namespace Torvela.Platform.Tweens;

public enum Ease
{
    Linear,
    QuadIn,
    QuadOut,
    QuadInOut,
    CubicInOut,
    QuartIn,
    QuartOut,
    QuartInOut,
    SineInOut,
    BackOut,
}

public static class Easing
{
    /// <summary>Maps linear progress t in [0, 1] to eased progress.</summary>
    public static float Apply(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.QuadIn: return t * t;
            case Ease.QuadOut: return 1 - (1 - t) * (1 - t);
            // Both halves give 0.5 at t = 0.5, so the value does not jump where they meet.
            case Ease.QuadInOut: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.CubicInOut: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.QuartIn: return t * t * t * t;
            case Ease.QuartOut: return 1 - MathF.Pow(1 - t, 4);
            case Ease.QuartInOut: return t < 0.5f ? 8 * t * t * t * t : 1 - MathF.Pow(-2 * t + 2, 4) / 2;
            case Ease.SineInOut: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Ease.BackOut:
                // Overshoots before settling: t = 0.5 gives about 1.088, so a tween from 0 to 100
                // passes 108 on its way.
                const float c1 = 1.70158f, c3 = c1 + 1;
                return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2);
            default: return t;
        }
    }
}
