using System.Numerics;

namespace Torvela.Platform.Ui;

public enum ScrollMovement
{
    Horizontal,
    Vertical,
    Unrestricted,
}

/// <summary>
/// Scrolls the widgets under its object inside the clip region of the panel on the same object.
/// Scrolling moves the object and shifts the panel's clip offset the other way, so the visible
/// window stays put while the content moves. The content is kept within its bounds.
/// </summary>
public sealed class UiScrollView : Scene.Component, IPointerHandler
{
    private readonly List<Widget> _widgets = new();
    private bool _updatingBars;

    public ScrollMovement movement { get; set; } = ScrollMovement.Vertical;
    public UiScrollBar? horizontalScrollBar { get; set; }
    public UiScrollBar? verticalScrollBar { get; set; }

    /// <summary>Design units scrolled per wheel notch.</summary>
    public float scrollWheelFactor { get; set; } = 60f;

    public UiPanel Panel => gameObject.GetComponent<UiPanel>() ?? throw new InvalidOperationException($"scroll view '{gameObject.Name}' needs a panel on its object");

    protected internal override void Awake()
    {
        if (horizontalScrollBar is not null) horizontalScrollBar.Changed += _ => OnBarChanged();
        if (verticalScrollBar is not null) verticalScrollBar.Changed += _ => OnBarChanged();
    }

    protected internal override void Start() => UpdateScrollbars();

    /// <summary>Bounds of the shown widgets under the view, in the view's own units: left, bottom, right, top.</summary>
    public (float x0, float y0, float x1, float y1)? ContentBounds()
    {
        _widgets.Clear();
        foreach (var o in gameObject.SelfAndDescendants(includeInactive: false))
        {
            if (o == gameObject) continue;
            o.GetComponents(_widgets);
        }
        if (_widgets.Count == 0) return null;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var w in _widgets)
        {
            w.WorldCorners(corners);
            foreach (var c in corners)
            {
                var p = transform.InverseTransformPoint(c);
                x0 = Math.Min(x0, p.X); y0 = Math.Min(y0, p.Y);
                x1 = Math.Max(x1, p.X); y1 = Math.Max(y1, p.Y);
            }
        }
        return (x0, y0, x1, y1);
    }

    /// <summary>Moves the content by <paramref name="delta"/> design units (world), limited to the movement axes.</summary>
    public void MoveRelative(Vector2 delta)
    {
        if (movement == ScrollMovement.Horizontal) delta.Y = 0;
        if (movement == ScrollMovement.Vertical) delta.X = 0;
        if (delta == Vector2.Zero) return;
        var scale = transform.parent?.lossyScale ?? Vector2.One;
        var local = new Vector2(delta.X / Math.Max(1e-6f, scale.X), delta.Y / Math.Max(1e-6f, scale.Y));
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.X + local.X, p.Y + local.Y, p.Z);
        Panel.clipOffset -= local;
    }

    /// <summary>Scrolls by a drag, then keeps the content in its bounds.</summary>
    public void Drag(Vector2 delta)
    {
        MoveRelative(delta);
        RestrictWithinBounds();
    }

    /// <summary>A wheel turn: positive scrolls toward the start (up or left).</summary>
    public void Scroll(float notches)
    {
        var d = notches * scrollWheelFactor;
        Drag(movement == ScrollMovement.Horizontal ? new Vector2(d, 0) : new Vector2(0, -d));
    }

    /// <summary>Pulls the content back so that it covers the clip region as far as it can.</summary>
    public void RestrictWithinBounds()
    {
        var shift = Overshoot();
        if (shift != Vector2.Zero) MoveRelative(shift * (transform.parent?.lossyScale ?? Vector2.One));
        UpdateScrollbars();
    }

    // How far (in local units) the content must move to sit within the clip region.
    private Vector2 Overshoot()
    {
        var b = ContentBounds();
        if (b is null) return Vector2.Zero;
        var (cx0, cy0, cx1, cy1) = Panel.ClipRect;
        var (bx0, by0, bx1, by1) = b.Value;
        float dx = 0, dy = 0;
        if (movement != ScrollMovement.Vertical)
        {
            if (bx1 - bx0 <= cx1 - cx0) dx = cx0 - bx0;          // shorter than the view: align left
            else if (bx0 > cx0) dx = cx0 - bx0;
            else if (bx1 < cx1) dx = cx1 - bx1;
        }
        if (movement != ScrollMovement.Horizontal)
        {
            if (by1 - by0 <= cy1 - cy0) dy = cy1 - by1;          // shorter than the view: align top
            else if (by1 < cy1) dy = cy1 - by1;
            else if (by0 > cy0) dy = cy0 - by0;
        }
        return new Vector2(dx, dy);
    }

    /// <summary>Scroll position from 0 (start: top or left) to 1 (end), per axis.</summary>
    public Vector2 ScrollPosition
    {
        get
        {
            var b = ContentBounds();
            if (b is null) return Vector2.Zero;
            var (cx0, cy0, cx1, cy1) = Panel.ClipRect;
            var (bx0, by0, bx1, by1) = b.Value;
            var spanX = (bx1 - bx0) - (cx1 - cx0);
            var spanY = (by1 - by0) - (cy1 - cy0);
            return new Vector2(spanX > 0 ? Math.Clamp((cx0 - bx0) / spanX, 0, 1) : 0, spanY > 0 ? Math.Clamp((by1 - cy1) / spanY, 0, 1) : 0);
        }
    }

    /// <summary>Scrolls so that the content stands at <paramref name="position"/> (0 start, 1 end) on each moving axis.</summary>
    public void SetScrollPosition(Vector2 position)
    {
        var b = ContentBounds();
        if (b is null) return;
        var (cx0, cy0, cx1, cy1) = Panel.ClipRect;
        var (bx0, by0, bx1, by1) = b.Value;
        var spanX = Math.Max(0, (bx1 - bx0) - (cx1 - cx0));
        var spanY = Math.Max(0, (by1 - by0) - (cy1 - cy0));
        var wantX0 = cx0 - Math.Clamp(position.X, 0, 1) * spanX;   // where the content's left should be
        var wantY1 = cy1 + Math.Clamp(position.Y, 0, 1) * spanY;   // where its top should be
        var dx = movement == ScrollMovement.Vertical ? 0 : wantX0 - bx0;
        var dy = movement == ScrollMovement.Horizontal ? 0 : wantY1 - by1;
        MoveRelative(new Vector2(dx, dy) * (transform.parent?.lossyScale ?? Vector2.One));
        UpdateScrollbars();
    }

    /// <summary>Back to the start: top (or left).</summary>
    public void ResetPosition() => SetScrollPosition(Vector2.Zero);

    public void UpdateScrollbars()
    {
        var b = ContentBounds();
        if (b is null) return;
        var (cx0, cy0, cx1, cy1) = Panel.ClipRect;
        var (bx0, by0, bx1, by1) = b.Value;
        var pos = ScrollPosition;
        _updatingBars = true;
        try
        {
            if (horizontalScrollBar is not null)
            {
                horizontalScrollBar.barSize = (cx1 - cx0) / Math.Max(cx1 - cx0, bx1 - bx0);
                horizontalScrollBar.value = pos.X;
            }
            if (verticalScrollBar is not null)
            {
                verticalScrollBar.barSize = (cy1 - cy0) / Math.Max(cy1 - cy0, by1 - by0);
                verticalScrollBar.value = pos.Y;
            }
        }
        finally { _updatingBars = false; }
    }

    private void OnBarChanged()
    {
        if (_updatingBars) return;
        var pos = ScrollPosition;
        SetScrollPosition(new Vector2(horizontalScrollBar?.value ?? pos.X, verticalScrollBar?.value ?? pos.Y));
    }

    bool IPointerHandler.OnDrag(PointerEvent e)
    {
        Drag(e.Delta);
        return true;
    }
}
