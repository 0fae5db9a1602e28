using Torvela.Contest;
using Torvela.Core;
using Torvela.Net;
using Torvela.Platform.Scene;

namespace Torvela.Economy;

/// <summary>
/// The town: a wide street with the store buildings and the stage of the contest's leading
/// outfit, where the player walks among the other players, and the way back to the dressing room.
/// </summary>
public sealed class TownWindow : GameWindow
{
    public const int MainPanelID = 2700, BackBtnID = 2702, Contest1DressID = 2703;

    /// <summary>The stage where the contest's leading outfit stands; empty until the ranking says who leads.</summary>
    public ContestSlot? m_Contest1Dress;

    public bool m_isFirstOpen = true;

    /// <summary>The chat bar at the foot of the town.</summary>
    public Lobby.TownChatBar? m_ChatBar;

    /// <summary>Whether the player is typing a chat line, so that keys are letters and not steps.</summary>
    public bool IsTyping => m_isVisible && m_ChatBar is { m_isTyping: true };

    protected override int MainPanelId => MainPanelID;

    public override bool ClosesOnEscape => false;

    protected override void BindWidgets()
    {
        UI_IDManager.SetButtonEvent(BackBtnID, gameObject, nameof(ClickTown));
        m_Contest1Dress = UI_IDManager.FindInID<ContestSlot>(Contest1DressID);
        m_ChatBar = GetComponent<Lobby.TownChatBar>();
        m_ChatBar?.Bind();
    }

    /// <summary>A key while the town is shown and no message is up: the chat bar's, when it wants it.</summary>
    public bool PressTypingKey(Platform.Input.Key key) => m_isVisible && m_ChatBar is not null && m_ChatBar.PressKey(key);

    public override void OpenWindow()
    {
        if (m_isFirstOpen)
        {
            m_isFirstOpen = false;
            RequestContestRanking();
        }
        base.OpenWindow();
        m_ChatBar?.Refresh();
        Main.m_LobbyCharManager.SetLobbyStage(0);
    }

    public override void CloseWindow()
    {
        var wasShown = m_isVisible;
        m_ChatBar?.Cancel();
        base.CloseWindow();
        if (wasShown) Main.m_LobbyCharManager.LeaveTown();
    }

    /// <summary>Asks for the contest ranking, whose reply puts the leader on the stage; the ranking window stays shut.</summary>
    public void RequestContestRanking()
        => StartTask(Main.m_ContestRankingWindow.REQ_contestranking(Unanswered.Silent), nameof(ContestRankingWindow.REQ_contestranking));

    /// <summary>Back to the dressing room, which puts on what was tried in the stores.</summary>
    public void ClickTown()
    {
        CloseWindow();
        Main.m_SelectCharWindow.OpenWindow();
    }
}
