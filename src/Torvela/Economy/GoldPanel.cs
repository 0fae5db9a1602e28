using System.Globalization;
using Torvela.Protocol;
using Torvela.Core;
using Torvela.Platform.Ui;

namespace Torvela.Economy;

/// <summary>
/// The currency panel: nickname, jewels and points across the top of the dressing room. It also
/// turns the item table's ownership marks into the player's points.
/// </summary>
public sealed class GoldPanel : GameWindow
{
    public const int MainPanelID = 200, NickNameLabelID = 201, JewelLabelID = 202, PointLabelID = 204;

    public UiLabel? m_NickNameLabel, m_JewelLabel, m_PointLabel;

    protected override int MainPanelId => MainPanelID;

    public override bool ClosesOnEscape => false;

    protected override void BindWidgets()
    {
        m_NickNameLabel = UI_IDManager.FindInID<UiLabel>(NickNameLabelID);
        // A nickname is the player's own text: never markup, never more than one line.
        if (m_NickNameLabel is not null) m_NickNameLabel.plainText = true;
        m_JewelLabel = UI_IDManager.FindInID<UiLabel>(JewelLabelID);
        m_PointLabel = UI_IDManager.FindInID<UiLabel>(PointLabelID);
    }

    /// <summary>Free items and those of buy type 100 or more are always owned; then the points follow.</summary>
    public void UpdateBuyState()
    {
        foreach (var item in Main.m_GameTableManager.m_ITM)
            if (item is not null && item.AlwaysOwned) item.m_isBuy = 1;
        UpdatePoint();
    }

    /// <summary>Recomputes the points from the whole table: the worth of every item marked exactly 1.</summary>
    public void UpdatePoint()
    {
        Main.m_UserData.m_Point = GameRules.Points(Main.m_GameTableManager.m_ITM, i => i.m_isBuy, i => i.m_iPoint);
        if (m_PointLabel is not null) m_PointLabel.text = Main.m_UserData.m_Point.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows a number in the points label without touching the profile.</summary>
    public void SetPoint(int _Point)
    {
        if (m_PointLabel is not null) m_PointLabel.text = _Point.ToString(CultureInfo.InvariantCulture);
    }
}
