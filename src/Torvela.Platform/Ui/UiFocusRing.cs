using Torvela.Platform.Input;
using Torvela.Platform.Scene;

namespace Torvela.Platform.Ui;

/// <summary>
/// Draws the keyboard's focus: its <see cref="ring"/> (a sliced sprite, on an object under this one)
/// stands around the focused control, <see cref="padding"/> units out on every side, after the
/// frame's updates have moved things. Put it on a root object whose panel sorts above every window.
/// </summary>
public sealed class UiFocusRing : Component
{
    public UiSprite? ring { get; set; }
    public float padding { get; set; } = 10f;

    protected internal override void LateUpdate()
    {
        if (ring is null || Scene.TryService<UiInput>() is not { } input) return;
        var focused = input.Focus.Refresh();
        ring.gameObject.SetActive(focused is not null);
        if (focused is null) return;
        var (x0, y0, x1, y1) = UiFocus.WorldBox(focused);
        var at = transform.InverseTransformPoint(new System.Numerics.Vector2((x0 + x1) / 2, (y0 + y1) / 2));
        ring.transform.localPosition = new System.Numerics.Vector3(at.X, at.Y, 0);
        ring.width = x1 - x0 + 2 * padding;
        ring.height = y1 - y0 + 2 * padding;
    }
}
