using System.Numerics;
using Torvela.Platform.Scene;

namespace Torvela.Platform.Ui;

/// <summary>
/// Something drawn in a rectangle: the base of labels, sprites and textures. The rectangle is
/// <see cref="width"/> by <see cref="height"/> design units around the object's position, placed
/// by <see cref="pivot"/> (0.5, 0.5 is centred). Widgets draw in their panel by <see cref="depth"/>.
/// </summary>
public abstract class Widget : Component
{
    public float width { get; set; } = 100;
    public float height { get; set; } = 100;
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    public Color4 color { get; set; } = Color4.White;
    public int depth { get; set; }

    /// <summary>Catches the pointer even without an interactive component (a modal's backdrop, say).</summary>
    public bool raycastTarget { get; set; }

    public float alpha
    {
        get => color.a;
        set => color = color.WithAlpha(value);
    }

    /// <summary>The rectangle in local units: left, bottom, right, top.</summary>
    public (float x0, float y0, float x1, float y1) LocalRect
    {
        get
        {
            var x0 = -pivot.X * width;
            var y0 = -pivot.Y * height;
            return (x0, y0, x0 + width, y0 + height);
        }
    }

    /// <summary>The centre of the rectangle in world units.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            var (x0, y0, x1, y1) = LocalRect;
            return transform.TransformPoint(new Vector2((x0 + x1) / 2, (y0 + y1) / 2));
        }
    }

    /// <summary>Corners in world units: bottom-left, top-left, top-right, bottom-right.</summary>
    public void WorldCorners(Span<Vector2> corners)
    {
        var (x0, y0, x1, y1) = LocalRect;
        var m = transform.WorldMatrix;
        corners[0] = Vector2.Transform(new Vector2(x0, y0), m);
        corners[1] = Vector2.Transform(new Vector2(x0, y1), m);
        corners[2] = Vector2.Transform(new Vector2(x1, y1), m);
        corners[3] = Vector2.Transform(new Vector2(x1, y0), m);
    }

    public bool ContainsWorldPoint(Vector2 world)
    {
        var p = transform.InverseTransformPoint(world);
        var (x0, y0, x1, y1) = LocalRect;
        return p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1;
    }

    /// <summary>The nearest panel at or above this widget, or null.</summary>
    public UiPanel? Panel => gameObject.GetComponentInParent<UiPanel>();
}
