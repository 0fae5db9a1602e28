using System.Collections;
using System.Globalization;
using Torvela.Core;
using Torvela.Dressing;
using Torvela.Platform.Seams;
using Torvela.Net;
using Torvela.Protocol;
using Torvela.Protocol.Catalogue;

namespace Torvela.Data;

/// <summary>The player's profile as the server reports it; nothing of it is stored on the device.</summary>
public sealed class UserData : GameComponent
{
    public string? m_NickName;
    public string? m_ID;
    public int m_RecomCode;
    public string? m_SecurityCode;
    public int iLoginKey = -1;
    public long m_HaveJewel;
    public long m_Point;
    public long m_AlbaEndTime;
    public int m_AlbaIndex;
    public int m_TodayAlbaCnt;

    /// <summary>A job hands out its reward item at every this many completions: the server's rule, from the login reply.</summary>
    public int m_JobRewardEvery = GameRules.JobRewardEvery;

    /// <summary>The length of a contest round in days: the server's rule, from the login reply.</summary>
    public int m_ContestRoundDays = GameRules.ContestRoundDays;

    /// <summary>Characters a town chat line holds at most, as the server's login reply says.</summary>
    public int m_ChatLength = ChatRules.MaxLength;
    public string m_GoogleID = "";
    public string m_GoogleUserNickName = "";
    public readonly List<DeckInfo> m_DeckList = new();

    /// <summary>0 Korean, 1 English: which text of two-language fields the player sees.</summary>
    public int m_SelectedLanguageIndex;

    public int m_ContestRewardIndex;

    protected override void Awake()
        => m_SelectedLanguageIndex = Platform.Device.Language == SystemLanguage.Korean ? 0 : 1;

    /// <summary>Every change of the jewel balance comes through here, so the shown balances follow.</summary>
    public void SetJewel(long _Jewel)
    {
        m_HaveJewel = _Jewel;
        var text = string.Format(CultureInfo.InvariantCulture, "{0:N0}", _Jewel);
        if (Main.m_GoldPanel?.m_JewelLabel is { } jewel) jewel.text = text;
        if (Main.m_TownStoreWindow?.m_RubyLabel is { } ruby) ruby.text = text;
    }

    public void SetNickName(string _strNickName)
    {
        m_NickName = _strNickName;
        if (Main.m_GoldPanel?.m_NickNameLabel is { } label) label.text = _strNickName;
    }

    /// <summary>Loads the items' ownership marks: the i-th number belongs to the item in slot i.</summary>
    public void LoadBuyItemStateString(string _ServerStatString)
        => ApplyBuyItemStates(ReadPositionList(_ServerStatString, "item buy states"));

    /// <summary>Loads the part-time jobs' counts: the i-th number belongs to the job in slot i.</summary>
    public void LoadAlbaCntStateString(string _ServerStatString)
        => ApplyAlbaCounts(ReadPositionList(_ServerStatString, "job counts"));

    /// <summary>
    /// Reads a position list whole, before anything changes: null for the empty text (which
    /// changes nothing), a <see cref="FormatException"/> for a part that is not a whole number.
    /// </summary>
    public static int[]? ReadPositionList(string text, string what)
    {
        if (text.Length == 0) return null;
        try
        {
            return TableText.DotSplit(text);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw new FormatException($"{what}: a part is not a whole number", e);
        }
    }

    // Slots beyond a shorter list are items or jobs the server does not know yet: not owned, never done.
    public void ApplyBuyItemStates(int[]? marks)
    {
        if (marks is null) return;
        var slots = Main.m_GameTableManager.m_ITM;
        for (var i = 0; i < slots.Length; i++)
            if (slots[i] is { } item) item.m_isBuy = i < marks.Length ? marks[i] : 0;
    }

    public void ApplyAlbaCounts(int[]? counts)
    {
        if (counts is null) return;
        var slots = Main.m_GameTableManager.m_ALB;
        for (var i = 0; i < slots.Length; i++)
            if (slots[i] is { } job) job.m_iCnt = i < counts.Length ? counts[i] : 0;
    }

    /// <summary>Reads a comma list of integers, as the tables do.</summary>
    public static void DotSplit(ref int[] _pDest, string _Source) => _pDest = TableText.DotSplit(_Source);

    /// <summary>
    /// The profile request: the saved outfits. The login reply starts it. When no readable answer
    /// comes, the player is told and may ask again.
    /// </summary>
    public IEnumerator REQ_getcharinfo()
    {
        yield return Main.m_PHPServerLayer.SendRequest(GetCharInfo.Request, () => [m_ID], RES_getcharinfo, failed: () =>
        {
            Main.m_MessageBoxManager.Add_MessageOnce(GameMessageType.RetryProfile, TwoLanguages.Pick(ServerTexts.ProfileFailed),
                () => StartTask(REQ_getcharinfo(), nameof(REQ_getcharinfo)));
        });
    }

    public string RES_getcharinfo(string _Result, string _text)
    {
        switch (_Result)
        {
            case "1":
                // Read whole before any is kept, so that an unreadable reply adds nothing.
                var records = Replies.Read<GetCharInfo.Record>(GetCharInfo.Request, _text).ToList();
                AddDecks(records.Select(r => (r.OutfitId, r.Costume)), GetCharInfo.Request.Name);
                break;
            default:
                ReplyResults.Shared(_Result);
                break;
        }
        return _Result;
    }

    /// <summary>
    /// Appends saved outfits from a reply. Costume strings of the wrong shape are left out, and no
    /// more are kept than a player may save; each is logged once per reply.
    /// </summary>
    public int AddDecks(IEnumerable<(int id, string costume)> decks, string reply)
    {
        int added = 0, damaged = 0, over = 0;
        foreach (var (id, costume) in decks)
        {
            if (!Protocol.CostumeText.TryRead(costume, out var slots)) { damaged++; continue; }
            if (m_DeckList.Count >= GameRules.MaxSavedOutfits) { over++; continue; }
            m_DeckList.Add(new DeckInfo { m_id = id, m_CostumeIndex = slots });
            added++;
        }
        if (damaged > 0) Scene.Log.Error($"{reply} reply: {damaged} saved outfit(s) with a damaged costume left out");
        if (over > 0) Scene.Log.Error($"{reply} reply: {over} saved outfit(s) past the limit of {GameRules.MaxSavedOutfits} left out");
        return added;
    }
}
