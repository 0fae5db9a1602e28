/*
 * Sends chat lines inside position reports and reads them back from the records in the reply. One
 * player speaks with Say, and another listens with Heard, which is itself a report with an empty
 * line. The fixture's clock moves only when a test sets it, so spacing and burst limits are tested
 * without waiting. The class is abstract: its subclasses at the end choose whether presence is
 * kept in memory or in Redis.
 */
using System.Globalization;
using Torvela.Protocol;
using Torvela.Protocol.Catalogue;

namespace Torvela.Server.Tests;

/// <summary>Chat lines through the town's report: what others read, how often a player may speak, and what the speaker is told.</summary>
public abstract class ChatLineTests(PresenceKind presence) : IDisposable
{
    /// <summary>
    /// Servers made by a test are collected here, so that Dispose closes them even when an
    /// assertion fails halfway.
    /// </summary>
    private readonly List<ServerFixture> _servers = [];

    public void Dispose()
    {
        foreach (var s in _servers) s.Dispose();
        GC.SuppressFinalize(this);
    }

    private ServerFixture Server(Action<GameServerOptions>? configure = null)
    {
        var server = new ServerFixture(configure, presence: presence);
        _servers.Add(server);
        return server;
    }

    private static (string Id, string Key) SignIn(ServerFixture server, string googleId)
    {
        var f = server.LoginFields(googleId, googleId);
        return (f[1], f[4]);
    }

    /// <summary>
    /// Returns the records of the whole reply. The tests take the first one as the speaker's own,
    /// which carries the verdict on the line just sent.
    /// </summary>
    private static List<ReportMyPos.Record> Say(ServerFixture server, (string Id, string Key) p, string chat)
    {
        var reply = server.Send([("select", "reportmypos"), ("UserID", p.Id), ("UserIDLoginKey", p.Id), ("LoginKey", p.Key), ("id", p.Id),
            ("LastChatMessage", chat), ("PosX", "0"), ("PosY", "0"), ("CostumeIndex", ""), ("StageType", "0")]);
        Assert.True(ReplyText.TryParse(reply, out _, out var code, out var payload), reply);
        Assert.Equal("1", code);
        return Replies.Read<ReportMyPos.Record>(ReportMyPos.Request, payload).ToList();
    }

    /// <summary>
    /// Single makes the test fail when the speaker is missing from the listener's reply or appears
    /// twice.
    /// </summary>
    private static ReportMyPos.Record Heard(ServerFixture server, (string Id, string Key) listener, (string Id, string Key) speaker)
        => Say(server, listener, "").Single(r => r.LobbyId.ToString(CultureInfo.InvariantCulture) == speaker.Id);

    /// <summary>
    /// Masking replaces letter by letter and keeps the separators, so "f.u.c.k" becomes "*.*.*.*".
    /// The zero-width space goes before words are matched, and three separate jamo count as one
    /// syllable, hence two stars for four characters. Taking the inner tag out of
    /// "[[FF0000]FF0000]x" leaves a new tag, so removal has to go on until none is left.
    /// </summary>
    [Theory]
    [InlineData("안녕하세요!", "안녕하세요!")]
    [InlineData("Love your outfit!", "Love your outfit!")]
    [InlineData("야 씨발 뭐야", "야 ** 뭐야")]
    [InlineData("씨 발", "* *")]
    [InlineData("씨\u200B발!", "**!")]
    [InlineData("ㅅ.ㅂ", "*.*")]
    [InlineData("What the FUCK", "What the ****")]
    [InlineData("f.u.c.k off", "*.*.*.* off")]
    [InlineData("ｆｕｃｋ", "****")]
    [InlineData("병\u1109\u1175\u11AB", "**")]
    [InlineData("[FF0000]red[-] text", "red text")]
    [InlineData("[[FF0000]FF0000]x", "x")]
    [InlineData("a`b&c?d\r\ne\u202Ef\u0007", "abcdef")]
    [InlineData("  \u200B\u3164 ", "")]
    public void Others_read_the_line_cleaned_of_markup_and_hidden_characters_with_offensive_words_masked(string sent, string heard)
    {
        var server = Server();
        var (mina, bo) = (SignIn(server, "mina"), SignIn(server, "bo"));
        Say(server, mina, sent);
        var record = Heard(server, bo, mina);
        Assert.Equal(heard, record.Chat);
        // A line cleaned down to nothing gets number 0, the same as no line at all.
        Assert.Equal(heard.Length == 0, record.ChatLine == 0);
    }

    [Fact]
    public void A_line_longer_than_the_servers_limit_is_cut_and_the_login_tells_the_game_the_limit()
    {
        var server = Server(o => o.ChatLength = 5);
        Assert.Equal("5", server.LoginFields("g-1")[^1]);
        var (mina, bo) = (SignIn(server, "mina"), SignIn(server, "bo"));
        Say(server, mina, "안녕하세요 여러분");
        // The ellipsis counts towards the limit: four characters and the mark make five.
        Assert.Equal("안녕하세…", Heard(server, bo, mina).Chat);
    }

    [Fact]
    public void A_line_too_soon_after_the_last_is_refused_and_the_speaker_is_told_while_others_keep_the_last()
    {
        var server = Server();
        var (mina, bo) = (SignIn(server, "mina"), SignIn(server, "bo"));
        var first = Say(server, mina, "hi")[0];
        Assert.Equal(("hi", ChatVerdict.None), (first.Chat, first.Verdict));

        server.Clock.Now = server.Clock.Now.AddSeconds(1);
        var refused = Say(server, mina, "spam")[0];
        Assert.Equal(ChatVerdict.TooSoon, refused.Verdict);
        // The refusal shows only in the speaker's own record. The earlier text and its number
        // stay, so listeners do not take the refused line for a new one.
        Assert.Equal(("hi", first.ChatLine, ChatVerdict.None), (refused.Chat, refused.ChatLine, Heard(server, bo, mina).Verdict));

        server.Clock.Now = server.Clock.Now.AddSeconds(ChatRules.SpacingSeconds);
        var again = Say(server, mina, "hi")[0];
        Assert.Equal(("hi", ChatVerdict.None), (again.Chat, again.Verdict));
        Assert.True(again.ChatLine > first.ChatLine, "a line said again is a new line");
        Assert.Equal(again.ChatLine, Heard(server, bo, mina).ChatLine);
    }

    [Fact]
    public void More_lines_than_the_burst_allows_are_refused_until_it_refills()
    {
        // Spacing is switched off so that only the burst limit can refuse a line.
        var server = Server(o => o.ChatSpacingSeconds = 0);
        var mina = SignIn(server, "mina");
        for (var i = 0; i < ChatRules.BurstLines; i++) Assert.Equal(ChatVerdict.None, Say(server, mina, "line " + i)[0].Verdict);
        Assert.Equal(ChatVerdict.TooMany, Say(server, mina, "one more")[0].Verdict);
        // Refused lines take nothing: the next refill lets exactly one through.
        // (A millisecond over, as the counts' clock is read in whole ticks through a double.)
        server.Clock.Now = server.Clock.Now.AddSeconds((double)ChatRules.BurstSeconds / ChatRules.BurstLines).AddMilliseconds(1);
        // One line comes back every BurstSeconds / BurstLines seconds, so after one such step the
        // first line passes and the second does not.
        Assert.Equal(ChatVerdict.None, Say(server, mina, "now")[0].Verdict);
        Assert.Equal(ChatVerdict.TooMany, Say(server, mina, "and again")[0].Verdict);
    }

    [Fact]
    public void A_report_without_a_line_is_never_refused()
    {
        var server = Server();
        var mina = SignIn(server, "mina");
        Say(server, mina, "hi");
        // The clock stands still through the loop, so these reports would be too soon if an empty
        // line counted as speech.
        for (var i = 0; i < 5; i++) Assert.Equal(ChatVerdict.None, Say(server, mina, "")[0].Verdict);
    }
}

public sealed class ChatLineInMemoryTests() : ChatLineTests(PresenceKind.Memory);

[NeedsService(TestServices.RedisVariable)]
public sealed class ChatLineOnRedisTests() : ChatLineTests(PresenceKind.Redis);
