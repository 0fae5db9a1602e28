using System.Numerics;
using Torvela.Platform.Scene;

namespace Torvela.Platform.Ui;

public enum Clipping
{
    None,
    Clip,
}

/// <summary>
/// Groups the widgets under it. Panels draw in order of <see cref="sortingOrder"/>, then
/// <see cref="depth"/>; sprite renderers share the sorting-order scale. <see cref="alpha"/>
/// multiplies down the tree. With clipping, nothing under the panel shows (or takes the pointer)
/// outside the clip region, which is <see cref="clipCenter"/> + <see cref="clipOffset"/> and
/// <see cref="clipSize"/> in the panel's own units.
/// </summary>
public sealed class UiPanel : Component
{
    public int depth { get; set; }
    public int sortingOrder { get; set; }
    public float alpha { get; set; } = 1f;

    /// <summary>Nothing under the panel takes the pointer: it still draws, as while it fades away.</summary>
    public bool ignoresPointer { get; set; }
    public Clipping clipping { get; set; }
    public Vector2 clipCenter { get; set; }
    public Vector2 clipSize { get; set; } = new(100, 100);
    public Vector2 clipOffset { get; set; }

    /// <summary>The clip region in panel units: left, bottom, right, top.</summary>
    public (float x0, float y0, float x1, float y1) ClipRect
    {
        get
        {
            var c = clipCenter + clipOffset;
            return (c.X - clipSize.X / 2, c.Y - clipSize.Y / 2, c.X + clipSize.X / 2, c.Y + clipSize.Y / 2);
        }
    }

    /// <summary>Whether a world point is inside the clip region (always, without clipping).</summary>
    public bool ClipContains(Vector2 world)
    {
        if (clipping == Clipping.None) return true;
        var p = transform.InverseTransformPoint(world);
        var (x0, y0, x1, y1) = ClipRect;
        return p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1;
    }

    /// <summary>The panel's alpha times every panel's alpha above it.</summary>
    public float FinalAlpha
    {
        get
        {
            var a = alpha;
            for (var o = gameObject.Parent; o is not null; o = o.Parent)
            {
                var p = o.GetComponent<UiPanel>();
                if (p is not null) a *= p.alpha;
            }
            return a;
        }
    }

    /// <summary>The nearest panel above this one, or null.</summary>
    public UiPanel? ParentPanel => gameObject.Parent?.GetComponentInParent<UiPanel>();
}
