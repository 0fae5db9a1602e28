using Torvela.Core;

namespace Torvela.Dressing;

// The dressing room's help and options buttons.
public sealed partial class SelectCharWindow
{
    public void ClickHelpBtn() => Main.m_TutorialWindow.OpenWindow();

    public void ClickOptionBtn() => Main.m_PauseWindow.OpenWindow();
}
