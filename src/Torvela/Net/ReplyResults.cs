using Torvela.Core;

namespace Torvela.Net;

/// <summary>The reply results that every handler treats alike, handled in one place.</summary>
public static class ReplyResults
{
    /// <summary>The server could not carry out the request.</summary>
    public const string Failed = "0";

    /// <summary>
    /// The branch every RES_ handler shares, for a result it has no branch of its own for: "0"
    /// shows the empty message (<paramref name="once"/> for a request repeated every few seconds,
    /// whose failures would only stack up); any other result changes nothing.
    /// </summary>
    public static void Shared(string result, bool once = false)
    {
        if (result != Failed) return;
        var box = Main.m_MessageBoxManager;
        if (once) box.Add_MessageOnce(GameMessageType.NorMessage, "");
        else box.Add_Message(GameMessageType.NorMessage, "", -1);
    }
}
