using System.Collections;
using System.Security.Cryptography;
using Torvela.Core;
using Torvela.Protocol;
using Torvela.Protocol.Catalogue;
using Torvela.Platform.Scene;
using Torvela.Platform.Seams;
using Torvela.Platform.Tasks;

namespace Torvela.Net;

/// <summary>
/// The only gateway to the game server: one request in flight at a time, the loading panel while
/// it is out, and the routing of each reply to the handler that the task sending its request named.
/// The login exchange is in the partial file beside it.
/// </summary>
public sealed partial class PHPServerLayer : GameComponent
{
    public const int LoadingPanelID = 8900;

    private const double PollSeconds = 0.1;

    public string Server1 = "";
    public string tempkey = "";
    public string url = "";
    public HttpRequest? www;
    public GameObject? m_LoadingPanel;
    public bool m_InitGUI;
    public bool m_isSending;

    /// <summary>The name of the request of <see cref="www"/>: only its reply, or one of the server's own, is acted on.</summary>
    public string m_SentRequestName = "";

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
        Presentation.PanelActionManager.ShowPanel(m_LoadingPanel);
    }

    public void ReceivePacket()
    {
        m_isSending = false;
        Presentation.PanelActionManager.HidePanel(m_LoadingPanel);
    }

    /// <summary>
    /// The pattern of every exchange, to be yielded by the owner's REQ_ task: waits while another
    /// request is out, then builds the request from <paramref name="values"/> (one per key, read at
    /// that moment), posts it and hands the reply to <paramref name="handler"/>, the RES_ method of
    /// the task that sends it. <paramref name="done"/> receives what the handler returned.
    /// <paramref name="failed"/> runs when no reply was handled (no connection, an unreadable
    /// reply, a reply to something else); without it, an unreadable reply is told to the player,
    /// and a request that got no answer does what <paramref name="unanswered"/> says.
    /// </summary>
    public IEnumerator SendRequest(Request request, Func<string?[]> values, Func<string, string, string> handler,
        Action<string>? done = null, Action? failed = null, bool quiet = false, Unanswered unanswered = Unanswered.Tell)
    {
        // A request sent again is the same request: the values it was first sent with.
        string?[]? sent = null;
        var firstSent = 0.0;
        string?[] Values()
        {
            if (sent is null)
            {
                sent = values();
                firstSent = Scene.Clock.realtimeSinceStartup;
            }
            return sent;
        }

        bool InTime() => Scene.Clock.realtimeSinceStartup - firstSent < SendAgainWithinSeconds;
        var again = false;
        var late = false;
        while (true)
        {
            // Sent again only while still in time at the moment it goes out, after any request ahead of it.
            yield return Post(request, Values, quiet, again ? () => !(late = !InTime()) : null);
            var (result, outcome) = late ? ("0", ReplyOutcome.NoReply) : Receive(handler, TellError);
            if (!late && outcome is ReplyOutcome.NoReply or ReplyOutcome.Ignored && failed is null
                && unanswered == Unanswered.SendAgainByItself && InTime())
            {
                again = true;
                m_SendingAgain++;
                yield return Wait.Seconds(SendAgainPause);
                m_SendingAgain--;
                continue;
            }
            if (outcome != ReplyOutcome.Handled)
            {
                if (failed is not null) failed();
                else if (outcome == ReplyOutcome.Unreadable) TellUnreadable();
                else TellUnanswered(unanswered, () => StartTask(SendRequest(request, () => sent!, handler, done, failed, quiet, unanswered), nameof(SendRequest)));
            }
            done?.Invoke(result);
            yield break;
        }
    }

    /// <summary>
    /// How long after its first sending a request of <see cref="Unanswered.SendAgainByItself"/>
    /// is sent again by itself: within an advert's length of the first, the server refuses a
    /// second payment, so a sending that did reach it cannot pay twice.
    /// </summary>
    public const double SendAgainWithinSeconds = GameRules.AdvertSeconds - 2;

    private const double SendAgainPause = 1;

    /// <summary>Requests that got no answer and wait to be sent again by themselves.</summary>
    public int m_SendingAgain { get; private set; }

    private static void TellUnanswered(Unanswered unanswered, Action sendAgain)
    {
        var box = Main.m_MessageBoxManager;
        switch (unanswered)
        {
            case Unanswered.Tell:
                box.Add_MessageOnce(GameMessageType.NorMessage, TwoLanguages.Pick(ServerTexts.NoAnswer));
                break;
            case Unanswered.OfferAgain:
                box.Add_Message(GameMessageType.RetryRequest, TwoLanguages.Pick(ServerTexts.NoAnswerTryAgain), -1, sendAgain);
                break;
            case Unanswered.SendAgainByItself:
                box.Add_MessageOnce(GameMessageType.NorMessage, TwoLanguages.Pick(ServerTexts.RewardUnconfirmed));
                break;
            case Unanswered.Silent:
                break;
        }
    }

    private enum ReplyOutcome { Handled, NoReply, Ignored, Unreadable }

    // Waits for the transport, then posts. The flag's test, the post and the flag's setting happen
    // in one step of the frame loop, so no other task can post in between.
    // A quiet request (the town's periodic report) goes out without the loading panel, which
    // would otherwise dim the town every few seconds.
    // A post that `mayPost` holds back once the transport is free is not made (www stays as it was).
    private IEnumerator Post(Request request, Func<string?[]> values, bool quiet = false, Func<bool>? mayPost = null)
    {
        while (m_isSending) yield return Wait.Seconds(PollSeconds);
        if (mayPost is not null && !mayPost()) yield break;
        var dic = request.Build(values());
        m_SentRequestName = request.Name;
        www = Platform.Http.PostForm(url, [new KeyValuePair<string, string>("data", Envelope(dic))]);
        SentPacket();
        if (quiet) m_LoadingPanel?.SetActive(false);
        yield return www;
        ReceivePacket();
    }

    /// <summary>
    /// The envelope of a request: <paramref name="dic"/> itself gets the account and the key of its
    /// latest login (which the server checks on every request but the login), then is enciphered.
    /// </summary>
    public string Envelope(OrderedDictionary<string, string?> dic)
    {
        var profile = Main.m_UserData;
        dic.Add(RequestKeys.UserIDLoginKey, profile.m_ID);
        dic.Add(RequestKeys.LoginKey, Request.Number(profile.iLoginKey));
        return AES256.GetEncryptString(dic, tempkey);
    }

    /// <summary>
    /// Deciphers the reply of <see cref="www"/> and routes it to <paramref name="handler"/>, as the
    /// answer to <see cref="m_SentRequestName"/>; "0" when nothing was handled.
    /// </summary>
    public string ParseDownloadData(Func<string, string, string> handler)
    {
        var (result, outcome) = Receive(handler, TellError);
        if (outcome == ReplyOutcome.Unreadable) TellUnreadable();
        return result;
    }

    private (string result, ReplyOutcome outcome) Receive(Func<string, string, string> handler, Action<string> error)
        => ReadReply(out var name, out var result, out var payload) is var read && read == ReplyOutcome.Handled
            ? Route(name, result, payload, handler, error)
            : ("0", read);

    // A failed connection or a body that does not decipher or parse is no answer; a status other
    // than 200 is a server that failed, whatever body it wrote: nothing to route. Handled means
    // there is a reply to route.
    private ReplyOutcome ReadReply(out string name, out string result, out string payload)
    {
        name = result = payload = "";
        if (www is null) return ReplyOutcome.NoReply;
        if (www.Error is not null)
        {
            Scene.Log.Info($"{m_SentRequestName}: no reply ({www.Error})");
            return ReplyOutcome.NoReply;
        }
        if (www.StatusCode != 200)
        {
            Scene.Log.Error($"{m_SentRequestName} reply could not be read: HTTP status {www.StatusCode}");
            return ReplyOutcome.Unreadable;
        }
        string plain;
        try
        {
            plain = AES256.Decrypt256(www.Text ?? "", tempkey);
        }
        catch (Exception e) when (e is CryptographicException or FormatException)
        {
            Scene.Log.Info($"{m_SentRequestName}: the reply does not decipher");
            return ReplyOutcome.NoReply;
        }
        if (ReplyText.TryParse(plain, out name, out result, out payload)) return ReplyOutcome.Handled;
        Scene.Log.Info($"{m_SentRequestName}: the reply has no head");
        return ReplyOutcome.NoReply;
    }

    // Only a reply named after the request sent reaches its handler; the server's own replies
    // answer any request, the text of an "error" going to error.
    private (string, ReplyOutcome) Route(string name, string result, string payload, Func<string, string, string> handler, Action<string> error)
    {
        if (!Replies.AnswersAnyRequest(name) && name != m_SentRequestName)
        {
            Scene.Log.Info($"reply \"{name}\" does not answer \"{m_SentRequestName}\": ignored");
            return ("0", ReplyOutcome.Ignored);
        }
        try
        {
            switch (name)
            {
                case Replies.Error:
                    error(payload);
                    return ("", ReplyOutcome.Handled);
                case Replies.BanUser:
                    TellOnce(GameMessageType.ExitApp, TwoLanguages.Pick(ServerTexts.Banned) + ServerTexts.BanTimeLeft(payload));
                    return ("", ReplyOutcome.Handled);
                case Replies.KeyError:
                    // The server refuses a right key too when guessers behind the same address
                    // spent its allowance: the owner logs in again (which takes a fresh key) and plays on.
                    if (!m_isLoggingInAgain)
                        Main.m_MessageBoxManager.Add_MessageOnce(GameMessageType.RetryLogin, TwoLanguages.Pick(ServerTexts.KeyRefused), LogInAgain);
                    return ("", ReplyOutcome.Handled);
                default:
                    return (handler(result, payload), ReplyOutcome.Handled);
            }
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            // The handler met a field it cannot read before changing anything of that record.
            Scene.Log.Error($"{name} reply could not be read: {e.Message}");
            return ("0", ReplyOutcome.Unreadable);
        }
    }

    // A server that keeps failing (the town reports every 5 seconds) says so once.
    private static void TellError(string text) => TellOnce(GameMessageType.NorMessage, text);

    private static void TellUnreadable() => TellOnce(GameMessageType.NorMessage, TwoLanguages.Pick(ServerTexts.Unreadable));

    private static void TellOnce(GameMessageType kind, string text) => Main.m_MessageBoxManager.Add_MessageOnce(kind, text);
}
