/*
 * Shows one category on a button and passes a click on to the dressing room, the town store or
 * both, whichever is visible; until SetData has run, a click does nothing.
 */
using Torvela.Core;
using Torvela.Data;
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;

namespace Torvela.Dressing;

/// <summary>A category tab: the category's two sprites on a button.</summary>
public sealed class ItemTabSlot : PoolSlot
{
    public UiSprite? m_ItemImageBackSprite;
    public UiSprite? m_ItemImageFrontSprite;
    public UiButton? m_Btn;
    public CategoryTable? m_pCAT;

    /// <summary>Shown on the tab of the selected category; a look only.</summary>
    public GameObject? m_SelectedMark;

    public void SetData(CategoryTable category)
    {
        m_pCAT = category;
        if (m_ItemImageBackSprite is not null) m_ItemImageBackSprite.spriteName = category.m_BackSpriteName;
        if (m_ItemImageFrontSprite is not null) m_ItemImageFrontSprite.spriteName = category.m_FrontSpriteName;
        if (m_Btn is not null) m_Btn.normalSprite = category.m_BackSpriteName;
    }

    /// <summary>
    /// The null test matters on a tab without a category: there null would equal null and the mark
    /// would light up with nothing selected.
    /// </summary>
    public void ShowSelected(CategoryTable? selected) => m_SelectedMark?.SetActive(selected is not null && selected == m_pCAT);

    public void Click()
    {
        if (m_pCAT is null) return;
        if (Main.m_SelectCharWindow.m_isVisible) Main.m_SelectCharWindow.ClickItemTab(m_pCAT);
        // The pattern also covers a store window that is null.
        if (Main.m_TownStoreWindow is { m_isVisible: true } store) store.ClickItemTab(m_pCAT);
    }
}
