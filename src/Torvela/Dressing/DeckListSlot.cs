/*
 * Shows one saved outfit in a list row; a click on load or delete only records the choice on the
 * deck list window and queues a message box, whose callback then does the work there.
 */
using System.Globalization;
using Torvela.Core;
using Torvela.Platform.Ui;

namespace Torvela.Dressing;

/// <summary>One saved outfit in the list: its own small dressed character, its id, load and delete.</summary>
public sealed class DeckListSlot : PoolSlot
{
    public CharSlot? m_CharSlot;
    public UiLabel? m_IndexLabel;
    public DeckInfo? m_DeckInfo;

    public void SetData(DeckInfo deck)
    {
        m_DeckInfo = deck;
        m_CharSlot?.SetCostume(deck);
        if (m_IndexLabel is not null) m_IndexLabel.text = string.Format(CultureInfo.InvariantCulture, "{0}", deck.m_id);
    }

    public void ClickLoadBtn()
    {
        if (m_DeckInfo is null) return;
        // Set before the message is queued, because LoadDeck takes no argument and reads the
        // outfit from this field.
        Main.m_DeckListWindow.m_LoadDeckInfo = m_DeckInfo;
        Main.m_MessageBoxManager.Add_Message(GameMessageType.LoadDeck, ErrorList.GetErrorText(100), -1, Main.m_DeckListWindow.LoadDeck);
    }

    public void ClickDeleteBtn()
    {
        if (m_DeckInfo is null) return;
        Main.m_DeckListWindow.m_DeleteDeckID = m_DeckInfo.m_id;
        Main.m_MessageBoxManager.Add_Message(GameMessageType.DeleteDeck, ErrorList.GetErrorText(101), -1, Main.m_DeckListWindow.DeleteDeck);
    }
}
