using System.Numerics;
using System.Runtime.InteropServices;
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;

namespace Torvela.Platform.Input;

/// <summary>
/// Everything that decides what a collected draw order looks like on screen, kept from one call to
/// the next: which widgets, renderers and clips are shown and in what order, their places, sizes,
/// colours, sprites, texts and pictures (with the picture's version), and the pressed or disabled
/// look of their buttons. A host that finds the look unchanged may show its last frame again instead
/// of drawing every layer. It asks nothing of the code that changes the scene (tweens, frame tasks,
/// the pointer), so no change can slip past it; values are compared exactly, never hashed.
/// </summary>
public sealed class SceneLook
{
    private List<int> _numbers = new(), _lastNumbers = new();
    private List<object?> _things = new(), _lastThings = new();
    private bool _any;

    /// <summary>Records the look of <paramref name="order"/> drawn into a view of that size; true when it differs from the last one recorded.</summary>
    public bool Changed(UiDrawOrder.Buffer order, int viewWidth, int viewHeight)
    {
        (_numbers, _lastNumbers) = (_lastNumbers, _numbers);
        (_things, _lastThings) = (_lastThings, _things);
        _numbers.Clear();
        _things.Clear();
        Record(order, viewWidth, viewHeight);
        var changed = !_any || !Same();
        _any = true;
        return changed;
    }

    private bool Same()
    {
        if (!CollectionsMarshal.AsSpan(_numbers).SequenceEqual(CollectionsMarshal.AsSpan(_lastNumbers))) return false;
        if (_things.Count != _lastThings.Count) return false;
        for (var i = 0; i < _things.Count; i++)
        {
            var a = _things[i];
            var b = _lastThings[i];
            if (ReferenceEquals(a, b)) continue;
            // Texts are often made anew each frame with the same letters.
            if (a is string s && b is string t && string.Equals(s, t, StringComparison.Ordinal)) continue;
            return false;
        }
        return true;
    }

    private void Record(UiDrawOrder.Buffer order, int viewWidth, int viewHeight)
    {
        Int(viewWidth);
        Int(viewHeight);
        Int(order.Clips.Count);
        foreach (var c in order.Clips)
        {
            Thing(c.Panel);
            Int(c.Parent);
            Matrix(c.Panel.transform.WorldMatrix);
            var (x0, y0, x1, y1) = c.Panel.ClipRect;
            Float(x0); Float(y0); Float(x1); Float(y1);
        }
        Int(order.Entries.Count);
        foreach (var e in order.Entries) Widget(e);
        Int(order.Renderers.Count);
        foreach (var e in order.Renderers) Renderer(e);
    }

    private void Widget(in UiDrawOrder.Entry e)
    {
        var w = e.Widget;
        Thing(w);
        Float(e.Alpha);
        Int(e.Clip);
        if (e.Button is { } b) Int((b.isEnabled ? 1 : 0) | (b.isPressed ? 2 : 0) | 4);
        else Int(0);
        Matrix(w.transform.WorldMatrix);
        Float(w.width);
        Float(w.height);
        Float(w.pivot.X);
        Float(w.pivot.Y);
        Colour(w.color);
        switch (w)
        {
            case UiSprite s:
                Thing(s.spriteName);
                Int((int)s.type | (s.fillVertical ? 8 : 0) | (s.flipX ? 16 : 0));
                Float(s.fillAmount);
                Float(s.border);
                break;
            case UiLabel l:
                Thing(l.text);
                Int(l.fontSize);
                Int((int)l.alignment | (int)l.verticalAlignment << 4 | (int)l.overflow << 8
                    | (l.bold ? 1 << 12 : 0) | (l.supportMarkup ? 1 << 13 : 0) | (l.plainText ? 1 << 14 : 0) | (l.outline is null ? 0 : 1 << 15));
                Float(l.lineSpacing);
                if (l.outline is { } o) Colour(o);
                break;
            case UiTexture t:
                Thing(t.mainTexture);
                Int(t.mainTexture?.Version ?? 0);
                Thing(t.textureName);
                break;
        }
    }

    private void Renderer(in UiDrawOrder.RendererEntry e)
    {
        var r = e.Renderer;
        Thing(r);
        Float(e.Alpha);
        Int(e.Clip);
        Int(e.Layer);
        Matrix(r.transform.WorldMatrix);
        Thing(r.sprite);
        Colour(r.color);
        Int(r.flipX ? 1 : 0);
        Thing(e.Cache);
        Int(e.Cache?.version ?? 0);
    }

    private void Int(int v) => _numbers.Add(v);

    // Bits, not values: exact, and a NaN equals itself.
    private void Float(float v) => _numbers.Add(BitConverter.SingleToInt32Bits(v));

    private void Thing(object? o) => _things.Add(o);

    private void Colour(Color4 c)
    {
        Float(c.r); Float(c.g); Float(c.b); Float(c.a);
    }

    private void Matrix(in Matrix3x2 m)
    {
        Float(m.M11); Float(m.M12); Float(m.M21); Float(m.M22); Float(m.M31); Float(m.M32);
    }
}
