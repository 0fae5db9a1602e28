using Torvela.Core;
using Torvela.Platform.Tweens;
using Torvela.Platform.Ui;

namespace Torvela.Presentation;

/// <summary>
/// Shows a panel at once and hides it with a one-second fade. Bound to controls in the layout;
/// a show during a fade does not stop it, so the fade still ends with the panel hidden.
/// </summary>
public sealed class PanelActionManager : GameComponent
{
    public const float FadeSeconds = 1f;

    /// <summary>The panel shown and faded (set in the layout).</summary>
    public UiPanel? m_Panel;

    public void Show()
    {
        if (m_Panel is null) return;
        m_Panel.alpha = 1f;
        m_Panel.gameObject.SetActive(true);
    }

    public void Hide() => Scene.Tweens.Value(gameObject, 1f, 0f, FadeSeconds, Ease.QuartInOut, changeAlpha, CloseEnd);

    public void changeAlpha(float newAlpha)
    {
        if (m_Panel is not null) m_Panel.alpha = newAlpha;
    }

    public void CloseEnd() => m_Panel?.gameObject.SetActive(false);
}
