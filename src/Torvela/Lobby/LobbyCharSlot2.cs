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
        LabelText.SetPlayerText(m_NickNameLabel, d.m_NickName);
    }

    /// <summary>Returns the slot to the pool: parts gone, so its next use dresses it afresh.</summary>
    public void Disable()
    {
        m_isUse = false;
        if (m_InGUICharSortingController is not null) UI_IDManager.ClearSubObj(m_InGUICharSortingController.gameObject);
        m_iLastModelingDeckString = "";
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
        Scene.Tweens.DelayedCall(gameObject, 2f, Hide);
    }

    public void Hide() => m_ChatRoot?.SetActive(false);

    protected override void Update()
    {
        if (!m_isUse) return;
        UpdateModeling();
        if (!m_isMyChar) OtherUserMove();
        ChangeMoveAni();
        if (m_NickNameLabel is not null && m_NickNameLabel.text != m_LobbyCharData.m_NickName)
            LabelText.SetPlayerText(m_NickNameLabel, m_LobbyCharData.m_NickName);
    }

    public void UpdateModeling()
    {
        var deck = m_LobbyCharData.m_DeckString;
        if (deck == m_iLastModelingDeckString) return;
        m_iLastModelingDeckString = deck;
        if (m_InGUICharSortingController is not null) UI_IDManager.ClearSubObj(m_InGUICharSortingController.gameObject);
        var info = new DeckInfo { m_UserName = m_LobbyCharData.m_NickName };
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
    }
}
