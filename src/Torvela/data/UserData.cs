using System.Collections;
using System.Globalization;
using Torvela.Core;
using Torvela.Dressing;
using Torvela.Platform.Seams;
using Torvela.Protocol;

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
        if (Main.m_GoldPanel?.m_NickNameLabel is { } label) label.text = string.Format("{0}", _strNickName);
    }

    /// <summary>Loads the items' ownership marks: the i-th number belongs to the item in slot i.</summary>
    public void LoadBuyItemStateString(string _ServerStatString)
    {
        var slots = Main.m_GameTableManager.m_ITM;
        if (_ServerStatString.Length == 0) return;
        var parts = _ServerStatString.Split(',');
        for (var i = 0; i < slots.Length; i++)
            (slots[i] ?? throw EmptySlot("item", i)).m_isBuy = Position(parts, i, slots.Length);
    }

    /// <summary>Loads the part-time jobs' counts: the i-th number belongs to the job in slot i.</summary>
    public void LoadAlbaCntStateString(string _ServerStatString)
    {
        var slots = Main.m_GameTableManager.m_ALB;
        if (_ServerStatString.Length == 0) return;
        var parts = _ServerStatString.Split(',');
        for (var i = 0; i < slots.Length; i++)
            (slots[i] ?? throw EmptySlot("job", i)).m_iCnt = Position(parts, i, slots.Length);
    }

    // Numbers beyond the table are ignored; too few for it is a fault, raised at the first missing one.
    private static int Position(string[] parts, int i, int slots)
        => i < parts.Length ? TableText.Int(parts[i]) : throw new FormatException($"position list: {parts.Length} numbers for {slots} slots");

    private static FormatException EmptySlot(string what, int slot) => new($"{what} table slot {slot} is empty");

    /// <summary>Reads a comma list of integers, as the tables do.</summary>
    public static void DotSplit(ref int[] _pDest, string _Source) => _pDest = TableText.DotSplit(_Source);

    /// <summary>The profile request: the saved outfits. The login reply starts it.</summary>
    public IEnumerator REQ_getcharinfo()
        => Main.m_PHPServerLayer.SendRequest(() => new OrderedDictionary<string, string?>
        {
            ["select"] = "getcharinfo",
            ["UserID"] = m_ID,
        });

    public string RES_getcharinfo(string _Result, string _text)
    {
        switch (_Result)
        {
            case "0":
                Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, "", -1);
                break;
            case "1":
                foreach (var record in ReplyText.Records(_text))
                {
                    var f = ReplyText.Fields(record);
                    if (f.Length < 2) throw new FormatException("getcharinfo reply: a record with fewer than 2 fields");
                    var deck = new DeckInfo { m_id = TableText.Int(f[0]) };
                    DotSplit(ref deck.m_CostumeIndex, f[1]);
                    m_DeckList.Add(deck);
                }
                break;
        }
        return _Result;
    }
}
