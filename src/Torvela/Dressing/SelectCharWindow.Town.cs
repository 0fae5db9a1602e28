using Torvela.Core;

namespace Torvela.Dressing;

// The dressing room's way into the town.
public sealed partial class SelectCharWindow
{
    public void ClickTown()
    {
        CloseWindow();
        // Players who come in together stand apart; back from a store, the player stays put.
        Main.m_LobbyCharManager.PlaceAtEntry();
        Main.m_TownWindow.OpenWindow();
    }
}
