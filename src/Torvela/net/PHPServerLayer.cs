using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using Torvela.Core;
using Torvela.Protocol;
using Torvela.Platform.Scene;
using Torvela.Platform.Seams;
using Torvela.Platform.Tasks;

namespace Torvela.Net;

/// <summary>
/// The only gateway to the game server: one request in flight at a time, the loading panel while
/// it is out, and the routing of each reply to the handler of the window that owns its name.
/// </summary>
public sealed class PHPServerLayer : GameComponent
{
    public const int LoadingPanelID = 8900;

    /// <summary>This client's version; a login reply asking for a higher one asks the player to update.</summary>
    public const double ClientVersion = 8.1;

    public const string UpdateText = "Please update the app.";

    /// <summary>Shown when the login gets no readable reply; its OK tries again.</summary>
    public static readonly string[] UnreachableText =
    [
        "서버에 연결할 수 없습니다. 확인을 누르면 다시 연결합니다.",
        "The server cannot be reached. Press OK to try again.",
    ];

    private const double PollSeconds = 0.1;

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

    /// <summary>
    /// The request pattern of every exchange, to be yielded by the owner's REQ_ task: waits while
    /// another request is out, builds the dictionary, posts it and routes the reply.
    /// <paramref name="done"/> receives what the handler returned.
    /// </summary>
    public IEnumerator SendRequest(Func<OrderedDictionary<string, string?>> build, Action<string>? done = null)
    {
        yield return Post(build);
        var result = ParseDownloadData();
        done?.Invoke(result);
    }

    // Steps 1 to 7 of a request: the test of the flag, the post and the flag's setting run in one step.
    private IEnumerator Post(Func<OrderedDictionary<string, string?>> build)
    {
        while (m_isSending) yield return Wait.Seconds(PollSeconds);
        var envelope = AES256.GetEncryptString(build());
        www = Platform.Http.PostForm(url, [new KeyValuePair<string, string>("data", envelope)]);
        SentPacket();
        yield return www;
        ReceivePacket();
    }

    /// <summary>Deciphers the reply of <see cref="www"/> and routes it; "0" when nothing was routed.</summary>
    public string ParseDownloadData()
    {
        var plain = AES256.Decrypt256(www?.Text ?? "", tempkey);
        return ReplyText.TryParse(plain, out var name, out var result, out var payload) ? Route(name, result, payload) : "0";
    }

    private string Route(string name, string result, string payload)
    {
        switch (name)
        {
            case "login": return RES_Login(result, payload);
            case "getcharinfo": return Main.m_UserData.RES_getcharinfo(result, payload);
            case "buyitem": return Main.m_SelectCharWindow.RES_buyitem(result, payload);
            case "savecostume": return Main.m_SelectCharWindow.RES_savecostume(result, payload);
            case "deletecostume": return Main.m_DeckListWindow.RES_deletecostume(result, payload);
            case "error":
                Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, payload, -1);
                return "";
            case "banuser":
                Main.m_MessageBoxManager.Add_Message(GameMessageType.ExitApp, "ban user  ." + payload, -1);
                return "";
            case "keyerror":
                Main.m_MessageBoxManager.Add_Message(GameMessageType.ExitApp, "중복로그인", -1);
                return "";
            default:
                Scene.Log.Info("reply not routed: " + name);
                return "0";
        }
    }

    /// <summary>The login exchange; the state machine starts it and waits for it to end.</summary>
    public IEnumerator REQ_Login()
    {
        var profile = Main.m_UserData;
        yield return Post(() => new OrderedDictionary<string, string?>
        {
            ["select"] = "login",
            ["GoogleID"] = profile.m_GoogleID,
            ["GoogleUserNickName"] = profile.m_GoogleUserNickName,
            ["UserNickName"] = profile.m_NickName,
        });
        // No readable reply would leave the player before a loading panel with nothing to do.
        if (!TryReadReply(out var name, out var result, out var payload))
        {
            Main.m_MessageBoxManager.Add_Message(GameMessageType.RetryLogin, UnreachableText[profile.m_SelectedLanguageIndex == 0 ? 0 : 1], -1);
            yield break;
        }
        Route(name, result, payload);
    }

    private bool TryReadReply(out string name, out string result, out string payload)
    {
        name = result = payload = "";
        if (www is null || www.Error is not null) return false;
        string plain;
        try
        {
            plain = AES256.Decrypt256(www.Text ?? "", tempkey);
        }
        catch (CryptographicException)
        {
            return false;
        }
        return ReplyText.TryParse(plain, out name, out result, out payload);
    }

    /// <summary>Applies each record of the login reply, then opens the title and checks the version.</summary>
    public string RES_Login(string _Result, string _text)
    {
        if (_Result != "1") return _Result;
        var profile = Main.m_UserData;
        foreach (var record in ReplyText.Records(_text))
        {
            var f = ReplyText.Fields(record);
            profile.SetNickName(Field(f, 0));
            profile.m_ID = Field(f, 1);
            profile.m_RecomCode = Int(f, 2);
            profile.m_SecurityCode = Field(f, 3);
            profile.iLoginKey = Int(f, 4);
            profile.SetJewel(Long(f, 5));
            profile.LoadBuyItemStateString(Field(f, 6));
            profile.LoadAlbaCntStateString(Field(f, 8));
            Main.m_GoldPanel.UpdateBuyState();
            profile.m_AlbaIndex = Int(f, 9);
            profile.m_AlbaEndTime = Int(f, 10);
            Main.m_ServerTime = Real(f, 11);
            profile.m_ContestRewardIndex = Int(f, 12);
            profile.m_TodayAlbaCnt = Int(f, 13);

            ErrorList.Load_ErrorListFile("GameTable/ErrorList");
            ErrorList.InitVoidDefaultText();
            Main.m_Stage.SetState(GAMEROOMSTATE.TITLE);

            // The required version and this client's are compared as the same decimal number,
            // so a server asking for exactly this version lets it in.
            if (Real(f, 14) > ClientVersion)
                Main.m_MessageBoxManager.Add_Message(GameMessageType.UpdateApp, UpdateText, -1);
            else
                profile.StartTask(profile.REQ_getcharinfo(), nameof(profile.REQ_getcharinfo));
        }
        return _Result;
    }

    // Parse faults name the field, never its value: field 4 is the login key.
    private static string Field(string[] f, int i)
        => i < f.Length ? f[i] : throw new FormatException($"login reply: no field {i}");

    private static int Int(string[] f, int i)
        => int.TryParse(Field(f, i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
            ? v : throw new FormatException($"login reply: field {i} is not a 32-bit whole number");

    private static long Long(string[] f, int i)
        => long.TryParse(Field(f, i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
            ? v : throw new FormatException($"login reply: field {i} is not a whole number");

    private static double Real(string[] f, int i)
        => double.TryParse(Field(f, i), NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
            ? v : throw new FormatException($"login reply: field {i} is not a number");
}
