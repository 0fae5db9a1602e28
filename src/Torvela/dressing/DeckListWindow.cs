using Torvela.Core;

namespace Torvela.Dressing;

/// <summary>The saved outfits (follows with the dressing room).</summary>
public sealed class DeckListWindow : GameWindow
{
    protected override int MainPanelId => 1300;

    public void LoadDeck() { }

    public void DeleteDeck() { }
}
