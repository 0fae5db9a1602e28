using System.Collections;
using System.Globalization;
using Torvela.Core;
using Torvela.Data;
using Torvela.Protocol;
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;

namespace Torvela.Dressing;

/// <summary>
/// The dressing room, the game's home screen: the player's character in the current set, the
/// category and sub-category tabs with the item list, the clock and the job countdown, and the
/// buttons to every other screen. Trying on, buying and saving are in the partial file beside it.
/// </summary>
public sealed partial class SelectCharWindow : GameWindow
{
    public const int MainPanelID = 700;
    public const int DefaultCategory = 2;

    /// <summary>What each slot returns to: the default costume.</summary>
    public static readonly int[] DefaultCostume = GameRules.DefaultCostume.ToArray();

    public CharSlot? m_CharSlot;
    public CategoryTable? m_pCurCAT;
    public SubCategoryTable? m_pCurSCA;
    public readonly DeckInfo m_CurDeckInfo = new();

    public readonly SlotList<ItemTabSlot> m_List_R = new(vertical: false);
    public readonly SlotList<ItemSubTabSlot> m_List_Color = new(vertical: false);
    public readonly SlotList<ItemListSlot> m_List2 = new(vertical: true);
    public readonly SlotList<ItemTabSlot> m_List_L = new(vertical: false);

    public int[] m_iDefaultIndex = [];
    public GameObject? m_UIRoot;
    public ItemTable? m_pBuyItemTable;
    public UiLabel? m_LeftTimeLabel;
    public float fUpdateAlbaTime;
    public float fUpdateRealTime;
    public UiLabel? m_RealTimeLabel;
    public readonly ItemListSlot?[] m_LastClickItemSlot = new ItemListSlot?[DeckInfo.SlotCount];
    public GameObject? m_TalkRoot;
    public bool m_isShowTalkBox;

    /// <summary>How long the talk bubble stays before it fades away by itself.</summary>
    public const float TalkSeconds = 5f;

    private Torvela.Platform.Tweens.Tween? m_TalkTimer;

    protected override int MainPanelId => MainPanelID;

    public override bool ClosesOnEscape => false;

    private static readonly (int id, string handler)[] Buttons =
    [
        (720, nameof(ClickDeckBtn)), (721, nameof(ClickSaveBtn)), (722, nameof(ClickContestBtn)),
        (723, nameof(ClickContestRankingBtn)), (724, nameof(ClickUploadContestBtn)), (725, nameof(ClickCaptureBtn)),
        (727, nameof(ClickShowAdsBtn)), (729, nameof(ClickAlbaBtn)), (730, nameof(ClickDateBtn)),
        (732, nameof(ClickHelpBtn)), (733, nameof(ClickOptionBtn)), (735, nameof(ClickTown)),
        (760, nameof(ClickResetBtn)), (762, nameof(ClickTalkBtn)),
    ];

    protected override void BindWidgets()
    {
        m_List_R.Bind(701, 702, 703);
        m_List2.Bind(710, 711, 712);
        m_List_Color.Bind(741, 742, 743);
        m_List_L.Bind(751, 752, 753);
        m_CharSlot = UI_IDManager.FindInID<CharSlot>(713);
        m_UIRoot = UI_IDManager.FindObject(726);
        m_LeftTimeLabel = UI_IDManager.FindInID<UiLabel>(731);
        m_RealTimeLabel = UI_IDManager.FindInID<UiLabel>(734);
        m_TalkRoot = UI_IDManager.FindObject(761);
        foreach (var (id, handler) in Buttons) UI_IDManager.SetButtonEvent(id, gameObject, handler);
        m_iDefaultIndex = (int[])DefaultCostume.Clone();
    }

    public override void OpenWindow()
    {
        base.OpenWindow();
        UpdateItemTabList_R();
        var first = Main.m_GameTableManager.Find_CAT_Table(DefaultCategory);
        if (first is not null) ClickItemTab(first);
        SetChar(new DeckInfo());
        LoadCurCostumeStateFile();
        WearPendingOutfit();
    }

    /// <summary>Puts a whole set on the character; its empty slots take the default costume. The item list's checks follow.</summary>
    public void SetChar(DeckInfo deck)
    {
        deck.CopyOver(m_CurDeckInfo, m_iDefaultIndex);
        m_CharSlot?.SetCostume(m_CurDeckInfo);
        RefreshItemChecks();
    }

    protected override void Update()
    {
        var dt = Scene.Clock.deltaTime;
        m_List_R.Update(dt);
        m_List2.Update(dt);

        fUpdateAlbaTime -= dt;
        if (fUpdateAlbaTime < 0)
        {
            fUpdateAlbaTime = 1;
            if (m_LeftTimeLabel is not null) m_LeftTimeLabel.text = JobTimeText(Main.m_UserData, Main.m_ServerTime);
        }
        fUpdateRealTime -= dt;
        if (fUpdateRealTime < 0)
        {
            fUpdateRealTime = 1;
            if (m_RealTimeLabel is not null) m_RealTimeLabel.text = ClockText(Main.m_ServerTime);
        }
    }

    /// <summary>The running job's time left as hh:mm:ss (hours not wrapped), text 115 once done, empty with no job.</summary>
    public static string JobTimeText(UserData profile, double serverTime)
    {
        if (profile.m_AlbaIndex == -1) return "";
        var seconds = GameRules.JobSecondsLeft(profile.m_AlbaEndTime, serverTime);
        return seconds <= 0 ? ErrorList.GetErrorText(115) : Economy.AlbaWindow.Countdown(seconds);
    }

    /// <summary>The server time on the Korean clock, as "hh:mm" on the 12-hour dial.</summary>
    public static string ClockText(double serverTime)
        => new DateTime(1970, 1, 1).AddSeconds(serverTime + 32400).ToString("hh:mm", CultureInfo.InvariantCulture);

    // ---- lists ----

    public void UpdateItemTabList_R()
    {
        m_List_R.ClearList();
        foreach (var category in Main.m_GameTableManager.m_CAT)
            if (category is not null && category.m_isShow != 0) m_List_R.GetEmptySlot()?.SetData(category);
        m_List_R.Rebuilt();
    }

    public void ClickItemTab(CategoryTable category)
    {
        m_pCurCAT = category;
        m_pCurSCA = null;
        foreach (var tab in m_List_R.m_SlotList) tab.ShowSelected(category);
        UpdateColorTabList();
        if (m_pCurSCA is null) UpdateItemList();
    }

    public void UpdateColorTabList()
    {
        m_List_Color.ClearList();
        ItemSubTabSlot? first = null;
        foreach (var sub in Main.m_GameTableManager.m_SCA)
        {
            if (sub is null || sub.m_isShow == 0 || m_pCurCAT is null || sub.m_MainCatIndex != m_pCurCAT.m_CategoryIndex) continue;
            var slot = m_List_Color.GetEmptySlot();
            if (slot is null) continue;
            slot.SetData(sub);
            if (first is null)
            {
                first = slot;
                slot.Click();
            }
        }
        m_List_Color.Rebuilt(refresh: false);
    }

    public void ClickSubItemTab(SubCategoryTable subCategory)
    {
        m_pCurSCA = subCategory;
        foreach (var tab in m_List_Color.m_SlotList) tab.ShowSelected(subCategory);
        UpdateItemList();
    }

    public void UpdateItemList()
    {
        Scene.Log.Detail("UpdateItem");
        m_List2.ClearList();
        if (m_pCurCAT is { } category)
        {
            foreach (var item in Main.m_GameTableManager.m_ITM)
            {
                if (item is null || item.m_isShow == 0) continue;
                if (m_pCurSCA is not null && item.m_iSubCATIndex != m_pCurSCA.m_Index) continue;
                if (item.Category != category.m_CategoryIndex) continue;
                if (item.m_isBuy == 0 && item.m_iSTOIndex != 0) continue; // sold in a town store: listed once bought
                var slot = m_List2.GetEmptySlot();
                if (slot is null) continue;
                item.m_pItemListSlot = slot;
                slot.SetData(item);
            }
        }
        m_List2.Rebuilt();
    }

    // ---- buttons ----
    // The contest, job, advert, town, capture and options buttons are in files of their own.

    public void ClickDeckBtn() => Main.m_DeckListWindow.OpenWindow();
    public void ClickDateBtn() { }
}
