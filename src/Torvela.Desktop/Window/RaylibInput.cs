using System.Numerics;
using Raylib_cs;
using Torvela.Platform.Input;

namespace Torvela.Desktop.Window;

/// <summary>
/// Turns the window's mouse and keys into the game's input: the left button is the touch, the
/// wheel scrolls, the keys the game listens to are passed on, and so are the characters typed
/// (composed by the system's input method, so Hangul arrives as syllables).
/// </summary>
public sealed class RaylibInput(UiInput input)
{
    private static readonly (KeyboardKey from, Key to)[] Keys =
    [
        (KeyboardKey.W, Key.W), (KeyboardKey.A, Key.A), (KeyboardKey.S, Key.S), (KeyboardKey.D, Key.D),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F12, Key.F12),
    ];

    private Vector2 _last = new(float.NaN);

    public void Poll(Letterbox box)
    {
        var at = box.ToDesignScreen(Raylib.GetMousePosition());
        if (at != _last)
        {
            input.PointerMove(at);
            _last = at;
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.PointerPress(at);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.PointerRelease(at);
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.Wheel(at, wheel);
        foreach (var (from, to) in Keys)
        {
            if (Raylib.IsKeyPressed(from)) input.KeyDown(to);
            if (Raylib.IsKeyReleased(from)) input.KeyUp(to);
        }
        // Held down, Backspace repeats as a text field's does.
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            input.KeyUp(Key.Backspace);
            input.KeyDown(Key.Backspace);
        }
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) input.Type(c);
    }
}
