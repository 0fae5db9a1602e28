using System.Globalization;
using Torvela.Core;
using Torvela.Data;
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;

namespace Torvela.Dressing;

/// <summary>
/// One item in a list: its icon, the price area with the jewel or advert marker (or the job or
/// contest mark) while it is not owned, its points, and a check mark while it is worn.
/// </summary>
public sealed class ItemListSlot : PoolSlot
{
    /// <summary>The price area of an item that only a part-time job hands out.</summary>
    public static readonly string[] JobRewardMark = ["알바 보상", "Job reward"];

    /// <summary>The price area of an item that only the contest hands out: each of a round's top three receives it.</summary>
    public static readonly string[] ContestPrizeMark = ["1~3등 상품", "Top 3 prize"];

    public UiSprite? m_ItemImageSprite;
    public GameObject? m_PriceRoot;
    public UiLabel? m_BuyPriceLabel;
    public ItemTable? m_pITM;
    public UiLabel? m_PointLabel;
    public GameObject? m_AdsRoot;
    public GameObject? m_RubyRoot;
    public GameObject? m_CheckObj;

    public void SetData(ItemTable item)
    {
        m_pITM = item;
        if (m_ItemImageSprite is not null) m_ItemImageSprite.spriteName = item.IconFileName;
        m_PriceRoot?.SetActive(false);
        m_AdsRoot?.SetActive(false);
        m_RubyRoot?.SetActive(false);
        if (item.m_BuyType > 0 && item.m_isBuy == 0)
        {
            m_PriceRoot?.SetActive(true);
            switch (item.m_BuyType)
            {
                case 1:
                    m_RubyRoot?.SetActive(true);
                    SetPrice(string.Format(CultureInfo.InvariantCulture, "{0}", item.m_isPrice));
                    break;
                case 2: SetPrice(TwoLanguages.Pick(JobRewardMark)); break;
                case 3: SetPrice(TwoLanguages.Pick(ContestPrizeMark)); break;
                case 4:
                    // A pooled slot would otherwise keep the last item's price beside the advert mark.
                    m_AdsRoot?.SetActive(true);
                    SetPrice("");
                    break;
            }
        }
        if (m_PointLabel is not null) m_PointLabel.text = string.Format(CultureInfo.InvariantCulture, "{0}", item.m_iPoint);

        var room = Main.m_SelectCharWindow;
        if (room is not null && room.m_isVisible && room.m_pCurCAT is { } category)
            ShowCheckFor(item, room.m_CurDeckInfo, category, room.m_LastClickItemSlot);
        var store = Main.m_TownStoreWindow;
        if (store is not null && store.m_isVisible && store.m_pCurCAT is { } storeCategory)
            ShowCheckFor(item, store.m_CurDeckInfo, storeCategory, store.m_LastClickItemSlot);
    }

    // The check mark against one window's outfit and selected category.
    private void ShowCheckFor(ItemTable item, DeckInfo outfit, CategoryTable category, ItemListSlot?[] lastClicked)
    {
        var worn = outfit.m_CostumeIndex[category.m_Index] == item.index;
        m_CheckObj?.SetActive(worn);
        if (worn && lastClicked[category.m_Index] is null) lastClicked[category.m_Index] = this;
    }

    private void SetPrice(string text)
    {
        if (m_BuyPriceLabel is not null) m_BuyPriceLabel.text = text;
    }

    public void ClickBtn()
    {
        if (m_pITM is not { } item) return;
        var room = Main.m_SelectCharWindow;
        var store = Main.m_TownStoreWindow;
        var taken = false;
        if (room.m_isVisible)
        {
            room.ClickItem(item);
            if (room.m_pCurCAT is { } category) room.m_LastClickItemSlot[category.m_Index] = this;
            taken = true;
        }
        if (store is not null && store.m_isVisible)
        {
            store.ClickItem(item);
            if (store.m_pCurCAT is { } category) store.m_LastClickItemSlot[category.m_Index] = this;
            taken = true;
        }
        if (taken) SetData(item);
    }

    /// <summary>Shows or hides the check mark (whether the item is worn).</summary>
    public void ShowCheck(bool worn) => m_CheckObj?.SetActive(worn);

    /// <summary>Sets the check mark of every shown slot of a list: on for the item <paramref name="worn"/> alone.</summary>
    public static void ShowWorn(SlotList<ItemListSlot> list, int worn)
    {
        foreach (var slot in list.m_SlotList)
            if (slot.m_isUse && slot.m_pITM is { } shown) slot.ShowCheck(shown.index == worn);
    }
}
