using System.Globalization;
using Torvela.Core;
using Torvela.Dressing;
using Torvela.Platform.Seams;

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
}
