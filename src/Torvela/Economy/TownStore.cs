using Torvela.Core;
using Torvela.Data;
using Torvela.Platform.Ui;

namespace Torvela.Economy;

/// <summary>A store building in the town: its name on its sign, and a touch that opens the store.</summary>
public sealed class TownStore : GameComponent
{
    /// <summary>The key of the store this building leads to; set per building in the layout.</summary>
    public int m_StoreIndex;
    public UiLabel? m_StoreNameLabel;
    public UiSprite? m_StoreImage;
    public StoreTable? m_pSTO;

    protected override void Start()
    {
        m_pSTO = Main.m_GameTableManager.Find_STO_Table(m_StoreIndex);
        if (m_pSTO is null)
        {
            Scene.Log.Error($"town building '{gameObject.Name}' names no store {m_StoreIndex}");
            return;
        }
        ShowName();
    }

    /// <summary>The store's name on the sign, in the player's language.</summary>
    public void ShowName()
    {
        if (m_pSTO is not null && m_StoreNameLabel is not null) m_StoreNameLabel.text = TwoLanguages.Pick(m_pSTO.m_StoreName);
    }

    public void ClickStore()
    {
        if (m_pSTO is null) return;
        Main.m_TownWindow.CloseWindow();
        Main.m_TownStoreWindow.OpenWindow(m_pSTO.m_Index);
    }
}
