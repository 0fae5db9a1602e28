using Torvela.Core;
using Torvela.Data;
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;

namespace Torvela.Dressing;

/// <summary>A sub-category tab (a colour or style family of the selected category).</summary>
public sealed class ItemSubTabSlot : PoolSlot
{
    public UiSprite? m_ItemImageBackSprite;
    public UiSprite? m_ItemImageFrontSprite;
    public SubCategoryTable? m_pSCA;

    /// <summary>Shown on the tab of the selected family; a look only.</summary>
    public GameObject? m_SelectedMark;

    public void SetData(SubCategoryTable subCategory)
    {
        m_pSCA = subCategory;
        if (m_ItemImageBackSprite is not null) m_ItemImageBackSprite.spriteName = subCategory.m_BackSpriteName;
        if (m_ItemImageFrontSprite is not null) m_ItemImageFrontSprite.spriteName = subCategory.m_FrontSpriteName;
    }

    public void ShowSelected(SubCategoryTable? selected) => m_SelectedMark?.SetActive(selected is not null && selected == m_pSCA);

    public void Click()
    {
        if (m_pSCA is not null) Main.m_SelectCharWindow.ClickSubItemTab(m_pSCA);
    }
}
