using System.Collections;
using System.Globalization;
using System.Numerics;
using Torvela.Core;
using Torvela.Net;
using Torvela.Platform.Layout;
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;
using Torvela.Protocol;
using Torvela.Protocol.Catalogue;
using Report = Torvela.Protocol.Catalogue.ReportMyPos;

namespace Torvela.Lobby;

/// <summary>
/// Presence in the shared town: the own character walked by the joystick within the street's
/// band, the world scrolled to follow it, the report to the server every 5 seconds while the
/// town is shown, and the other players of each reply shown from a pool of characters that only
/// grows.
/// </summary>
public sealed class LobbyCharManager : GameComponent
{
    public const float ReportSeconds = 5f, JumpAfterSeconds = 6f, MyStep = 14f;
    public const float MinX = GameRules.TownMinX, MaxX = GameRules.TownMaxX, MinY = GameRules.TownMinY, MaxY = GameRules.TownMaxY;

    /// <summary>
    /// The most other players one reply can put in the town. The server lists 50; a reply listing
    /// thousands would otherwise build thousands of dressed characters in one frame.
    /// </summary>
    public const int MaxOtherChars = 200;

    /// <summary>A character farther than this from its reported place is put there: walking, it would cross the town for seconds.</summary>
    public const float JumpDistance = 1000f;

    public GameObject? m_LobbyWorldRoot;
    public GameObject? m_OtherCharObjRoot;
    public readonly List<LobbyCharSlot2> m_OtherCharList = new();
    public readonly List<LobbyCharData> m_OtherUserPosData = new();

    /// <summary>The character other players' slots are made from; kept hidden.</summary>
    public GameObject? m_SlotTemplate;

    public LobbyCharSlot2? m_MyLobbyChar;
    public UIJoystick? m_Joystick;
    public GameObject? m_Town0BuildRoot, m_Town1BuildRoot, m_Town2BuildRoot;
    public int m_LobbyStageType;
    public float m_fReportMyPosUpdateTime;

    private readonly List<LobbyCharSlot2> _plated = new();
    private readonly List<Vector2> _plateRests = new();
    private readonly List<float> _plateLifts = new();
    private readonly NamePlateStack _plates = new();

    /// <summary>The chat line waiting for the next report to carry it; empty when none.</summary>
    public string m_PendingChat = "";

    /// <summary>Players whose lines this player has muted, by lobby id; kept until the game is closed.</summary>
    public readonly HashSet<int> m_MutedIDs = new();

    protected override void Start()
    {
        if (m_MyLobbyChar is not null)
        {
            m_MyLobbyChar.m_isUse = true;
            m_MyLobbyChar.m_isMyChar = true;
        }
        m_SlotTemplate?.SetActive(false);
    }

    private float Now => (float)Scene.Clock.time;

    private Vector3 MyPos => m_MyLobbyChar?.transform.localPosition ?? Vector3.Zero;

    public void SetLobbyStage(int stageType)
    {
        m_LobbyStageType = stageType;
        InitMyCharData();
        StartReport();
        GameObject?[] builds = [m_Town0BuildRoot, m_Town1BuildRoot, m_Town2BuildRoot];
        foreach (var b in builds) b?.SetActive(false);
        if (stageType is >= 0 and <= 2) builds[stageType]?.SetActive(true);
    }

    public void InitMyCharData()
    {
        if (m_MyLobbyChar is not { } me) return;
        me.m_isUse = true;
        me.m_isMyChar = true;
        var d = me.m_LobbyCharData;
        d.m_NickName = Main.m_UserData.m_NickName ?? "";
        d.m_ID = Main.m_UserData.m_RecomCode;
        d.m_DeckString = Main.m_SelectCharWindow.GetCurDeckString();
        d.m_Pos = me.transform.localPosition;
        d.m_StageType = m_LobbyStageType;
        me.SetData(d);
    }

    protected override void Update()
    {
        // The town hidden: nothing moves, nothing is reported, the timer stands still.
        if (Main.m_TownWindow is not { m_isVisible: true }) return;
        ReportMyPos();
        MoveMyChar();
        MoveWorld();
    }

    public void ReportMyPos()
    {
        m_fReportMyPosUpdateTime -= Scene.Clock.deltaTime;
        if (m_fReportMyPosUpdateTime >= 0) return;
        m_fReportMyPosUpdateTime = ReportSeconds;
        StartReport();
    }

    /// <summary>Sends a chat line with a report at once; the periodic report starts its count again.</summary>
    public void Say(string line)
    {
        if (line.Length == 0) return;
        m_PendingChat = line;
        m_fReportMyPosUpdateTime = ReportSeconds;
        StartReport();
    }

    // The line goes with the first report to leave after it was said, and with that one only.
    private string TakeChat()
    {
        var line = m_PendingChat;
        m_PendingChat = "";
        return line;
    }

    public bool IsMuted(int lobbyId) => m_MutedIDs.Contains(lobbyId);

    /// <summary>Asks whether to mute a player; yes hides their bubble at once and every line after it.</summary>
    public void AskMute(int lobbyId, string nickName)
    {
        if (lobbyId == Main.m_UserData.m_RecomCode || IsMuted(lobbyId)) return;
        Main.m_MessageBoxManager.Add_Message(GameMessageType.MutePlayer,
            string.Format(CultureInfo.InvariantCulture, TwoLanguages.Pick(ChatTexts.MuteQuestion), nickName), -1, () => Mute(lobbyId, nickName));
    }

    public void Mute(int lobbyId, string nickName)
    {
        if (!m_MutedIDs.Add(lobbyId)) return;
        foreach (var slot in m_OtherCharList)
            if (slot.m_isUse && slot.m_LobbyCharData.m_ID == lobbyId) slot.Hide();
        Main.m_ToastWindow.Show(string.Format(CultureInfo.InvariantCulture, TwoLanguages.Pick(ChatTexts.Muted), nickName), "icon_talk");
    }

    private void StartReport()
    {
        var p = MyPos;
        StartTask(REQ_reportmypos(p.X, p.Y), nameof(REQ_reportmypos));
    }

    /// <summary>One joystick step; a step that would leave the band on an axis is refused on that axis, not clamped.</summary>
    public void MoveMyChar()
    {
        if (m_MyLobbyChar is null || m_Joystick is null) return;
        var p = m_MyLobbyChar.transform.localPosition;
        var j = m_Joystick.position;
        var x = p.X + j.X * MyStep;
        if (x < MinX) x = p.X;
        if (x > MaxX) x = p.X;
        var y = p.Y + j.Y * MyStep;
        if (y < MinY) y = p.Y;
        if (y > MaxY) y = p.Y;
        m_MyLobbyChar.transform.localPosition = new Vector3(x, y, p.Z);
        m_MyLobbyChar.m_LobbyCharData.m_Pos = new Vector3(x, y, 0);
    }

    public void MoveWorld()
    {
        if (m_LobbyWorldRoot is null) return;
        m_LobbyWorldRoot.transform.localPosition = new Vector3(-MyPos.X, 0, 0);
    }

    /// <summary>Puts the own character on its entry spot (<see cref="TownEntry"/>), as on coming in from the dressing room.</summary>
    public void PlaceAtEntry()
    {
        if (m_MyLobbyChar is null) return;
        var spot = TownEntry.Spot(Main.m_UserData.m_RecomCode);
        m_MyLobbyChar.transform.localPosition = new Vector3(spot.X, spot.Y, 0);
        m_MyLobbyChar.m_LobbyCharData.m_Pos = new Vector3(spot.X, spot.Y, 0);
        MoveWorld();
    }

    protected override void LateUpdate()
    {
        if (Main.m_TownWindow is not { m_isVisible: true }) return;
        StackNamePlates();
    }

    /// <summary>
    /// Lifts name plates that would overlap others: the own plate keeps its place, the others
    /// move in the order the characters came, so a plate does not hop from frame to frame.
    /// </summary>
    public void StackNamePlates()
    {
        _plated.Clear();
        if (m_MyLobbyChar is { m_isUse: true } me && me.gameObject.activeInHierarchy) _plated.Add(me);
        foreach (var slot in m_OtherCharList)
            if (slot.m_isUse && slot.gameObject.activeInHierarchy) _plated.Add(slot);
        _plateRests.Clear();
        float width = 0, height = 0;
        foreach (var slot in _plated)
        {
            // Screen units: the walkers' root squeezes the street's depth, the plate is upright.
            var rest = slot.PlateRest;
            _plateRests.Add(Vector2.Transform(new Vector2(rest.X, rest.Y), slot.transform.WorldMatrix));
            if (width == 0 && slot.m_PlateRoot?.GetComponent<UiSprite>() is { } plate)
            {
                var scale = plate.transform.lossyScale;
                (width, height) = (plate.width * scale.X, plate.height * scale.Y);
            }
        }
        if (width == 0) return;
        _plates.Place(_plateRests, width, height, _plateLifts);
        for (var i = 0; i < _plated.Count; i++)
        {
            var slot = _plated[i];
            var units = slot.transform.lossyScale.Y;
            slot.LiftPlate(units == 0 ? 0 : _plateLifts[i] / units);
        }
    }

    /// <summary>
    /// Tells the server the player has left the town (the town closed: back to the dressing room,
    /// or into a store), so that the others lose this character at their next report.
    /// </summary>
    public void LeaveTown()
    {
        m_PendingChat = "";
        StartTask(REQ_reportmypos(MyPos.X, MyPos.Y, GameRules.LeftTownStage), nameof(REQ_reportmypos));
    }

    public IEnumerator REQ_reportmypos(float x, float y) => REQ_reportmypos(x, y, null);

    private IEnumerator REQ_reportmypos(float x, float y, int? stage)
        => Main.m_PHPServerLayer.SendRequest(Report.Request, () =>
        [
            Main.m_UserData.m_ID,
            Main.m_UserData.m_RecomCode.ToString(CultureInfo.InvariantCulture),
            stage is null ? TakeChat() : "",
            x.ToString(CultureInfo.InvariantCulture),
            y.ToString(CultureInfo.InvariantCulture),
            Main.m_SelectCharWindow.GetCurDeckString(),
            (stage ?? m_LobbyStageType).ToString(CultureInfo.InvariantCulture),
        ], RES_reportmypos, quiet: true, unanswered: Unanswered.Silent);

    public string RES_reportmypos(string _Result, string _text)
    {
        switch (_Result)
        {
            case "1":
                // Every record is read first: one that does not parse leaves the shown characters as they are.
                var records = Replies.Read<Report.Record>(Report.Request, _text).ToList();
                m_OtherUserPosData.Clear();
                var me = Main.m_UserData.m_RecomCode;
                var listed = new HashSet<int>();
                foreach (var r in records)
                {
                    Main.SetServerTime(r.ServerTime, Report.Request.Name);
                    if (r.LobbyId == me)
                    {
                        HearMyself(r);
                        continue;
                    }
                    if (m_OtherUserPosData.Count >= MaxOtherChars) continue;
                    // One player, one character: a player listed again is not a second one.
                    if (!listed.Add(r.LobbyId)) continue;
                    // Brought into the town as the server keeps its own players: a place outside it is never reached.
                    var (x, y) = GameRules.IntoTown(r.X, r.Y);
                    m_OtherUserPosData.Add(new LobbyCharData
                    {
                        m_ID = r.LobbyId,
                        m_NickName = r.NickName,
                        m_Pos = new Vector3(x, y, 0),
                        m_DeckString = r.Costume,
                        m_LastChatMessage = r.Chat,
                        m_LastChatLine = r.ChatLine,
                        m_StageType = r.Stage,
                    });
                }
                UpdateOtherChar();
                break;
            default:
                // Reports go every 5 seconds: one message is enough.
                ReplyResults.Shared(_Result, once: true);
                break;
        }
        return _Result;
    }

    // The own line shows as the others read it (masked where it had to be); a refused one says why.
    private void HearMyself(Report.Record r)
    {
        if (ChatTexts.Refusal(r.Verdict) is { } why) Main.m_ToastWindow.Show(TwoLanguages.Pick(why), "icon_talk");
        if (m_MyLobbyChar is null) return;
        m_MyLobbyChar.ShowChatLine(new LobbyCharData { m_LastChatMessage = r.Chat, m_LastChatLine = r.ChatLine }, muted: false);
    }

    /// <summary>Moves the shown characters to their new reports, drops those not listed, and shows the newcomers.</summary>
    public void UpdateOtherChar()
    {
        var t = Now;
        foreach (var slot in m_OtherCharList)
        {
            if (!slot.m_isUse) continue;
            var d = slot.m_LobbyCharData;
            var i = m_OtherUserPosData.FindIndex(r => r.m_ID == d.m_ID);
            if (i < 0)
            {
                slot.Disable();
                continue;
            }
            var r = m_OtherUserPosData[i];
            d.m_Pos = r.m_Pos;
            d.m_DeckString = r.m_DeckString;
            d.m_LastChatMessage = r.m_LastChatMessage;
            // Not heard of for a while, or far away: it jumps to where it is now instead of walking there.
            if (t - d.m_LastUpdateTime > JumpAfterSeconds || Vector3.Distance(slot.transform.localPosition, r.m_Pos) > JumpDistance)
                slot.transform.localPosition = r.m_Pos;
            d.m_LastUpdateTime = t;
            d.m_StageType = r.m_StageType;
            slot.ShowChatLine(r, IsMuted(r.m_ID));
            m_OtherUserPosData.RemoveAt(i);
        }
        foreach (var r in m_OtherUserPosData) CreateOtherLobbyChar(r);
    }

    public void CreateOtherLobbyChar(LobbyCharData data)
    {
        var slot = GetEmptySlot();
        if (slot is null) return;
        slot.gameObject.SetActive(true);
        data.m_LastUpdateTime = Now;
        slot.SetData(data);
        slot.transform.localPosition = data.m_Pos;
        slot.ShowChatLine(data, IsMuted(data.m_ID));
    }

    /// <summary>A free character of the pool, or a new one from the template when every one is in use.</summary>
    public LobbyCharSlot2? GetEmptySlot()
    {
        foreach (var slot in m_OtherCharList)
        {
            if (slot.m_isUse) continue;
            slot.m_isUse = true;
            slot.gameObject.SetActive(true);
            return slot;
        }
        if (m_SlotTemplate is null || m_OtherCharObjRoot is null) return null;
        var copy = Scene.Service<LayoutLibrary>().InstantiateLike(m_SlotTemplate);
        if (copy?.GetComponent<LobbyCharSlot2>() is not { } made)
        {
            copy?.Destroy();
            return null;
        }
        copy.Layer = m_OtherCharObjRoot.Layer;
        copy.SetActive(true);
        Scene.Add(copy, m_OtherCharObjRoot);
        made.m_isUse = true;
        m_OtherCharList.Add(made);
        return made;
    }
}
