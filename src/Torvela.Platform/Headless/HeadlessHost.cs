using System.Numerics;
using Torvela.Platform.Input;
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;

namespace Torvela.Platform.Headless;

/// <summary>
/// Drives a scene without a window on a clock the caller controls: each frame adds exactly one
/// frame's time at the target frame rate, so runs are as fast as the machine allows and repeat
/// exactly. Pointer and key input go through the same routing as in the window.
/// </summary>
public sealed class HeadlessHost
{
    private readonly DateTime _start;

    public SceneWorld Scene { get; }
    public UiInput Input { get; }

    public HeadlessHost(SceneWorld scene)
    {
        Scene = scene;
        Input = scene.TryService<UiInput>() ?? new UiInput(scene);
        scene.SetService(Input);
        _start = scene.Clock.Now;
    }

    public float FrameSeconds => 1f / Math.Max(1, Scene.Clock.targetFrameRate);

    /// <summary>Runs one frame.</summary>
    public void Frame()
    {
        var dt = FrameSeconds;
        Scene.Step(dt, _start + TimeSpan.FromSeconds(Scene.Clock.time + dt));
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Frame();
    }

    /// <summary>Runs as many frames as fit in <paramref name="seconds"/> of game time.</summary>
    public void Seconds(double seconds) => Frames((int)Math.Ceiling(seconds * Scene.Clock.targetFrameRate - 1e-6));

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 30)
    {
        var limit = (int)Math.Ceiling(maxSeconds * Scene.Clock.targetFrameRate);
        for (var i = 0; i < limit; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Presses and releases at a screen point (design units, top-left origin), a frame each.</summary>
    public void Tap(Vector2 screen)
    {
        Input.PointerMove(screen);
        Input.PointerPress(screen);
        Frame();
        Input.PointerRelease(screen);
        Frame();
    }

    /// <summary>Taps the centre of a widget, through the same hit testing as a real pointer.</summary>
    public void Tap(Widget widget) => Tap(UiInput.WorldToScreen(widget.WorldCenter));

    /// <summary>Presses at one point, moves to another over <paramref name="seconds"/>, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, double seconds)
    {
        var steps = Math.Max(1, (int)Math.Ceiling(seconds * Scene.Clock.targetFrameRate));
        Input.PointerMove(from);
        Input.PointerPress(from);
        Frame();
        for (var i = 1; i <= steps; i++)
        {
            Input.PointerMove(Vector2.Lerp(from, to, (float)i / steps));
            Frame();
        }
        Input.PointerRelease(to);
        Frame();
    }

    public void Wheel(Vector2 screen, float notches)
    {
        Input.Wheel(screen, notches);
        Frame();
    }

    /// <summary>Presses a key for one frame.</summary>
    public void Press(Key key)
    {
        Input.KeyDown(key);
        Frame();
        Input.KeyUp(key);
        Frame();
    }

    /// <summary>Types text, as a keyboard with an input method delivers it, in one frame.</summary>
    public void Type(string text)
    {
        Input.Type(text);
        Frame();
    }

    /// <summary>Holds a key down for <paramref name="seconds"/>.</summary>
    public void Hold(Key key, double seconds)
    {
        Input.KeyDown(key);
        Seconds(seconds);
        Input.KeyUp(key);
        Frame();
    }
}
