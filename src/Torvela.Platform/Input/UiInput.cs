using System.Numerics;
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;

namespace Torvela.Platform.Input;

/// <summary>
/// Turns the host's pointer, wheel and key events into widget events, at the input phase of the
/// frame. Pointer positions come in screen design units (origin top-left, y down, 1280 x 720) and
/// are turned into world units (origin at the centre, y up).
/// </summary>
public sealed class UiInput
{
    public const float DesignWidth = 1280, DesignHeight = 720;

    /// <summary>How far a press may move before it counts as a drag and no longer as a click.</summary>
    public float DragThreshold { get; set; } = 8f;

    private readonly SceneWorld _scene;
    private readonly Queue<InputEvent> _events = new();
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressedThisFrame = new();
    private readonly HashSet<Key> _releasedThisFrame = new();
    private readonly UiDrawOrder.Buffer _order = new();
    private readonly List<IPointerHandler> _handlers = new();

    private GameObject? _pressed;
    private Vector2 _pressPos, _lastPos;
    private bool _dragging;
    private IPointerHandler? _dragTarget;
    private UiScrollView? _pressView;

    /// <summary>The keyboard's focus over the controls of the topmost window.</summary>
    public UiFocus Focus { get; }

    public Vector2 PointerWorld { get; private set; }
    public bool PointerDown { get; private set; }

    /// <summary>The object the pointer is holding down, if any.</summary>
    public GameObject? Pressed => _pressed;

    /// <summary>Raised for every key press after the widgets have had the pointer (Escape, say).</summary>
    public event Action<Key>? KeyPressed;

    /// <summary>
    /// Raised for text the player typed, as the host's keyboard and input method deliver it: whole
    /// characters (a Hangul syllable once it is composed), never the keys that made them.
    /// </summary>
    public event Action<string>? TextTyped;

    /// <summary>Raised for a click on an object that answers clicks, before its handlers run (a click's sound, say).</summary>
    public event Action<GameObject>? Clicked;

    private enum Kind { Down, Move, Up, Wheel, KeyDown, KeyUp, Text }

    private readonly record struct InputEvent(Kind Kind, Vector2 Screen, float Amount, Key Key, string? Text = null);

    public UiInput(SceneWorld scene)
    {
        _scene = scene;
        Focus = new UiFocus(scene, this);
        scene.InputPhase = Process;
    }

    public static Vector2 ScreenToWorld(Vector2 screen) => new(screen.X - DesignWidth / 2, DesignHeight / 2 - screen.Y);
    public static Vector2 WorldToScreen(Vector2 world) => new(world.X + DesignWidth / 2, DesignHeight / 2 - world.Y);

    // ---- what hosts call (any time; handled at the next input phase) ----

    public void PointerPress(Vector2 screen) => _events.Enqueue(new InputEvent(Kind.Down, screen, 0, Key.None));
    public void PointerMove(Vector2 screen) => _events.Enqueue(new InputEvent(Kind.Move, screen, 0, Key.None));
    public void PointerRelease(Vector2 screen) => _events.Enqueue(new InputEvent(Kind.Up, screen, 0, Key.None));

    /// <summary>A wheel turn in notches; positive turns away from the player (scrolls up).</summary>
    public void Wheel(Vector2 screen, float notches) => _events.Enqueue(new InputEvent(Kind.Wheel, screen, notches, Key.None));

    public void KeyDown(Key key) => _events.Enqueue(new InputEvent(Kind.KeyDown, default, 0, key));
    public void KeyUp(Key key) => _events.Enqueue(new InputEvent(Kind.KeyUp, default, 0, key));

    /// <summary>Characters typed; control characters are no text and are dropped.</summary>
    public void Type(string text)
    {
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var r in text.EnumerateRunes())
            if (!System.Text.Rune.IsControl(r)) sb.Append(r.ToString());
        if (sb.Length > 0) _events.Enqueue(new InputEvent(Kind.Text, default, 0, Key.None, sb.ToString()));
    }

    /// <summary>One character typed, by its Unicode code point; one that is no character is dropped.</summary>
    public void Type(int codePoint)
    {
        if (System.Text.Rune.TryCreate(codePoint, out var r)) Type(r.ToString());
    }

    // ---- what the game reads ----

    public bool IsHeld(Key key) => _held.Contains(key);
    public bool WasPressed(Key key) => _pressedThisFrame.Contains(key);
    public bool WasReleased(Key key) => _releasedThisFrame.Contains(key);

    /// <summary>The topmost widget under a world point that takes the pointer, honouring panel order and clipping.</summary>
    public Widget? Pick(Vector2 world)
    {
        UiDrawOrder.Collect(_scene.Roots, _order);
        return PickFrom(_order, world);
    }

    /// <summary>What <see cref="Pick"/> finds, in a draw order already collected.</summary>
    public static Widget? PickFrom(UiDrawOrder.Buffer order, Vector2 world)
    {
        for (var i = order.Entries.Count - 1; i >= 0; i--)
        {
            var e = order.Entries[i];
            if (e.IgnoresPointer || !TakesPointer(e.Widget)) continue;
            if (!e.Widget.ContainsWorldPoint(world)) continue;
            if (order.Clipped(e, world)) continue;
            return e.Widget;
        }
        return null;
    }

    private static bool TakesPointer(Widget w)
    {
        if (w.raycastTarget) return true;
        foreach (var c in w.gameObject.Components) if (c is IPointerHandler) return true;
        return false;
    }

    private void Process()
    {
        _pressedThisFrame.Clear();
        _releasedThisFrame.Clear();
        while (_events.Count > 0)
        {
            var e = _events.Dequeue();
            try { Handle(e); }
            catch (Exception ex) { _scene.Log.Error($"input handler failed: {ex.GetType().Name}: {ex.Message}"); }
        }
    }

    private void Handle(InputEvent e)
    {
        switch (e.Kind)
        {
            case Kind.Down:
                Down(ScreenToWorld(e.Screen));
                break;
            case Kind.Move:
                Move(ScreenToWorld(e.Screen));
                break;
            case Kind.Up:
                Up(ScreenToWorld(e.Screen));
                break;
            case Kind.Wheel:
                WheelAt(ScreenToWorld(e.Screen), e.Amount);
                break;
            case Kind.KeyDown:
                if (_held.Add(e.Key)) { _pressedThisFrame.Add(e.Key); KeyPressed?.Invoke(e.Key); }
                break;
            case Kind.KeyUp:
                if (_held.Remove(e.Key)) _releasedThisFrame.Add(e.Key);
                break;
            case Kind.Text:
                TextTyped?.Invoke(e.Text!);
                break;
        }
    }

    private void Down(Vector2 world)
    {
        PointerWorld = world;
        PointerDown = true;
        _pressPos = _lastPos = world;
        _dragging = false;
        _dragTarget = null;
        var hit = Pick(world);
        _pressed = hit?.gameObject;
        Focus.PointerPressed(_pressed);
        _pressView = ScrollViewAt(world, hit);
        if (_pressed is null) return;
        foreach (var h in HandlersOf(_pressed)) h.OnPointerDown(new PointerEvent(world, Vector2.Zero));
    }

    private void Move(Vector2 world)
    {
        PointerWorld = world;
        if (!PointerDown || (_pressed is null && _pressView is null)) { _lastPos = world; return; }
        var delta = world - _lastPos;
        _lastPos = world;
        if (!_dragging)
        {
            if (Vector2.Distance(world, _pressPos) < DragThreshold) return;
            _dragging = true;
            delta = world - _pressPos;
            var first = new PointerEvent(world, delta);
            _dragTarget = _pressed is null ? null : FindDragTarget(_pressed, first);
            if (_dragTarget is null && _pressView is { } view)
            {
                // Pressed between the widgets of a list (a gap, an empty row): the list takes the drag.
                ((IPointerHandler)view).OnDrag(first);
                _dragTarget = view;
            }
            return;
        }
        _dragTarget?.OnDrag(new PointerEvent(world, delta));
    }

    // The pressed object's own handler takes the drag if it wants it; otherwise the nearest scroll view above.
    private IPointerHandler? FindDragTarget(GameObject pressed, PointerEvent first)
    {
        foreach (var h in HandlersOf(pressed))
            if (h.OnDrag(first)) return h;
        for (var o = pressed.Parent; o is not null; o = o.Parent)
        {
            var view = o.GetComponent<UiScrollView>();
            if (view is null) continue;
            ((IPointerHandler)view).OnDrag(first);
            return view;
        }
        return null;
    }

    private void Up(Vector2 world)
    {
        PointerWorld = world;
        if (!PointerDown) return;
        PointerDown = false;
        var pressed = _pressed;
        var dragged = _dragging;
        _pressed = null;
        _pressView = null;
        _dragging = false;
        if (pressed is null || pressed.IsDestroyed) return;
        var handlers = HandlersOf(pressed).ToArray();
        foreach (var h in handlers) h.OnPointerUp(new PointerEvent(world, Vector2.Zero));
        if (dragged) return;
        if (!pressed.activeInHierarchy || Pick(world)?.gameObject != pressed) return;
        Click(pressed, handlers, world);
    }

    // A pointer's click and a key's press of the focused control do the same.
    internal void Click(GameObject target, IPointerHandler[] handlers, Vector2 world)
    {
        if (handlers.Length > 0) Clicked?.Invoke(target);
        foreach (var h in handlers) h.OnClick(new PointerEvent(world, Vector2.Zero));
    }

    /// <summary>
    /// The topmost scroll view whose window holds the point and is not covered there by
    /// <paramref name="hit"/> (the widget the pointer picked, or none). Reads the draw order that
    /// <see cref="Pick"/> has just collected.
    /// </summary>
    private UiScrollView? ScrollViewAt(Vector2 world, Widget? hit)
    {
        var entries = _order.Entries;
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.Widget == hit) break; // everything further down lies under the picked widget
            for (var c = e.Clip; c >= 0; c = _order.Clips[c].Parent)
            {
                var panel = _order.Clips[c].Panel;
                if (panel.gameObject.GetComponent<UiScrollView>() is not { } view) continue;
                if (!ClipsHold(c, world)) break;
                return view;
            }
        }
        return null;
    }

    // Whether this clip and every clip around it hold the point.
    private bool ClipsHold(int clip, Vector2 world)
    {
        for (var c = clip; c >= 0; c = _order.Clips[c].Parent)
            if (!_order.Clips[c].Panel.ClipContains(world)) return false;
        return true;
    }

    private void WheelAt(Vector2 world, float notches)
    {
        UiScrollView? best = null;
        var hit = Pick(world);
        for (var o = hit?.gameObject; o is not null && best is null; o = o.Parent) best = o.GetComponent<UiScrollView>();
        if (best is null)
        {
            // Over empty parts of a list: the topmost scroll view whose window holds the pointer.
            var bestOrder = int.MinValue;
            foreach (var o in _scene.AllObjects(includeInactive: false))
            {
                var v = o.GetComponent<UiScrollView>();
                if (v is null) continue;
                var p = v.Panel;
                if (p.clipping == Clipping.None || !p.ClipContains(world)) continue;
                var order = p.sortingOrder * 100000 + p.depth;
                if (order >= bestOrder) { bestOrder = order; best = v; }
            }
        }
        best?.Scroll(notches);
    }

    internal List<IPointerHandler> HandlersOf(GameObject obj)
    {
        _handlers.Clear();
        obj.GetComponents(_handlers);
        return _handlers;
    }
}
