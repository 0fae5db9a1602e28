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
                case 2: SetPrice("Alb"); break;
                case 3: SetPrice("1st"); break;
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
        {
            var worn = room.m_CurDeckInfo.m_CostumeIndex[category.m_Index] == item.index;
            m_CheckObj?.SetActive(worn);
            if (worn && room.m_LastClickItemSlot[category.m_Index] is null) room.m_LastClickItemSlot[category.m_Index] = this;
        }
    }

    private void SetPrice(string text)
    {
        if (m_BuyPriceLabel is not null) m_BuyPriceLabel.text = text;
    }

    public void ClickBtn()
    {
        var room = Main.m_SelectCharWindow;
        if (m_pITM is null || !room.m_isVisible) return;
        room.ClickItem(m_pITM);
        if (room.m_pCurCAT is { } category) room.m_LastClickItemSlot[category.m_Index] = this;
        SetData(m_pITM);
    }

    /// <summary>Shows or hides the check mark (whether the item is worn).</summary>
    public void ShowCheck(bool worn) => m_CheckObj?.SetActive(worn);
}
