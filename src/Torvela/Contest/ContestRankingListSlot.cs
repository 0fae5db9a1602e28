using System.Globalization;
using Torvela.Core;
using Torvela.Dressing;
using Torvela.Platform.Ui;

namespace Torvela.Contest;

/// <summary>One place of the ranking: the place, the entrant's name, the likes and the outfit.</summary>
public sealed class ContestRankingListSlot : GameComponent
{
    public CharSlot? m_CharSlot;
    public UiLabel? m_RankingLabel;
    public UiLabel? m_LikeCntLabel;
    public UiLabel? m_UserNameLabel;

    /// <summary>The medal behind the place: gold, silver or bronze (set in the layout; may be absent).</summary>
    public UiSprite? m_MedalSprite;

    /// <summary>The entry shown in this place.</summary>
    public DeckInfo? m_pEntry;

    public void SetData(DeckInfo entry)
    {
        m_pEntry = entry;
        if (m_MedalSprite is not null) m_MedalSprite.spriteName = "medal_" + Math.Clamp(entry.m_iRanking, 1, 3).ToString(CultureInfo.InvariantCulture);
        if (m_RankingLabel is not null) m_RankingLabel.text = entry.m_iRanking.ToString(CultureInfo.InvariantCulture);
        if (m_LikeCntLabel is not null) m_LikeCntLabel.text = entry.m_iLikeCnt.ToString(CultureInfo.InvariantCulture);
        LabelText.SetPlayerText(m_UserNameLabel, entry.m_UserName ?? "");
        m_CharSlot?.SetCostume(entry);
    }

    /// <summary>A touch on the place shows the entry's outfit piece by piece.</summary>
    public void ClickEntry()
    {
        if (m_pEntry is { } entry) Main.m_OutfitViewerWindow.OpenWindow(entry, over: Main.m_ContestRankingWindow);
    }
}
