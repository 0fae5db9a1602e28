using System.Numerics;
using Torvela.Core;
using Torvela.Data;
using Torvela.Dressing;
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;

namespace Torvela.Lobby;

/// <summary>
/// One character in the town, the player's own or another's: dressed in the outfit of its costume
/// string (re-dressed when the string changes), its nickname above its head, and for other
/// players a walk in fixed steps toward the last reported position.
/// </summary>
public sealed class LobbyCharSlot2 : GameComponent
{
    /// <summary>Units per frame another player's character walks, on each axis.</summary>
    public const float WalkStep = 10f;

    /// <summary>A walking character hops this high, this many steps a second; at rest it stands still.</summary>
    public const float StepHeight = 6f, StepsPerSecond = 4f;

    public bool m_isUse;
    public bool m_isMyChar;
    public readonly LobbyCharData m_LobbyCharData = new();
    public CharSlot? m_CharSlot;
    public InGUICharSortingController_Lobby? m_InGUICharSortingController;
    public UiLabel? m_NickNameLabel;
    public GameObject? m_ChatRoot;
    public UiLabel? m_ChatLabel;
    public Vector3 vOldPos;
    public string m_iLastModelingDeckString = "";

    /// <summary>Whether the last frame's motion test saw the character move.</summary>
    public bool m_isMoving;

    /// <summary>The name plate, which the lobby lifts above the plates of characters standing close.</summary>
    public GameObject? m_PlateRoot;

    /// <summary>How far along its step a walking character is, in half turns; 0 at rest.</summary>
    public float m_WalkPhase;

    private Vector3? _modelRest, _plateRest;

    /// <summary>Where the plate rests above the head, in the character's own units.</summary>
    public Vector3 PlateRest => _plateRest ??= m_PlateRoot?.transform.localPosition ?? Vector3.Zero;

    /// <summary>Raises the name plate this far (in the character's own units) above its resting place.</summary>
    public void LiftPlate(float lift)
    {
        if (m_PlateRoot is null) return;
        var rest = PlateRest;
        m_PlateRoot.transform.localPosition = rest with { Y = rest.Y + lift };
    }

    /// <summary>The number of the chat line last taken up (shown, or passed over for a muted player); 0 for none.</summary>
    public long m_ShownChatLine;

    /// <summary>Seconds a bubble stays up at least; a longer line stays a little longer, so that it can be read.</summary>
    public const float BubbleSeconds = 2f, BubbleSecondsPerCharacter = 0.08f, MaxBubbleSeconds = 6f;

    public static float BubbleSecondsFor(string text)
        => Math.Min(MaxBubbleSeconds, BubbleSeconds + BubbleSecondsPerCharacter * new System.Globalization.StringInfo(text).LengthInTextElements);

    /// <summary>Takes over who the character is, where it goes and what it wears; not the chat text or the update time.</summary>
    public void SetData(LobbyCharData data)
    {
        var d = m_LobbyCharData;
        d.m_NickName = data.m_NickName;
        d.m_ID = data.m_ID;
        d.m_Pos = data.m_Pos;
        d.m_DeckString = data.m_DeckString;
        d.m_StageType = data.m_StageType;
        vOldPos = Vector3.Zero;
        ShowNickName();
    }

    // The town draws each name plate from a picture of it, redrawn when the name changes.
    private void ShowNickName()
    {
        LabelText.SetPlayerText(m_NickNameLabel, m_LobbyCharData.m_NickName);
        if (m_PlateRoot is not null) RenderCache.ChangedOn(m_PlateRoot);
    }

    /// <summary>Returns the slot to the pool: parts gone, so its next use dresses it afresh.</summary>
    public void Disable()
    {
        m_isUse = false;
        if (m_InGUICharSortingController is not null) UI_IDManager.ClearSubObj(m_InGUICharSortingController.gameObject);
        m_iLastModelingDeckString = "";
        m_ShownChatLine = 0;
        Hide();
        gameObject.SetActive(false);
        m_InGUICharSortingController?.Stop();
    }

    /// <summary>A touch on another player's character shows their outfit; a touch on one's own does nothing.</summary>
    public void ClickChar()
    {
        if (!m_isUse || m_isMyChar) return;
        var deck = new DeckInfo { m_UserName = m_LobbyCharData.m_NickName };
        // A costume string that is not numbers shows the default outfit rather than failing the touch.
        try { UserData.DotSplit(ref deck.m_CostumeIndex, m_LobbyCharData.m_DeckString); }
        catch (Exception e) when (e is FormatException or OverflowException) { deck.m_CostumeIndex = []; }
        Main.m_OutfitViewerWindow.OpenWindow(deck);
    }

    public void ShowChatMessage(string text)
    {
        LabelText.SetPlayerText(m_ChatLabel, text);
        m_ChatRoot?.SetActive(true);
        // The bubble's own timer: a new line restarts it rather than being hidden by the last one's.
        var owner = m_ChatRoot ?? gameObject;
        Scene.Tweens.KillAll(owner);
        Scene.Tweens.DelayedCall(owner, BubbleSecondsFor(text), Hide);
    }

    public void Hide() => m_ChatRoot?.SetActive(false);

    /// <summary>Shows the record's chat line once: a line already taken up, or one of a muted player, shows nothing.</summary>
    public void ShowChatLine(LobbyCharData record, bool muted)
    {
        if (record.m_LastChatLine == 0 || record.m_LastChatLine == m_ShownChatLine) return;
        m_ShownChatLine = record.m_LastChatLine;
        m_LobbyCharData.m_LastChatMessage = record.m_LastChatMessage;
        m_LobbyCharData.m_LastChatLine = record.m_LastChatLine;
        if (!muted && record.m_LastChatMessage.Length > 0) ShowChatMessage(record.m_LastChatMessage);
    }

    /// <summary>A tap on another player's bubble offers to mute them.</summary>
    public void ClickChat()
    {
        if (!m_isMyChar) Main.m_LobbyCharManager.AskMute(m_LobbyCharData.m_ID, m_LobbyCharData.m_NickName);
    }

    protected override void Update()
    {
        if (!m_isUse) return;
        UpdateModeling();
        if (!m_isMyChar) OtherUserMove();
        ChangeMoveAni();
        if (m_NickNameLabel is not null && m_NickNameLabel.text != m_LobbyCharData.m_NickName) ShowNickName();
    }

    public void UpdateModeling()
    {
        var deck = m_LobbyCharData.m_DeckString;
        if (deck == m_iLastModelingDeckString) return;
        m_iLastModelingDeckString = deck;
        if (m_InGUICharSortingController is not null) UI_IDManager.ClearSubObj(m_InGUICharSortingController.gameObject);
        var info = new DeckInfo { m_UserName = m_LobbyCharData.m_NickName };
        FrontForOwn();
        // A costume string that is not numbers shows the character undressed rather than failing the frame.
        try { UserData.DotSplit(ref info.m_CostumeIndex, deck); }
        catch (Exception e) when (e is FormatException or OverflowException) { info.m_CostumeIndex = []; }
        m_CharSlot?.SetCostume(info);
        m_InGUICharSortingController?.Init();
        // The town draws each character from a picture of it, redrawn when it is re-dressed.
        if (m_CharSlot is not null) RenderCache.ChangedOn(m_CharSlot.gameObject);
    }

    /// <summary>A fixed step toward the reported position on each axis; placed on it once within 1 unit.</summary>
    public void OtherUserMove()
    {
        var p = transform.localPosition;
        var t = m_LobbyCharData.m_Pos;
        if (Vector3.Distance(p, t) > 1.0f)
        {
            var x = p.X;
            if (p.X > t.X) x = p.X - WalkStep;
            if (x < t.X) x += WalkStep;
            var y = p.Y;
            if (p.Y > t.Y) y = p.Y - WalkStep;
            if (y < t.Y) y += WalkStep;
            transform.localPosition = new Vector3(x, y, p.Z);
        }
        else
        {
            transform.localPosition = t;
        }
    }

    public void ChangeMoveAni()
    {
        var p = transform.localPosition;
        var d = p - vOldPos;
        vOldPos = p;
        m_isMoving = MathF.Abs(d.X) > 0.1f || MathF.Abs(d.Y) > 0.1f;
        if (m_isMoving && m_InGUICharSortingController is not null)
            m_InGUICharSortingController.transform.localRotation = 0;
        Step();
    }

    // The whole dressed doll hops with each step and stands on its feet at rest: one movement of
    // the model node, so any outfit walks without pictures of its own, and the town's picture of
    // the character is only moved, never redrawn.
    private void Step()
    {
        if (m_InGUICharSortingController is not { } model) return;
        var rest = _modelRest ??= model.transform.localPosition;
        m_WalkPhase = m_isMoving ? (m_WalkPhase + Scene.Clock.deltaTime * StepsPerSecond) % 2f : 0;
        var hop = StepHeight * MathF.Abs(MathF.Sin(m_WalkPhase * MathF.PI));
        model.transform.localPosition = rest with { Y = rest.Y + hop };
    }

    // The player's own character and name plate draw above everyone else's.
    private void FrontForOwn()
    {
        if (m_InGUICharSortingController is not null) m_InGUICharSortingController.m_SortingLift = m_isMyChar ? 1 : 0;
        if (m_PlateRoot?.GetComponent<UiPanel>() is { } panel) panel.sortingOrder = PlateSortingOrder + (m_isMyChar ? 1 : 0);
    }

    /// <summary>Name plates draw above every character in the town (whose parts draw a few orders above the town's panel).</summary>
    public const int PlateSortingOrder = 10;
}
