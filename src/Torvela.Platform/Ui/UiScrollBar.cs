using System.Numerics;

namespace Torvela.Platform.Ui;

/// <summary>
/// The bar beside a scroll view: <see cref="value"/> is the scroll position (0 at the start) and
/// <see cref="barSize"/> the share of the content that is shown. Dragging it scrolls the view.
/// </summary>
public sealed class UiScrollBar : UiProgressBar, IPointerHandler
{
    private float _barSize = 1f;

    public float barSize
    {
        get => _barSize;
        set { _barSize = Math.Clamp(value, 0f, 1f); Apply(); }
    }

    void IPointerHandler.OnPointerDown(PointerEvent e) => SetFromPointer(e.Position);

    bool IPointerHandler.OnDrag(PointerEvent e)
    {
        SetFromPointer(e.Position);
        return true;
    }

    private void SetFromPointer(Vector2 world)
    {
        var area = gameObject.GetComponent<Widget>();
        if (area is null) return;
        var local = area.transform.InverseTransformPoint(world);
        var (x0, y0, x1, y1) = area.LocalRect;
        // Vertical bars run from the top down, as their content does.
        value = vertical ? (y1 - local.Y) / Math.Max(1e-3f, y1 - y0) : (local.X - x0) / Math.Max(1e-3f, x1 - x0);
    }

    protected override void Apply()
    {
        // The foreground is the thumb: sized by the bar size, placed by the value.
        if (foreground is null) return;
        var area = gameObject.GetComponent<Widget>();
        if (area is null) return;
        var (x0, y0, x1, y1) = area.LocalRect;
        var p = foreground.transform.localPosition;
        if (vertical)
        {
            var len = (y1 - y0) * _barSize;
            foreground.height = len;
            foreground.transform.localPosition = p with { Y = y1 - len / 2 - (y1 - y0 - len) * value };
        }
        else
        {
            var len = (x1 - x0) * _barSize;
            foreground.width = len;
            foreground.transform.localPosition = p with { X = x0 + len / 2 + (x1 - x0 - len) * value };
        }
    }
}
