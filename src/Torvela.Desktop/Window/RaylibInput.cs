using System.Numerics;
using Raylib_cs;
using Torvela.Platform.Input;

namespace Torvela.Desktop.Window;

/// <summary>
/// Turns the window's mouse, keys and game pad into the game's input: the left button is the
/// touch, the wheel scrolls, and the keys the game listens to are passed on. The first game pad
/// stands in for keys: its d-pad and left stick are the arrows (which walk in town or move the
/// focus), A is Space (it presses, and answers yes) and B is Escape. Typed characters are passed
/// on too, composed by the system's input method, so Hangul arrives as syllables.
/// </summary>
public sealed class RaylibInput(UiInput input)
{
    private static readonly (KeyboardKey from, Key to)[] Keys =
    [
        (KeyboardKey.W, Key.W), (KeyboardKey.A, Key.A), (KeyboardKey.S, Key.S), (KeyboardKey.D, Key.D),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.LeftShift, Key.Shift), (KeyboardKey.RightShift, Key.Shift),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F12, Key.F12),
    ];

    private static readonly (GamepadButton from, Key to)[] PadButtons =
    [
        (GamepadButton.LeftFaceUp, Key.Up), (GamepadButton.LeftFaceDown, Key.Down),
        (GamepadButton.LeftFaceLeft, Key.Left), (GamepadButton.LeftFaceRight, Key.Right),
        (GamepadButton.RightFaceDown, Key.Space), (GamepadButton.RightFaceRight, Key.Escape),
    ];

    // The stick counts as pushed past the first, and as let go again under the second, so that it does not flicker.
    private const float StickOn = 0.5f, StickOff = 0.3f;
    private const int Pad = 0;

    private Vector2 _last = new(float.NaN);
    private readonly bool[] _stick = new bool[4];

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
        if (Raylib.IsGamepadAvailable(Pad)) PollPad();
    }

    private void PollPad()
    {
        foreach (var (from, to) in PadButtons)
        {
            if (Raylib.IsGamepadButtonPressed(Pad, from)) input.KeyDown(to);
            if (Raylib.IsGamepadButtonReleased(Pad, from)) input.KeyUp(to);
        }
        var x = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX);
        var y = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY);
        Stick(0, -y, Key.Up);
        Stick(1, y, Key.Down);
        Stick(2, -x, Key.Left);
        Stick(3, x, Key.Right);
    }

    private void Stick(int i, float push, Key key)
    {
        if (!_stick[i] && push > StickOn) { _stick[i] = true; input.KeyDown(key); }
        else if (_stick[i] && push < StickOff) { _stick[i] = false; input.KeyUp(key); }
    }
}
