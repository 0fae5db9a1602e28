using System.Collections;
using Torvela.Core;
using Torvela.Platform.Scene;
using Torvela.Platform.Seams;

namespace Torvela.Net;

/// <summary>
/// The only gateway to the game server: one request in flight at a time, the loading panel while
/// it is out, and the routing of replies. (The exchange itself follows with the protocol.)
/// </summary>
public sealed class PHPServerLayer : GameComponent
{
    public const int LoadingPanelID = 8900;

    public string Server1 = "";
    public string tempkey = "";
    public string url = "";
    public HttpRequest? www;
    public GameObject? m_LoadingPanel;
    public bool m_InitGUI;
    public bool m_isSending;

    public void InitGUI()
    {
        if (m_InitGUI) return;
        m_InitGUI = true;
        m_LoadingPanel = UI_IDManager.FindObject(LoadingPanelID);
    }

    protected override void Start() => url = Server1;

    public bool isSending() => m_isSending;

    public void SentPacket()
    {
        m_isSending = true;
        m_LoadingPanel?.SetActive(true);
    }

    public void ReceivePacket()
    {
        m_isSending = false;
        m_LoadingPanel?.SetActive(false);
    }

    /// <summary>The login exchange; until the protocol exists the machine stays in its login state.</summary>
    public IEnumerator REQ_Login()
    {
        yield break;
    }
}
