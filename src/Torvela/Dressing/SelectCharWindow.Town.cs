using Torvela.Core;

namespace Torvela.Dressing;

// The dressing room's way into the town.
public sealed partial class SelectCharWindow
{
    public void ClickTown()
    {
        CloseWindow();
        Main.m_TownWindow.OpenWindow();
    }
}
