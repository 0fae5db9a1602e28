using System.Numerics;
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;

namespace Torvela.Platform.Input;

/// <summary>
/// The keyboard's focus: one control (an enabled button, a toggle, or a control that takes keys)
/// among those the pointer could reach inside <see cref="Scope"/>. Tab and Shift+Tab step through
/// them in reading order, the arrows move to the nearest one that way, Enter and Space press the
/// focused one as a click would. A press of the pointer takes the focus away. Controls in a scroll
/// view count while scrolled out of sight, and the view scrolls to show the one that gets the focus.
/// </summary>
public sealed class UiFocus
{
    /// <summary>Room kept between a focused control in a scroll view and the edge of its window, for the ring.</summary>
    public const float ScrollMargin = 12f;

    private readonly SceneWorld _scene;
    private readonly UiInput _input;
    private readonly UiDrawOrder.Buffer _order = new();
    private readonly List<Widget> _candidates = new();
    private readonly HashSet<GameObject> _seen = new();
    private readonly List<Place> _rows = new();
    private readonly List<IKeyHandler> _keyHandlers = new();
    private readonly HashSet<UiScrollView> _openViews = new();
    private readonly List<Widget> _inViews = new();
    private Widget? _focused, _lost;
    private bool _keyboard;

    internal UiFocus(SceneWorld scene, UiInput input)
    {
        _scene = scene;
        _input = input;
    }

    /// <summary>The root whose controls take the focus (the topmost window), or null for all that is shown.</summary>
    public Func<GameObject?>? Scope { get; set; }

    /// <summary>
    /// Whether the arrows belong to the controls before any has the focus; where they walk instead,
    /// Tab or Enter enters the controls and Escape leaves them.
    /// </summary>
    public Func<bool>? ArrowsMoveFocus { get; set; }

    /// <summary>The focused control's widget, or null.</summary>
    public Widget? Focused => _focused is { IsDestroyed: false, gameObject.activeInHierarchy: true } w ? w : null;

    private bool ArrowsOwned => ArrowsMoveFocus?.Invoke() ?? true;

    /// <summary>
    /// A key the focus uses first: the focused control's own keys, Tab, and the arrows, Enter,
    /// Space (and, where the arrows walk, Escape) while a control has the focus. True when used.
    /// </summary>
    public bool TakeKey(Key key)
    {
        var focused = Refresh();
        if (focused is not null && OwnKey(focused, key)) return true;
        switch (key)
        {
            case Key.Tab:
                _keyboard = true;
                Step(_input.IsHeld(Key.Shift) ? -1 : 1);
                return true;
            case Key.Up or Key.Down or Key.Left or Key.Right when focused is not null:
                Move(Direction(key));
                return true;
            case Key.Enter or Key.Space when focused is not null:
                Press(focused);
                return true;
            case Key.Escape when focused is not null && !ArrowsOwned:
                Set(null);
                _keyboard = false;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// A key that nothing else used: an arrow, or where the arrows walk Enter or Space, puts the
    /// focus on the first control. True when it did.
    /// </summary>
    public bool Start(Key key)
    {
        if (Refresh() is not null) return false;
        var starts = key is Key.Up or Key.Down or Key.Left or Key.Right ? ArrowsOwned
            : key is Key.Enter or Key.Space && !ArrowsOwned;
        if (!starts) return false;
        _keyboard = true;
        Step(1);
        return Focused is not null;
    }

    /// <summary>
    /// Drops a focus that its control lost (hidden, covered, out of the scope); once the player has
    /// moved the focus by keys, a new topmost window (a message, say) takes it on its first control.
    /// Returns the focused widget.
    /// </summary>
    public Widget? Refresh()
    {
        if (_focused is null && !_keyboard) return null;
        Collect();
        if (_focused is not null && !_candidates.Contains(_focused)) (_lost, _focused) = (_focused, null);
        // Back where it was once the control shows again (after a loading panel, say).
        if (_focused is null && _lost is not null && _candidates.Contains(_lost)) Set(_lost);
        else if (_focused is null && _keyboard && ArrowsOwned && _candidates.Count > 0) Set(_candidates[0]);
        return _focused;
    }

    /// <summary>Puts the focus on <paramref name="widget"/>'s control (null takes it away), scrolling it into view.</summary>
    public void Set(Widget? widget)
    {
        _focused = widget;
        _lost = null;
        if (widget is not null) ScrollIntoView(widget);
    }

    /// <summary>The controls that can take the focus now, in reading order (top to bottom, then left to right).</summary>
    public IReadOnlyList<Widget> Candidates()
    {
        Collect();
        return _candidates;
    }

    internal void PointerPressed(GameObject? pressed)
    {
        _keyboard = false;
        _focused = _lost = null;
        if (pressed is null) return;
        _keyHandlers.Clear();
        pressed.GetComponents(_keyHandlers);
        if (_keyHandlers.Count > 0) _focused = pressed.GetComponent<Widget>();
    }

    private bool OwnKey(Widget focused, Key key)
    {
        _keyHandlers.Clear();
        focused.gameObject.GetComponents(_keyHandlers);
        foreach (var h in _keyHandlers)
            if (h.OnKey(key)) return true;
        return false;
    }

    private void Step(int by)
    {
        Collect();
        if (_candidates.Count == 0) { Set(null); return; }
        var at = _focused is null ? -1 : _candidates.IndexOf(_focused);
        var next = at < 0 ? (by > 0 ? 0 : _candidates.Count - 1) : ((at + by) % _candidates.Count + _candidates.Count) % _candidates.Count;
        Set(_candidates[next]);
    }

    private static Vector2 Direction(Key key) => key switch
    {
        Key.Up => new Vector2(0, 1),
        Key.Down => new Vector2(0, -1),
        Key.Left => new Vector2(-1, 0),
        _ => new Vector2(1, 0),
    };

    // The nearest control whose centre lies that way, a sideways step counting double.
    private void Move(Vector2 dir)
    {
        if (_focused is null) return;
        Collect();
        var from = _focused.WorldCenter;
        Widget? best = null;
        var bestScore = float.MaxValue;
        foreach (var w in _candidates)
        {
            if (w == _focused) continue;
            var d = w.WorldCenter - from;
            var along = Vector2.Dot(d, dir);
            if (along < 1f) continue;
            var score = along + 2f * MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            if (score < bestScore) { bestScore = score; best = w; }
        }
        if (best is not null) Set(best);
    }

    private void Press(Widget focused)
    {
        var target = focused.gameObject;
        var handlers = _input.HandlersOf(target).ToArray();
        _input.Click(target, handlers, focused.WorldCenter);
    }

    private void Collect()
    {
        _candidates.Clear();
        _seen.Clear();
        _openViews.Clear();
        _inViews.Clear();
        UiDrawOrder.Collect(_scene.Roots, _order);
        var scope = Scope?.Invoke();
        if (scope is { activeInHierarchy: false }) return;
        foreach (var e in _order.Entries)
        {
            var o = e.Widget.gameObject;
            if (e.IgnoresPointer || !_seen.Add(o) || !TakesFocus(o)) continue;
            if (scope is not null && !Within(o, scope)) continue;
            var view = ScrollViewOf(e.Widget);
            if (Pickable(e.Widget))
            {
                _candidates.Add(e.Widget);
                if (view is not null) _openViews.Add(view);
            }
            else if (view is not null) _inViews.Add(e.Widget);
        }
        // Scrolled out of sight, a control counts when the pointer reaches others of its view.
        foreach (var w in _inViews)
            if (_openViews.Contains(ScrollViewOf(w)!) && Clipped(w, w.WorldCenter)) _candidates.Add(w);
        ReadingOrder();
    }

    private static bool TakesFocus(GameObject o)
        => o.GetComponent<UiButton>() is { isEnabled: true } || o.GetComponent<UiToggle>() is not null || o.GetComponent<IKeyHandler>() is not null;

    // Where the pointer finds it, at its centre.
    private bool Pickable(Widget w)
    {
        var at = w.WorldCenter;
        return OnScreen(at) && UiInput.PickFrom(_order, at)?.gameObject == w.gameObject;
    }

    // Whether a clipping panel around the widget hides this point of it.
    private static bool Clipped(Widget w, Vector2 world)
    {
        for (var o = w.gameObject; o is not null; o = o.Parent)
            if (o.GetComponent<UiPanel>() is { } p && !p.ClipContains(world)) return true;
        return false;
    }

    /// <summary>Whether a world point lies on the design screen, where a pointer can be.</summary>
    public static bool OnScreen(Vector2 world)
        => MathF.Abs(world.X) <= UiInput.DesignWidth / 2 && MathF.Abs(world.Y) <= UiInput.DesignHeight / 2;

    private static bool Within(GameObject o, GameObject root)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    private static UiScrollView? ScrollViewOf(Widget w)
    {
        for (var o = w.gameObject.Parent; o is not null; o = o.Parent)
            if (o.GetComponent<UiScrollView>() is { } v && v.Panel.clipping == Clipping.Clip) return v;
        return null;
    }

    // Rows from the top, left to right in a row: a control joins the row of the first one in it when
    // their places are within half that one's height. A scroll view's controls keep together at the
    // place of its window's top row, in their own reading order, so that scrolling never reorders them.
    private void ReadingOrder()
    {
        _rows.Clear();
        foreach (var w in _candidates)
        {
            var view = ScrollViewOf(w);
            _rows.Add(new Place(w, view, view is null ? w.WorldCenter : WindowTop(view), view is null ? WorldHeight(w) : RowHeight, w.WorldCenter));
        }
        _rows.Sort((a, b) => b.At.Y.CompareTo(a.At.Y));
        var start = 0;
        for (var i = 1; i <= _rows.Count; i++)
        {
            if (i < _rows.Count && MathF.Abs(_rows[i].At.Y - _rows[start].At.Y) <= _rows[start].Height / 2) continue;
            _rows.Sort(start, i - start, InRow);
            start = i;
        }
        _candidates.Clear();
        foreach (var p in _rows) _candidates.Add(p.Widget);
    }

    // A nominal row for a scroll view's place: its controls come in where its top row stands.
    private const float RowHeight = 80f;

    private readonly record struct Place(Widget Widget, UiScrollView? View, Vector2 At, float Height, Vector2 Own);

    private static readonly Comparer<Place> InRow = Comparer<Place>.Create((a, b) =>
    {
        if (a.View is not null && a.View == b.View)
        {
            var dy = b.Own.Y.CompareTo(a.Own.Y);
            return MathF.Abs(a.Own.Y - b.Own.Y) > WorldHeight(a.Widget) / 2 ? dy : a.Own.X.CompareTo(b.Own.X);
        }
        var dx = a.At.X.CompareTo(b.At.X);
        return dx != 0 ? dx : a.Own.X.CompareTo(b.Own.X);
    });

    private static Vector2 WindowTop(UiScrollView view)
    {
        var panel = view.Panel;
        var (x0, _, x1, y1) = panel.ClipRect;
        return panel.transform.TransformPoint(new Vector2((x0 + x1) / 2, y1 - RowHeight / 2));
    }

    /// <summary>The widget's bounding box in world units: left, bottom, right, top.</summary>
    public static (float x0, float y0, float x1, float y1) WorldBox(Widget w)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        w.WorldCorners(corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            x0 = MathF.Min(x0, c.X); y0 = MathF.Min(y0, c.Y);
            x1 = MathF.Max(x1, c.X); y1 = MathF.Max(y1, c.Y);
        }
        return (x0, y0, x1, y1);
    }

    private static float WorldHeight(Widget w)
    {
        var (_, y0, _, y1) = WorldBox(w);
        return y1 - y0;
    }

    private static void ScrollIntoView(Widget w)
    {
        if (ScrollViewOf(w) is not { } view) return;
        var panel = view.Panel;
        Span<Vector2> corners = stackalloc Vector2[4];
        w.WorldCorners(corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            var p = panel.transform.InverseTransformPoint(c);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        var (cx0, cy0, cx1, cy1) = panel.ClipRect;
        // The window moves over the content by the opposite of what the content moves.
        var shift = new Vector2(Need(x0 - ScrollMargin, x1 + ScrollMargin, cx0, cx1), Need(y0 - ScrollMargin, y1 + ScrollMargin, cy0, cy1));
        if (shift == Vector2.Zero) return;
        view.MoveRelative(-shift * (view.transform.parent?.lossyScale ?? Vector2.One));
        view.RestrictWithinBounds();
    }

    // How far a window [c0, c1] must move to hold [a0, a1]; the start wins when it cannot hold both.
    private static float Need(float a0, float a1, float c0, float c1)
    {
        if (a1 > c1 && a0 > c0) return MathF.Min(a1 - c1, a0 - c0);
        if (a0 < c0) return a0 - c0;
        return 0;
    }
}
