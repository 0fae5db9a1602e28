using System.Numerics;

namespace Torvela.Platform.Ui;

/// <summary>A progress bar the player drags: pressing or dragging on its widget sets the value at the pointer.</summary>
public sealed class UiSlider : UiProgressBar, IPointerHandler
{
    /// <summary>The knob, placed along the bar at the value.</summary>
    public Scene.GameObject? thumb { get; set; }

    void IPointerHandler.OnPointerDown(PointerEvent e) => SetFromPointer(e.Position);

    bool IPointerHandler.OnDrag(PointerEvent e)
    {
        SetFromPointer(e.Position);
        return true;
    }

    private void SetFromPointer(Vector2 world)
    {
        var area = gameObject.GetComponent<Widget>() ?? (Widget?)foreground;
        if (area is null) return;
        var local = area.transform.InverseTransformPoint(world);
        var (x0, y0, x1, y1) = area.LocalRect;
        value = vertical ? (local.Y - y0) / Math.Max(1e-3f, y1 - y0) : (local.X - x0) / Math.Max(1e-3f, x1 - x0);
    }

    protected override void Apply()
    {
        base.Apply();
        if (thumb is null) return;
        var area = gameObject.GetComponent<Widget>();
        if (area is null) return;
        var (x0, y0, x1, y1) = area.LocalRect;
        var p = thumb.transform.localPosition;
        thumb.transform.localPosition = vertical
            ? p with { Y = y0 + (y1 - y0) * value }
            : p with { X = x0 + (x1 - x0) * value };
    }
}
