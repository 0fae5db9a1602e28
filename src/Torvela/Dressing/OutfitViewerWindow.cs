using System.Globalization;
using Torvela.Core;
using Torvela.Data;
using Torvela.Platform.Ui;

namespace Torvela.Dressing;

/// <summary>
/// Another player's outfit on a large doll, opened by a touch on their character in the town or
/// on their place in the contest ranking: each piece by name, whether the player owns it and where
/// the rest is had. "Try this look" puts the outfit on in the dressing room, the pieces not owned
/// only tried on, as in a store.
/// </summary>
public sealed class OutfitViewerWindow : GameWindow
{
    public const int MainPanelID = 3100, CloseBtnID = 3101, CharSlotID = 3102, TitleLabelID = 3103, TryBtnID = 3104, TryLabelID = 3105, OwnedLabelID = 3106;
    public const int ListID = 3110, GridID = 3111, RowTemplateID = 3112;

    public CharSlot? m_CharSlot;
    public UiLabel? m_TitleLabel, m_OwnedLabel, m_TryLabel;

    /// <summary>The outfit on show, its empty slots filled with the default costume as the dressing room does.</summary>
    public readonly DeckInfo m_CurDeckInfo = new();

    public readonly SlotList<OutfitViewerRow> m_List = new(vertical: true);

    /// <summary>The window the viewer was opened over and hides while it is open, or null.</summary>
    public GameWindow? m_pCoveredWindow;

    protected override int MainPanelId => MainPanelID;

    protected override void BindWidgets()
    {
        m_List.Bind(ListID, GridID, RowTemplateID);
        m_CharSlot = UI_IDManager.FindInID<CharSlot>(CharSlotID);
        m_TitleLabel = UI_IDManager.FindInID<UiLabel>(TitleLabelID);
        m_OwnedLabel = UI_IDManager.FindInID<UiLabel>(OwnedLabelID);
        m_TryLabel = UI_IDManager.FindInID<UiLabel>(TryLabelID);
        UI_IDManager.SetButtonEvent(CloseBtnID, gameObject, nameof(CloseWindow));
        UI_IDManager.SetButtonEvent(TryBtnID, gameObject, nameof(ClickTryLook));
    }

    /// <summary>
    /// Shows this outfit; the set itself is not changed. A window given as <paramref name="over"/>
    /// is hidden until the viewer closes: its dolls would otherwise draw over the viewer's card.
    /// </summary>
    public void OpenWindow(DeckInfo deck, GameWindow? over = null)
    {
        Uncover();
        if (over is { m_isVisible: true, m_MainPanel: { } covered })
        {
            m_pCoveredWindow = over;
            covered.SetActive(false);
        }
        m_CurDeckInfo.m_UserName = deck.m_UserName;
        Array.Fill(m_CurDeckInfo.m_CostumeIndex, -1);
        deck.CopyOver(m_CurDeckInfo, SelectCharWindow.DefaultCostume);
        base.OpenWindow();
        m_CharSlot?.SetCostume(m_CurDeckInfo);
        UpdateItemList();
        ShowLanguage();
    }

    public override void CloseWindow()
    {
        base.CloseWindow();
        Uncover();
    }

    private void Uncover()
    {
        if (m_pCoveredWindow is { m_isVisible: true, m_MainPanel: { } covered }) covered.SetActive(true);
        m_pCoveredWindow = null;
    }

    /// <summary>The pieces listed: every item worn that is not its slot's default, in slot order.</summary>
    public List<ItemTable> Pieces()
    {
        var pieces = new List<ItemTable>();
        var costume = m_CurDeckInfo.m_CostumeIndex;
        for (var slot = 0; slot < costume.Length; slot++)
        {
            var index = costume[slot];
            if (index == -1 || index == SelectCharWindow.DefaultCostume[slot]) continue;
            if (Main.m_GameTableManager.Find_ITM_Table(index) is { } item) pieces.Add(item);
        }
        return pieces;
    }

    public void UpdateItemList()
    {
        m_List.ClearList();
        foreach (var item in Pieces()) m_List.GetEmptySlot()?.SetData(item);
        m_List.Rebuilt();
    }

    public override void ShowLanguage()
    {
        var name = m_CurDeckInfo.m_UserName;
        LabelText.SetPlayerText(m_TitleLabel, string.IsNullOrEmpty(name)
            ? TwoLanguages.Pick(ViewerText.NoName)
            : string.Format(CultureInfo.InvariantCulture, TwoLanguages.Pick(ViewerText.Title), name));
        var pieces = Pieces();
        LabelText.Set(m_OwnedLabel, string.Format(CultureInfo.InvariantCulture, TwoLanguages.Pick(ViewerText.Owned), pieces.Count(IsOwned), pieces.Count));
        LabelText.Set(m_TryLabel, TwoLanguages.Pick(ViewerText.TryLook));
        foreach (var row in m_List.m_SlotList)
            if (row.m_isUse && row.m_pITM is { } item) row.SetData(item);
    }

    /// <summary>
    /// Puts the outfit on in the dressing room, which opens in place of the town or under the
    /// ranking. The pieces not owned are tried on: the worn-outfit file and a save keep only owned ones.
    /// </summary>
    public void ClickTryLook()
    {
        var look = (int[])m_CurDeckInfo.m_CostumeIndex.Clone();
        CloseWindow();
        var room = Main.m_SelectCharWindow;
        if (Main.m_TownWindow is { m_isVisible: true } town) town.ClickTown();
        if (Main.m_ContestRankingWindow is { m_isVisible: true } ranking) ranking.CloseWindow();
        if (!room.m_isVisible) room.OpenWindow();
        room.WearLook(look, ViewerText.TriedOn);
    }

    public static bool IsOwned(ItemTable item) => item.m_isBuy != 0 || item.AlwaysOwned;

    /// <summary>"You own this", or where the item is had: a store or the dressing room for jewels or an advert, a job, the contest.</summary>
    public static string SourceText(ItemTable item)
    {
        if (IsOwned(item)) return TwoLanguages.Pick(ViewerText.YouOwnIt);
        var store = item.m_iSTOIndex != 0 ? Main.m_GameTableManager.Find_STO_Table(item.m_iSTOIndex) : null;
        var storeName = store is null ? null : TwoLanguages.Pick(store.m_StoreName);
        switch (item.m_BuyType)
        {
            case 1:
                return storeName is null
                    ? string.Format(CultureInfo.InvariantCulture, TwoLanguages.Pick(ViewerText.InDressingRoom), item.m_isPrice)
                    : string.Format(CultureInfo.InvariantCulture, TwoLanguages.Pick(ViewerText.AtStore), storeName, item.m_isPrice);
            case 2:
                foreach (var job in Main.m_GameTableManager.m_ALB)
                    if (job is not null && job.m_RewardItemIndex == item.index)
                        return string.Format(CultureInfo.InvariantCulture, TwoLanguages.Pick(ViewerText.FromJob), TwoLanguages.Pick(job.m_AlbaName));
                return TwoLanguages.Pick(ViewerText.FromSomeJob);
            case 3:
                return TwoLanguages.Pick(ViewerText.FromContest);
            case 4:
                return storeName is null
                    ? TwoLanguages.Pick(ViewerText.AdvertInDressingRoom)
                    : string.Format(CultureInfo.InvariantCulture, TwoLanguages.Pick(ViewerText.AdvertAtStore), storeName);
            default:
                return TwoLanguages.Pick(ViewerText.Free);
        }
    }

    protected override void Update() => m_List.Update(Scene.Clock.deltaTime);
}
