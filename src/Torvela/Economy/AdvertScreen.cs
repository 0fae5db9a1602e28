using System.Globalization;
using System.Numerics;
using Torvela.Core;
using Torvela.Data;
using Torvela.Platform.Scene;
using Torvela.Platform.Seams;
using Torvela.Platform.Ui;

namespace Torvela.Economy;

/// <summary>
/// Where the simulated advert networks show their adverts, over the whole game: a short animated
/// house advert for an item of the town's stores (its icon, name and price), the time left, a
/// close control, and on the fallback network a skip control until the end. The network runs the
/// advert's clock; this screen shows it and passes the player's close and skip back.
/// </summary>
public sealed class AdvertScreen : GameWindow, IAdvertScreen
{
    public const int MainPanelID = 8800, CloseBtnID = 8801, SkipBtnID = 8802, SecondsLabelID = 8803, IconID = 8804,
        NameLabelID = 8805, PriceLabelID = 8806, HeadlineLabelID = 8807, HintLabelID = 8808, ProgressFillID = 8809,
        BackdropID = 8810, BadgeLabelID = 8811, CardID = 8812, SparklesID = 8813, TimerID = 8814, SkipLabelID = 8815,
        StoreLabelID = 8816, PriceID = 8817, RibbonID = 8818;

    private const float RibbonY = 266;

    private const string NoStoreBackdrop = "bg_room";

    public static readonly string[] Badge = ["광고", "AD"];
    public static readonly string[] Skip = ["건너뛰기", "Skip"];
    public static readonly string[] NewAtStore = ["{0}에 새로 들어왔어요!", "New at the {0}!"];
    public static readonly string[] NewInTown = ["토르벨라에 새로 들어왔어요!", "New in Torvela!"];
    public static readonly string[] InTown = ["마을 상점에서 입어 보세요", "Try it on in the town's stores"];
    public static readonly string[] WatchForJewels = ["끝까지 보면 보석을 받아요", "Watch to the end to earn jewels"];
    public static readonly string[] JewelsOnTheirWay = ["다 봤어요! 보석이 곧 도착해요", "All watched! Your jewels are on their way"];
    public static readonly string[] WatchForItem = ["끝까지 보면 아이템을 받아요", "Watch to the end to unlock the item"];
    public static readonly string[] ShortAdvert = ["마을 상점의 짧은 광고예요", "A short word from the town's stores"];
    public static readonly string[] AllDone = ["다 봤어요! 닫고 계속해요", "All done! Close it to carry on"];

    /// <summary>The advert on screen, or null.</summary>
    public AdvertShowing? m_Showing;

    /// <summary>The item the advert on screen is for (none when no store sells anything).</summary>
    public ItemTable? m_pITM;

    // Adverts take the store items in turn, so that one after another shows something new.
    public int m_iNextItem;

    private float m_fTime;
    private UiLabel? m_SecondsLabel, m_NameLabel, m_PriceLabel, m_HeadlineLabel, m_HintLabel, m_StoreLabel;
    private UiSprite? m_Icon, m_Backdrop, m_ProgressFill;
    private GameObject? m_CloseBtn, m_SkipBtn, m_Timer, m_Card, m_Sparkles, m_Price, m_Ribbon;
    private float m_fProgressWidth;
    private int m_iShownSeconds = -1;
    private string[]? m_ShownHint;

    protected override int MainPanelId => MainPanelID;

    // The networks are told before anything starts, so the first advert already has a screen.
    protected override void Awake()
    {
        Platform.PrimaryAds.UseScreen(this);
        Platform.FallbackAds.UseScreen(this);
    }

    protected override void BindWidgets()
    {
        m_SecondsLabel = UI_IDManager.FindInID<UiLabel>(SecondsLabelID);
        m_NameLabel = UI_IDManager.FindInID<UiLabel>(NameLabelID);
        m_PriceLabel = UI_IDManager.FindInID<UiLabel>(PriceLabelID);
        m_HeadlineLabel = UI_IDManager.FindInID<UiLabel>(HeadlineLabelID);
        m_HintLabel = UI_IDManager.FindInID<UiLabel>(HintLabelID);
        m_StoreLabel = UI_IDManager.FindInID<UiLabel>(StoreLabelID);
        m_Icon = UI_IDManager.FindInID<UiSprite>(IconID);
        m_Backdrop = UI_IDManager.FindInID<UiSprite>(BackdropID);
        m_ProgressFill = UI_IDManager.FindInID<UiSprite>(ProgressFillID);
        m_fProgressWidth = m_ProgressFill?.width ?? 0;
        m_CloseBtn = UI_IDManager.FindObject(CloseBtnID);
        m_SkipBtn = UI_IDManager.FindObject(SkipBtnID);
        m_Timer = UI_IDManager.FindObject(TimerID);
        m_Card = UI_IDManager.FindObject(CardID);
        m_Sparkles = UI_IDManager.FindObject(SparklesID);
        m_Price = UI_IDManager.FindObject(PriceID);
        m_Ribbon = UI_IDManager.FindObject(RibbonID);
        UI_IDManager.SetButtonEvent(CloseBtnID, gameObject, nameof(ClickCloseBtn));
        UI_IDManager.SetButtonEvent(SkipBtnID, gameObject, nameof(ClickSkipBtn));
    }

    public bool Show(AdvertShowing showing)
    {
        if (m_Showing is { IsClosed: false }) return false;
        InitGUI();
        m_Showing = showing;
        m_fTime = 0;
        m_iShownSeconds = -1;
        m_ShownHint = null;
        m_pITM = NextItem();
        Fill(m_pITM);
        OpenWindow();
        Refresh();
        Animate();
        return true;
    }

    // Only once the advert may be closed: a key must not cut short what the close control cannot.
    public override void CloseOnEscape()
    {
        if (m_CloseBtn is { activeSelf: true }) ClickCloseBtn();
    }

    public void ClickCloseBtn()
    {
        m_Showing?.Close();
        HideIfClosed();
    }

    public void ClickSkipBtn()
    {
        m_Showing?.Skip();
        HideIfClosed();
    }

    protected override void Update()
    {
        if (m_Showing is null) return;
        if (HideIfClosed()) return;
        m_fTime += Scene.Clock.deltaTime;
        Refresh();
        Animate();
    }

    private bool HideIfClosed()
    {
        if (m_Showing is not { IsClosed: true }) return false;
        m_Showing = null;
        CloseWindow();
        return true;
    }

    // The next store item in table order, preferring one the player does not own yet.
    private ItemTable? NextItem()
    {
        var items = Main.m_GameTableManager?.m_ITM ?? [];
        ItemTable? owned = null;
        for (var n = 0; n < items.Length; n++)
        {
            var i = (m_iNextItem + n) % items.Length;
            if (items[i] is not { m_isShow: not 0, m_iSTOIndex: not 0 } item) continue;
            if (item.m_isBuy != 0)
            {
                owned ??= item;
                continue;
            }
            m_iNextItem = i + 1;
            return item;
        }
        return owned;
    }

    private void Fill(ItemTable? item)
    {
        var store = item is null ? null : Main.m_GameTableManager.Find_STO_Table(item.m_iSTOIndex);
        SetText(m_HeadlineLabel, store is null ? TwoLanguages.Pick(NewInTown) : string.Format(CultureInfo.InvariantCulture, TwoLanguages.Pick(NewAtStore), TwoLanguages.Pick(store.m_StoreName)));
        SetText(m_StoreLabel, TwoLanguages.Pick(InTown));
        SetText(m_NameLabel, item?.Name ?? "");
        SetText(m_PriceLabel, item is null ? "" : item.m_isPrice.ToString("N0", CultureInfo.InvariantCulture));
        SetText(UI_IDManager.FindInID<UiLabel>(BadgeLabelID), TwoLanguages.Pick(Badge));
        SetText(UI_IDManager.FindInID<UiLabel>(SkipLabelID), TwoLanguages.Pick(Skip));
        if (m_Icon is not null) m_Icon.spriteName = item?.IconFileName ?? "icon_advert";
        if (m_Backdrop is not null) m_Backdrop.spriteName = store is { m_ImageFileName.Length: > 0 } ? store.m_ImageFileName : NoStoreBackdrop;
        m_Price?.SetActive(item is { m_isPrice: > 0 });
    }

    // The controls, the time left and the line under the card follow the advert's clock.
    private void Refresh()
    {
        if (m_Showing is not { } s) return;
        m_CloseBtn?.SetActive(s.CanClose);
        m_SkipBtn?.SetActive(s.CanSkip);
        m_Timer?.SetActive(!s.HasEnded);
        // Texts change a few times an advert, not every frame.
        var seconds = (int)Math.Ceiling(s.SecondsLeft - 1e-6);
        if (seconds != m_iShownSeconds)
        {
            m_iShownSeconds = seconds;
            SetText(m_SecondsLabel, seconds.ToString(CultureInfo.InvariantCulture));
        }
        var hint = s.HasEnded ? (s.Rewarded ? JewelsOnTheirWay : AllDone)
            : s.Rewarded ? WatchForJewels
            : s.Skippable && Main.m_FallbackRewardAds?.m_isBuyItem == true ? WatchForItem
            : ShortAdvert;
        if (hint != m_ShownHint)
        {
            m_ShownHint = hint;
            SetText(m_HintLabel, TwoLanguages.Pick(hint));
        }
        if (m_ProgressFill is not null)
        {
            var part = (float)Math.Clamp(s.Elapsed / s.LengthSeconds, 0, 1);
            // A sliced bar narrower than its two rounded ends would fold over itself.
            m_ProgressFill.gameObject.SetActive(part > 0);
            m_ProgressFill.width = Math.Max(m_ProgressFill.height, m_fProgressWidth * part);
        }
    }

    // The card pops in, the item bobs and sways, the sparkles twinkle around it.
    private void Animate()
    {
        var t = m_fTime;
        if (m_Card is not null)
        {
            var pop = Math.Min(1, t / 0.4f);
            var back = 1 + 2.2f * MathF.Pow(pop - 1, 3) + 1.2f * MathF.Pow(pop - 1, 2);
            var s = 0.6f + 0.4f * back;
            m_Card.transform.localScale = new Vector3(s, s, 1);
        }
        if (m_Icon is not null)
        {
            var icon = m_Icon.transform;
            icon.localPosition = new Vector3(0, 10 + 6 * MathF.Sin(t * 3.2f), 0);
        }
        if (m_Price is not null)
        {
            var beat = 1 + 0.05f * MathF.Max(0, MathF.Sin(t * 5f));
            m_Price.transform.localScale = new Vector3(beat, beat, 1);
        }
        if (m_Sparkles is not null)
        {
            var sparkles = m_Sparkles.Children;
            for (var i = 0; i < sparkles.Count; i++)
            {
                var sparkle = sparkles[i];
                var phase = t * 2.4f + i * 1.9f;
                var size = 0.75f + 0.35f * MathF.Sin(phase);
                sparkle.transform.localScale = new Vector3(size, size, 1);
                sparkle.transform.localRotation = 20 * MathF.Sin(phase * 0.5f);
                if (sparkle.GetComponent<UiSprite>() is { } sprite) sprite.alpha = 0.55f + 0.45f * MathF.Sin(phase);
            }
        }
        if (m_Ribbon is not null)
        {
            // The ribbon drops in from above the screen, then sways a little.
            var drop = Math.Min(1, t / 0.5f);
            m_Ribbon.transform.localPosition = new Vector3(0, RibbonY + 140 * (1 - drop) * (1 - drop), 0);
            m_Ribbon.transform.localRotation = drop < 1 ? 0 : 1.2f * MathF.Sin((t - 0.5f) * 2.2f);
        }
    }

    private static void SetText(UiLabel? label, string text) => LabelText.Set(label, text);
}
