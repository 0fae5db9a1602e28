using Torvela.Platform.Scene;

namespace Torvela.Core;

/// <summary>
/// A window of the game: binds its widgets by UI ID once in <see cref="InitGUI"/>, and is shown and
/// hidden (never destroyed) through its root object <see cref="m_MainPanel"/>.
/// </summary>
public abstract class GameWindow : GameComponent
{
    public bool m_InitGUI;
    public bool m_isVisible;
    public GameObject? m_MainPanel;

    /// <summary>The UI ID of the window's root object.</summary>
    protected abstract int MainPanelId { get; }

    public void InitGUI()
    {
        if (m_InitGUI) return;
        m_InitGUI = true;
        m_MainPanel = UI_IDManager.FindObject(MainPanelId);
        BindWidgets();
    }

    /// <summary>Looks up and keeps the window's widgets; runs once, from <see cref="InitGUI"/>.</summary>
    protected virtual void BindWidgets() { }

    /// <summary>Whether the window opens over a screen, so that Escape closes it; the screens themselves say no.</summary>
    public virtual bool ClosesOnEscape => true;

    /// <summary>What Escape does to the window when it is the topmost: what its close control does.</summary>
    public virtual void CloseOnEscape() => CloseWindow();

    /// <summary>A key other than Escape, while the window is the topmost and no message is up; true when it was used.</summary>
    public virtual bool PressKey(Platform.Input.Key key) => false;

    /// <summary>The player chose another language while the window is open: its labels read in it at once.</summary>
    public virtual void ShowLanguage() { }

    // A root that carries a fader (in the layout) fades out when closed.
    public virtual void OpenWindow()
    {
        Presentation.PanelActionManager.ShowPanel(m_MainPanel);
        m_isVisible = true;
    }

    public virtual void CloseWindow()
    {
        Presentation.PanelActionManager.HidePanel(m_MainPanel);
        m_isVisible = false;
    }
}
