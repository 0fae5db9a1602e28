using Torvela.Core;
using Torvela.Platform.Seams;
using Torvela.Protocol;

namespace Torvela.Tests.Support;

/// <summary>The test side of the wire: a test key, sealed replies, opened requests, and a login reply that fits the packaged tables.</summary>
public static class Wire
{
    public const string Key = "0123456789abcdef0123456789abcdef";

    /// <summary>The packaged application with the test key, a scripted server answering with <paramref name="answer"/>.</summary>
    public static TestGame Boot(Func<HttpRequest, string?> answer, Action<TestGame>? configure = null)
        => TestGame.Boot(g =>
        {
            g.Config = g.Config with { tempkey = Key, Server1 = "http://127.0.0.1:9/" };
            g.Http.Handler = answer;
            configure?.Invoke(g);
        });

    /// <summary>A reply as the server would send it.</summary>
    public static string Seal(string replyText) => WireCipher.Encrypt(replyText, Key);

    /// <summary>The request dictionary of a post.</summary>
    public static Dictionary<string, string?> Open(HttpRequest post)
    {
        Assert.True(WireJson.TryRead(WireCipher.Decrypt(post.FormValue("data")!, Key), out var fields));
        return fields;
    }

    public static string Select(HttpRequest post) => Open(post)["select"]!;

    /// <summary>Record slots of a packaged table: its lines less the header and the trailing piece.</summary>
    public static int PackagedSlots(string table)
        => TableText.Pieces(Torvela.Platform.Io.FolderResources.BesideProgram().LoadText("GameTable/" + table)!).Length - 2;

    /// <summary>A position list for a packaged table: zeros, with the numbers given at the front.</summary>
    public static string PositionList(string table, params int[] first)
        => string.Join(',', first.Concat(Enumerable.Repeat(0, PackagedSlots(table) - first.Length)));

    /// <summary>The job counts the login reply carries: 2, 0 and 5 for the first three jobs, then zeros.</summary>
    public static int[] JobCounts => [2, 0, 5, .. Enumerable.Repeat(0, PackagedSlots("ALB") - 3)];

    /// <summary>
    /// The fifteen login fields for the packaged tables (the third item slot bought, the job
    /// counts above); replace any by number.
    /// </summary>
    public static string[] LoginFields(params (int field, string value)[] changes)
    {
        string[] f =
        [
            "Mina", "17", "4242", "C0DE", "777", "1234567",
            PositionList("ITM3", 0, 0, 1), "", string.Join(',', JobCounts),
            "-1", "0", "1798000000.5", "821", "3", "8.1",
        ];
        foreach (var (i, v) in changes) f[i] = v;
        return f;
    }

    public static string LoginReply(params (int field, string value)[] changes)
        => "login?1&" + string.Join('`', LoginFields(changes)) + "&";

    /// <summary>A server that answers the login with <paramref name="login"/> and the profile request with <paramref name="charInfo"/>.</summary>
    public static Func<HttpRequest, string?> Answering(string login, string charInfo = "getcharinfo?1&")
        => post => Select(post) switch
        {
            "login" => Seal(login),
            "getcharinfo" => Seal(charInfo),
            _ => Seal("error?0&unexpected"),
        };

    /// <summary>A costume string of all 20 slots: the numbers given first, the rest empty.</summary>
    public static string Costume(params int[] first)
        => string.Join(',', first.Concat(Enumerable.Repeat(-1, Torvela.Protocol.CostumeText.SlotCount - first.Length)));

    public static GAMEROOMSTATE State => Main.m_Stage.GetState();
}
