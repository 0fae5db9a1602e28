using Torvela.Platform.Scene;
using Torvela.Platform.Ui;

namespace Torvela.Core;

/// <summary>
/// What Escape does: it answers the message on screen, else closes the topmost window open over
/// the screen, and only with none open asks whether to quit.
/// </summary>
public sealed class EscapeKey
{
    // In tree order, which breaks ties of draw order as the screen does.
    private readonly List<GameWindow> m_Windows;

    public EscapeKey(GameObject root) => m_Windows = root.GetComponentsInChildren<GameWindow>(includeInactive: true);

    public void Press()
    {
        var box = Main.m_MessageBoxManager;
        if (box.AnswerKey(Platform.Input.Key.Escape)) return;
        if (Topmost() is { } window)
        {
            window.CloseOnEscape();
            return;
        }
        box.MsgAddExitGame();
    }

    /// <summary>The open window that stands on top, or null when only the screens are shown.</summary>
    public GameWindow? Topmost()
    {
        GameWindow? top = null;
        (int, int) topOrder = default;
        foreach (var window in m_Windows)
        {
            if (!window.ClosesOnEscape || !window.m_isVisible || window.m_MainPanel is not { activeInHierarchy: true } panel) continue;
            var order = panel.GetComponent<UiPanel>() is { } p ? (p.sortingOrder, p.depth) : (0, 0);
            if (top is null || order.CompareTo(topOrder) >= 0)
            {
                top = window;
                topOrder = order;
            }
        }
        return top;
    }
}
