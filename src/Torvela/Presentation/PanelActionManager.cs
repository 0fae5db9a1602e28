using Torvela.Core;
using Torvela.Platform.Scene;
using Torvela.Platform.Tweens;
using Torvela.Platform.Ui;

namespace Torvela.Presentation;

/// <summary>
/// Shows a panel at once and hides it with a one-second fade. A window whose root carries one
/// fades when it closes; a show during a fade stops the fade, so the panel stays shown.
/// </summary>
public sealed class PanelActionManager : GameComponent
{
    public const float FadeSeconds = 1f;

    /// <summary>The panel shown and faded (set in the layout).</summary>
    public UiPanel? m_Panel;

    private Tween? m_Fade;

    /// <summary>Whether the panel is on its way out: still drawn, no longer there for the player.</summary>
    public bool IsFading => m_Fade is { IsDone: false };

    public void Show()
    {
        if (m_Panel is null) return;
        m_Fade?.Kill();
        m_Fade = null;
        m_Panel.alpha = 1f;
        m_Panel.ignoresPointer = false;
        m_Panel.gameObject.SetActive(true);
    }

    /// <summary>Fades the panel out; a panel already hidden or fading is left as it is.</summary>
    public void Hide()
    {
        if (m_Panel is null || !m_Panel.gameObject.activeSelf || IsFading) return;
        // Touches go through a panel that is leaving, to whatever it uncovers.
        m_Panel.ignoresPointer = true;
        m_Fade = Scene.Tweens.Value(gameObject, 1f, 0f, FadeSeconds, Ease.QuartInOut, changeAlpha, CloseEnd);
    }

    public void changeAlpha(float newAlpha)
    {
        if (m_Panel is not null) m_Panel.alpha = newAlpha;
    }

    public void CloseEnd()
    {
        m_Fade = null;
        if (m_Panel is null) return;
        m_Panel.gameObject.SetActive(false);
        m_Panel.ignoresPointer = false;
    }

    /// <summary>Shows <paramref name="obj"/>: through its fader when it has one, else at once.</summary>
    public static void ShowPanel(GameObject? obj)
    {
        if (obj?.GetComponent<PanelActionManager>() is { } fader) fader.Show();
        else obj?.SetActive(true);
    }

    /// <summary>Hides <paramref name="obj"/>: faded when it has a fader, else at once.</summary>
    public static void HidePanel(GameObject? obj)
    {
        if (obj?.GetComponent<PanelActionManager>() is { } fader) fader.Hide();
        else obj?.SetActive(false);
    }

    /// <summary>Whether <paramref name="obj"/> is, or lies under, a panel that is fading out.</summary>
    public static bool IsFadingOut(GameObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (o.GetComponent<PanelActionManager>() is { IsFading: true }) return true;
        return false;
    }
}
