using Torvela.Dressing;
using Torvela.Platform.Input;
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;

namespace Torvela.Core;

/// <summary>
/// The game's modal messages: queued by anyone at any time, shown one at a time in queue order,
/// and answered with yes/no or OK, each answer carrying out the action the message was queued with.
/// The kind picks the buttons; only the application's own kinds (quitting, updating) bring their
/// yes from here.
/// </summary>
public sealed class MessageBoxManager : GameWindow
{
    public const int MainPanelID = 400, YesBtnID = 401, NoBtnID = 402, OKBtnID = 403, ExpLabelID = 405, ItemSlotID = 406, DimID = 407, BodyID = 408;

    /// <summary>Where a purchase question stands: over the item list, clear of the doll that tries the item on.</summary>
    public static readonly System.Numerics.Vector3 AsidePosition = new(310, 0, 0);

    /// <summary>How much a purchase question dims the screen: the doll behind it is what the player looks at.</summary>
    public const float AsideDimAlpha = 0.15f;

    private Color4 m_DimColor;

    public readonly List<YesNoWindowElement> m_YesNoWindows = new();
    public YesNoWindowElement? m_CurWindowInfo;
    public UiLabel? m_Exp;
    public UiButton? m_YesBtn, m_NoBtn, m_OKBtn;
    public ItemListSlot? m_ItemSlot;
    public UiSprite? m_Dim;
    public GameObject? m_Body;
    public bool isShow;

    /// <summary>The store page that an update message opens (a setting).</summary>
    public string StorePageUrl = "";

    protected override int MainPanelId => MainPanelID;

    public override bool ClosesOnEscape => false;

    protected override void BindWidgets()
    {
        m_YesBtn = UI_IDManager.FindInID<UiButton>(YesBtnID);
        m_NoBtn = UI_IDManager.FindInID<UiButton>(NoBtnID);
        m_OKBtn = UI_IDManager.FindInID<UiButton>(OKBtnID);
        m_Exp = UI_IDManager.FindInID<UiLabel>(ExpLabelID);
        m_ItemSlot = UI_IDManager.FindInID<ItemListSlot>(ItemSlotID);
        m_Dim = UI_IDManager.FindInID<UiSprite>(DimID);
        m_Body = UI_IDManager.FindObject(BodyID);
        m_DimColor = m_Dim?.color ?? Color4.Clear;
        UI_IDManager.SetButtonEvent(YesBtnID, gameObject, nameof(ClickYes));
        UI_IDManager.SetButtonEvent(NoBtnID, gameObject, nameof(ClickNo));
        UI_IDManager.SetButtonEvent(OKBtnID, gameObject, nameof(ClickYes));
    }

    /// <summary>
    /// Queues a message; <paramref name="onYes"/> and <paramref name="onNo"/> run when it is answered
    /// so, <paramref name="onShow"/> when it comes on screen.
    /// </summary>
    public void Add_Message(GameMessageType _WindowType, string _Exp, int _ShowItemIndex, Action? onYes = null, Action? onNo = null, Action? onShow = null)
        => m_YesNoWindows.Add(new YesNoWindowElement
        {
            WindowType = _WindowType,
            exp = _Exp ?? "",
            m_ShowItemIndex = _ShowItemIndex,
            m_OnYes = onYes ?? ApplicationYes(_WindowType),
            m_OnNo = onNo,
            m_OnShow = onShow,
        });

    /// <summary>Whether a message of this kind and text is on screen or waiting.</summary>
    public bool HasMessage(GameMessageType kind, string text)
    {
        if (isShow && m_CurWindowInfo is { } current && current.WindowType == kind && current.exp == text) return true;
        foreach (var m in m_YesNoWindows) if (m.WindowType == kind && m.exp == text) return true;
        return false;
    }

    /// <summary>Queues a message unless the same one is on screen or waiting: a repeated answer would only stack up.</summary>
    public void Add_MessageOnce(GameMessageType kind, string text, Action? onYes = null)
    {
        if (!HasMessage(kind, text)) Add_Message(kind, text, -1, onYes);
    }

    /// <summary>The question Escape asks; it ends with a blank.</summary>
    public static readonly string[] ExitQuestion = ["게임을 종료하시겠습니까? ", "Quit the game? "];

    public void MsgAddExitGame() => Add_Message(GameMessageType.ExitGame, TwoLanguages.Pick(ExitQuestion), -1);

    protected override void Update() => ShowNextIfIdle();

    private void ShowNextIfIdle()
    {
        if (isShow || m_YesNoWindows.Count == 0) return;
        var next = m_YesNoWindows[0];
        m_YesNoWindows.RemoveAt(0);
        Show(next);
    }

    private void Show(YesNoWindowElement message)
    {
        m_CurWindowInfo = message;
        isShow = true;
        Main.m_SFXManager?.PlaySound(Presentation.SFXManager.MessageSound, false, 1f);
        Presentation.PanelActionManager.ShowPanel(m_MainPanel);
        m_isVisible = true;
        if (m_Exp is not null) m_Exp.text = message.exp;
        ShowItem(message.m_ShowItemIndex);
        var single = HasOneButton(message.WindowType);
        m_YesBtn?.gameObject.SetActive(!single);
        m_NoBtn?.gameObject.SetActive(!single);
        m_OKBtn?.gameObject.SetActive(single);
        var aside = message.WindowType == GameMessageType.BuyItem;
        if (m_Body is not null) m_Body.transform.localPosition = aside ? AsidePosition : System.Numerics.Vector3.Zero;
        if (m_Dim is not null) m_Dim.color = aside ? m_DimColor.WithAlpha(AsideDimAlpha) : m_DimColor;
        message.m_OnShow?.Invoke();
    }

    private void ShowItem(int index)
    {
        if (m_ItemSlot is null) return;
        if (index == -1)
        {
            m_ItemSlot.gameObject.SetActive(false);
            return;
        }
        var item = Main.m_GameTableManager.FindItem(index);
        if (item is null) return; // an unknown item keeps what the previous message showed
        m_ItemSlot.SetData(item);
        m_ItemSlot.gameObject.SetActive(true);
    }

    public void ClickYes() => Answer(m_CurWindowInfo?.m_OnYes);

    public void ClickNo() => Answer(m_CurWindowInfo?.m_OnNo);

    // Closed before the action runs: an answer is given once, and the action may queue a message of its own.
    private void Answer(Action? action)
    {
        var shown = isShow;
        Close();
        if (shown) action?.Invoke();
    }

    /// <summary>Messages answered by their OK button alone.</summary>
    public static bool HasOneButton(GameMessageType kind)
        => kind is GameMessageType.NorMessage or GameMessageType.ExitApp or GameMessageType.UpdateApp
            or GameMessageType.RetryLogin or GameMessageType.RetryProfile;

    /// <summary>
    /// Keys for the message on screen: Enter or Space answers yes (or OK), Escape answers no, or
    /// closes a plain message. A message that ends the game is only ever answered by its button.
    /// </summary>
    public bool AnswerKey(Key key)
    {
        if (!isShow || m_CurWindowInfo is not { } current) return false;
        var single = HasOneButton(current.WindowType);
        switch (key)
        {
            case Key.Enter or Key.Space:
                ClickYes();
                return true;
            case Key.Escape:
                if (!single) ClickNo();
                else if (current.WindowType == GameMessageType.NorMessage) ClickYes();
                return true;
            default:
                return false;
        }
    }

    private void Close()
    {
        isShow = false;
        Presentation.PanelActionManager.HidePanel(m_MainPanel);
        m_isVisible = false;
    }

    // The yes of the application's own messages, whoever queues them.
    private Action? ApplicationYes(GameMessageType kind) => kind switch
    {
        GameMessageType.ExitGame or GameMessageType.ExitApp => Quit,
        GameMessageType.UpdateApp => OpenStorePageAndQuit,
        _ => null,
    };

    // A normal quit's diagnostic line, not a fault.
    private void Quit()
    {
        Scene.Log.Info("application end");
        Platform.App.Quit();
    }

    private void OpenStorePageAndQuit()
    {
        if (StorePageUrl.Length > 0) Platform.App.OpenUrl(StorePageUrl);
        Platform.App.Quit();
    }
}
