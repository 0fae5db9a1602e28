namespace Torvela.Platform.Input;

/// <summary>The keys the game listens to; hosts map their own key codes onto these.</summary>
public enum Key
{
    None,
    W, A, S, D,
    Up, Down, Left, Right,
    Escape, Enter, Space, Backspace, Tab,
    /// <summary>Held with Tab, steps the focus backwards.</summary>
    Shift,
    F1, F2, F12,
}
