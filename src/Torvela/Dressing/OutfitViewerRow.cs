using Torvela.Core;
using Torvela.Data;
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;

namespace Torvela.Dressing;

/// <summary>One piece of an outfit on show: its icon, its name, and whether the player owns it or where it is had.</summary>
public sealed class OutfitViewerRow : PoolSlot
{
    public UiSprite? m_IconSprite;
    public UiLabel? m_NameLabel;
    public UiLabel? m_SourceLabel;
    public GameObject? m_OwnedMark;
    public ItemTable? m_pITM;

    public void SetData(ItemTable item)
    {
        m_pITM = item;
        if (m_IconSprite is not null) m_IconSprite.spriteName = item.IconFileName;
        LabelText.Set(m_NameLabel, item.Name);
        var owned = OutfitViewerWindow.IsOwned(item);
        m_OwnedMark?.SetActive(owned);
        LabelText.Set(m_SourceLabel, OutfitViewerWindow.SourceText(item));
        if (m_SourceLabel is not null) m_SourceLabel.color = owned ? OwnedColour : SourceColour;
    }

    // A deeper shade of the fresh accent for what is owned; the muted ink for where the rest is had.
    private static readonly Color4 OwnedColour = new(47 / 255f, 168 / 255f, 140 / 255f, 1);
    private static readonly Color4 SourceColour = new(122 / 255f, 106 / 255f, 138 / 255f, 1);
}
