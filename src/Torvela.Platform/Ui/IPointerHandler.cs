using System.Numerics;

namespace Torvela.Platform.Ui;

/// <summary>A pointer event in world design units.</summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 Delta);

/// <summary>
/// A component that takes the pointer. The router picks the topmost widget under the pointer and
/// calls these on the handlers of that widget's object.
/// </summary>
public interface IPointerHandler
{
    void OnPointerDown(PointerEvent e) { }
    void OnPointerUp(PointerEvent e) { }

    /// <summary>Press and release on the same object without a drag.</summary>
    void OnClick(PointerEvent e) { }

    /// <summary>Return true to take the drag; otherwise it goes to the scroll view above, if any.</summary>
    bool OnDrag(PointerEvent e) => false;
}
