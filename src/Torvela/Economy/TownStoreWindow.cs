using System.Globalization;
using Torvela.Core;
using Torvela.Data;
using Torvela.Dressing;
using Torvela.Platform.Ui;

namespace Torvela.Economy;

/// <summary>
/// One town store: a preview of the player's character in the dressing room's outfit, the store's
/// categories as tabs and its items of the chosen tab as a list. Trying an item on dresses the
/// preview and the dressing room's outfit together; buying goes through the dressing room's purchase.
/// </summary>
public sealed class TownStoreWindow : GameWindow
{
    public const int MainPanelID = 2800, CharSlotID = 2813, BackBtnID = 2814, BgSpriteID = 2815, TitleLabelID = 2816, RubyLabelID = 2817;

    /// <summary>The tab list redraws a little after the item list, which is built after it.</summary>
    public const float TabRefreshDelay = 0.2f;

    public CharSlot? m_CharSlot;
    public StoreTable? m_pSTO;
    public CategoryTable? m_pCurCAT;
    public readonly DeckInfo m_CurDeckInfo = new();

    /// <summary>The tabs (horizontal) and the items (vertical), each with its pool and refresh timer.</summary>
    public readonly SlotList<ItemTabSlot> m_List = new(vertical: false);
    public readonly SlotList<ItemListSlot> m_List2 = new(vertical: true);

    public int[] m_iDefaultIndex = (int[])SelectCharWindow.DefaultCostume.Clone();
    public UiSprite? m_StoreBg;
    public readonly ItemListSlot?[] m_LastClickItemSlot = new ItemListSlot?[DeckInfo.SlotCount];
    public UiLabel? m_TitleLabel;
    public UiLabel? m_RubyLabel;

    protected override int MainPanelId => MainPanelID;

    protected override void BindWidgets()
    {
        m_List.Bind(2801, 2802, 2803);
        m_List2.Bind(2810, 2811, 2812);
        m_CharSlot = UI_IDManager.FindInID<CharSlot>(CharSlotID);
        UI_IDManager.SetButtonEvent(BackBtnID, gameObject, nameof(ClickTown));
        m_StoreBg = UI_IDManager.FindInID<UiSprite>(BgSpriteID);
        m_TitleLabel = UI_IDManager.FindInID<UiLabel>(TitleLabelID);
        m_RubyLabel = UI_IDManager.FindInID<UiLabel>(RubyLabelID);
    }

    /// <summary>Opens the store with this key, dressed like the dressing room. A key that names no store opens nothing.</summary>
    public void OpenWindow(int storeIndex)
    {
        var store = Main.m_GameTableManager.Find_STO_Table(storeIndex);
        if (store is null)
        {
            Scene.Log.Error($"no town store {storeIndex}");
            return;
        }
        base.OpenWindow();
        m_pSTO = store;
        if (m_StoreBg is not null) m_StoreBg.spriteName = string.Format(CultureInfo.InvariantCulture, "shopbg{0}", store.m_Index);
        if (m_TitleLabel is not null) m_TitleLabel.text = TwoLanguages.Pick(store.m_StoreName);
        UpdateItemTabList();
        // The first key, even when its tab is hidden: the store then opens on items no tab names.
        m_pCurCAT = store.m_ShowCategory.Length > 0 ? Main.m_GameTableManager.Find_CAT_Table(store.m_ShowCategory[0]) : null;
        ShowSelectedTab();
        UpdateItemList();
        var outfit = new DeckInfo();
        Array.Copy(Main.m_SelectCharWindow.m_CurDeckInfo.m_CostumeIndex, outfit.m_CostumeIndex, DeckInfo.SlotCount);
        SetChar(outfit);
    }

    public override void CloseOnEscape() => ClickTown();

    /// <summary>Back to the town.</summary>
    public void ClickTown()
    {
        CloseWindow();
        Main.m_TownWindow.OpenWindow();
    }

    /// <summary>Dresses the preview in the set from scratch; its empty slots take the default costume.</summary>
    public void SetChar(DeckInfo deck)
    {
        deck.CopyOver(m_CurDeckInfo, m_iDefaultIndex);
        m_CharSlot?.SetCostume(m_CurDeckInfo);
        RefreshItemChecks(); // the list was filled before the preview was dressed
    }

    public void ClickItemTab(CategoryTable category)
    {
        m_pCurCAT = category;
        ShowSelectedTab();
        UpdateItemList();
    }

    private void ShowSelectedTab()
    {
        foreach (var tab in m_List.m_SlotList) tab.ShowSelected(tab.m_isUse ? m_pCurCAT : null);
    }

    public void UpdateItemTabList()
    {
        m_List.ClearList();
        foreach (var tab in m_List.m_SlotList) tab.ShowSelected(null);
        if (m_pSTO is { } store)
        {
            var tables = Main.m_GameTableManager;
            foreach (var key in store.m_ShowCategory)
            {
                var category = tables.Find_CAT_Table(key);
                if (category is null || category.m_isShow == 0) continue;
                m_List.GetEmptySlot()?.SetData(category);
            }
        }
        m_List.Rebuilt(delay: TabRefreshDelay);
    }

    public void UpdateItemList()
    {
        m_List2.ClearList();
        if (m_pSTO is { } store && m_pCurCAT is { } category)
        {
            foreach (var item in Main.m_GameTableManager.m_ITM)
            {
                if (item is null || item.m_isShow == 0) continue;
                if (item.m_iSTOIndex != store.m_Index || item.Category != category.m_CategoryIndex) continue;
                var slot = m_List2.GetEmptySlot();
                if (slot is null) continue;
                item.m_pItemListSlot = slot; // a purchase reply redraws the slot
                slot.SetData(item);
            }
        }
        m_List2.Rebuilt();
    }

    /// <summary>
    /// A touch on an item: an item not owned yet is refused, offered for jewels or shown through an
    /// advert; an owned one goes on the current tab's slot, or comes off to the default when it is
    /// worn. The dressing room's outfit and its file follow.
    /// </summary>
    public void ClickItem(ItemTable item)
    {
        if (m_pCurCAT is null) return;
        if (item.m_isBuy == 0 && !Main.m_SelectCharWindow.MayWearUnowned(item)) return;
        var slot = m_pCurCAT.m_Index;
        var costume = m_CurDeckInfo.m_CostumeIndex;
        costume[slot] = costume[slot] == item.index ? m_iDefaultIndex[slot] : item.index;
        m_CharSlot?.UpdateCharCostume(m_CurDeckInfo);
        RefreshItemChecks(); // after the preview: the dress rule may have emptied slot 5
        var room = Main.m_SelectCharWindow;
        room.m_CurDeckInfo.m_CostumeIndex[slot] = costume[slot];
        room.SaveCurCostumeState();
    }

    /// <summary>Puts <paramref name="index"/> in costume slot <paramref name="slot"/> of the preview alone.</summary>
    public void WearIn(int slot, int index)
    {
        m_CurDeckInfo.m_CostumeIndex[slot] = index;
        m_CharSlot?.UpdateCharCostume(m_CurDeckInfo);
        RefreshItemChecks();
    }

    /// <summary>Sets every shown item's check mark to whether the preview wears it.</summary>
    public void RefreshItemChecks()
    {
        if (m_pCurCAT is not { } category) return;
        ItemListSlot.ShowWorn(m_List2, m_CurDeckInfo.m_CostumeIndex[category.m_Index]);
    }

    protected override void Update()
    {
        var dt = Scene.Clock.deltaTime;
        m_List.Update(dt);
        m_List2.Update(dt);
    }
}
