using Torvela.Core;
using Torvela.Dressing;
using Torvela.Platform.Ui;

namespace Torvela.Contest;

/// <summary>
/// One contest entry on show: the entered outfit on its own dressed character and the entrant's
/// name. In the voting window its heart votes for it; the town's stage uses it for the leader.
/// </summary>
public sealed class ContestSlot : GameComponent
{
    public CharSlot? m_CharSlot;
    public UiLabel? m_UserNameLabel;

    /// <summary>The entry shown: the window's own record, not a copy.</summary>
    public DeckInfo? m_pDeckInfo;

    public void SetData(DeckInfo entry)
    {
        m_pDeckInfo = entry;
        LabelText.SetPlayerText(m_UserNameLabel, entry.m_UserName ?? "");
        m_CharSlot?.SetCostume(entry);
    }

    public void ClickVote()
    {
        if (m_pDeckInfo is null) return;
        Main.m_ContestWindow.ClickVote(m_pDeckInfo);
    }
}
