using Torvela.Core;
using Torvela.Platform.Ui;

namespace Torvela.Economy;

/// <summary>The currency panel: nickname, jewels and points across the top of the dressing room.</summary>
public sealed class GoldPanel : GameWindow
{
    public const int MainPanelID = 200, NickNameLabelID = 201, JewelLabelID = 202, PointLabelID = 203;

    public UiLabel? m_NickNameLabel, m_JewelLabel, m_PointLabel;

    protected override int MainPanelId => MainPanelID;

    protected override void BindWidgets()
    {
        m_NickNameLabel = UI_IDManager.FindInID<UiLabel>(NickNameLabelID);
        m_JewelLabel = UI_IDManager.FindInID<UiLabel>(JewelLabelID);
        m_PointLabel = UI_IDManager.FindInID<UiLabel>(PointLabelID);
    }
}
