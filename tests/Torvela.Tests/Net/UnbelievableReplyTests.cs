/*
 * Feeds the client server replies and town records whose values can be read but cannot be true,
 * then checks the game state, the message box and where characters stand. The job and advert cases
 * hand a canned reply to `OpenList`, the login case hands one to `Wire.Boot`, and the town cases
 * go through `Report`, which sends one position report and waits for its answer. Game state is
 * read from the static `Main`, so the game or lobby fixture has to be created before `Main` is
 * touched. The last test sets a bad position by hand and checks how the JSON dump writes it.
 */
using System.Numerics;
using System.Text.Json;
using Torvela.App;
using Torvela.Core;
using Torvela.Net;
using Torvela.Protocol;
using Torvela.Tests.Dressing;
using Torvela.Tests.Lobby;
using Torvela.Tests.Support;
using static Torvela.Tests.Economy.AlbaFixture;
using static Torvela.Tests.Lobby.LobbyFixture;

namespace Torvela.Tests.Net;

/// <summary>
/// Replies that read as numbers but cannot be true, through the real transport and handlers:
/// each is unreadable (told once, nothing changed), and what the town is told is brought into it.
/// </summary>
public class UnbelievableReplyTests
{
    private static readonly string Unreadable = TwoLanguages.Pick(ServerTexts.Unreadable);

    /// <summary>
    /// The `endalba` rows that name job 1 each spoil a single value: -20 in the payout's place, or
    /// 200 and 205 in the last place, where the other claims carry -1.
    /// </summary>
    public static TheoryData<string, string, string> Jobs => new()
    {
        // the request, what the server answers, what it is
        { "startalba", $"startalba?1&0`99`{(long)Now + 60}`4&", "a start of a job the table does not know" },
        { "endalba", "endalba?1&0`99`3`900`10`-1&", "a claim of a job the table does not know" },
        { "endalba", "endalba?1&0`1`3`900`-20`-1&", "a negative payout" },
        { "endalba", "endalba?1&0`1`3`900`10`200&", "a claim handing out another job's item" },
        { "endalba", "endalba?1&0`1`3`900`10`205&", "a claim handing out the item of job 2" },
        { "adsreward", "adsreward?1&-20`980&", "a negative advert reward" },
    };

    [Theory]
    [MemberData(nameof(Jobs))]
    public void A_reply_that_cannot_be_true_is_told_once_and_changes_nothing(string request, string reply, string what)
    {
        var game = OpenList(post => Wire.Select(post) == request ? Wire.Seal(reply) : null);
        // A claim needs a job in progress, so job 1 is set running before the window is refreshed;
        // the start and advert cases begin without one.
        if (request == "endalba") Running(1, 0);
        Window.UpdateWindow();
        // Both snapshots are taken after the set-up above, so the comparisons below see only what
        // the reply changed.
        var owned = (Main.m_GameTableManager.FindItem(200)!.m_isBuy, Main.m_GameTableManager.FindItem(202)!.m_isBuy);
        var job = (Main.m_UserData.m_AlbaIndex, Main.m_UserData.m_AlbaEndTime, Main.m_UserData.m_TodayAlbaCnt);

        switch (request)
        {
            case "adsreward": Main.m_SelectCharWindow.StartTask(Main.m_SelectCharWindow.REQ_adsreward(), "REQ_adsreward"); break;
            // One button serves both requests: with job 1 running the click posts `endalba`,
            // otherwise `startalba`.
            default: Row(1).ClickBtn(); break;
        }
        // The post count is needed beside `isSending`, because a layer that has not begun to send
        // would also pass for a finished exchange.
        Assert.True(game.Host.RunUntil(() => game.Http.Posts.Count == 1 && !Main.m_PHPServerLayer.isSending(), 2), what);
        game.Host.Frames(2);

        Assert.Equal([(Unreadable, -1)], Messages());
        // The advert row is consistent in itself, since 1000 - 20 = 980, yet the balance must stay
        // at 1000, both in the data and on the label.
        Assert.Equal(1000, Main.m_UserData.m_HaveJewel);
        Assert.Equal("1,000", game.Text(Torvela.Economy.GoldPanel.JewelLabelID));
        Assert.Equal(owned, (Main.m_GameTableManager.FindItem(200)!.m_isBuy, Main.m_GameTableManager.FindItem(202)!.m_isBuy));
        Assert.Equal(job, (Main.m_UserData.m_AlbaIndex, Main.m_UserData.m_AlbaEndTime, Main.m_UserData.m_TodayAlbaCnt));
        // No row is left busy with a job it does not show: each can still be started or claimed.
        Assert.All(new[] { 1, 2, 3 }, j => Assert.Equal(job.m_AlbaIndex == -1 || job.m_AlbaIndex == j, ButtonShown(j)));
    }

    [Fact]
    public void A_login_whose_running_job_the_table_does_not_know_is_unreadable_and_tried_again()
    {
        // Field 9 carries the running job, here 99, which the job table does not hold; the other
        // fields keep what `LoginReply` gives them.
        var game = Wire.Boot(Wire.Answering(Wire.LoginReply((9, "99"), (10, "1800000000"))));
        Assert.True(game.Host.RunUntil(() => game.Http.Posts.Count >= 1 && !Main.m_PHPServerLayer.isSending(), 10));
        game.Host.Frames(2);

        Assert.Equal(GAMEROOMSTATE.LOGIN, game.State);
        Assert.NotEqual(99, Main.m_UserData.m_AlbaIndex);
        var box = Main.m_MessageBoxManager;
        Assert.True(box.isShow);
        Assert.Equal(GameMessageType.RetryLogin, box.m_CurWindowInfo!.WindowType);
        // Only the beginning is compared, so the retry box may add its own words after the
        // unreadable text.
        Assert.StartsWith(Unreadable, box.m_CurWindowInfo.exp, StringComparison.Ordinal);
        Assert.Equal(["login"], Posted(game)); // no profile request after it
    }

    // The town, its reports answered by the server with `answer`.
    private static void Report(LobbyFixture f, string answer)
    {
        f.Answer = "reportmypos?1&" + answer;
        // Counted before the request starts, so that the wait ends on this report and not on an
        // earlier one.
        var reports = f.Reports.Count;
        Presence.StartTask(Presence.REQ_reportmypos(0, 0), "REQ_reportmypos");
        Assert.True(f.Game.Host.RunUntil(() => f.Reports.Count > reports && !Main.m_PHPServerLayer.isSending(), 2));
        // Cleared so that a report sent during later frames is not answered with this record
        // again.
        f.Answer = null;
    }

    /// <summary>
    /// The coordinates are passed as text so that forms such as `1e30`, `NaN` or `∞` reach the
    /// client's parser exactly as written.
    /// </summary>
    private static string Place(int id, string x, string y)
        => string.Join('`', id.ToString(System.Globalization.CultureInfo.InvariantCulture), "p" + id, x, y, DressingFixture.Costume(), "", "0", "1800000000") + "&";

    /// <summary>
    /// Only the coordinate out of range moves: x 100 with y -5000 becomes (100, `TownMinY`).
    /// </summary>
    [Theory]
    [InlineData("1e30", "0", GameRules.TownMaxX, 0)]
    [InlineData("-1e39", "0", GameRules.TownMinX, 0)]        // beyond a float, still a number
    [InlineData("100", "1e30", 100, GameRules.TownMaxY)]
    [InlineData("100", "-5000", 100, GameRules.TownMinY)]
    public void A_place_outside_the_town_is_brought_inside_and_the_player_is_followed_from_there(string x, string y, float ex, float ey)
    {
        var f = new LobbyFixture();
        Report(f, Place(7, x, y));
        f.Game.Host.Frame();
        Assert.Equal(new Vector3(ex, ey, 0), PosOf(7));

        // Within the 6 seconds that let a character walk: far from its new place, it is put there.
        Report(f, Place(7, "1500", "0"));
        f.Game.Host.Frames(3);
        Assert.Equal(new Vector3(1500, 0, 0), PosOf(7));
    }

    [Theory]
    [InlineData("Infinity", "0")]
    [InlineData("-Infinity", "0")]
    [InlineData("NaN", "0")]
    [InlineData("100", "NaN")]
    [InlineData("100", "∞")]
    public void A_place_that_is_not_finite_is_unreadable_and_the_player_stays(string x, string y)
    {
        var f = new LobbyFixture();
        // A valid place first, so that there is a character at 100 whose staying put can be
        // checked.
        Report(f, Place(7, "100", "0"));
        f.Game.Host.Frames(2);
        Report(f, Place(7, x, y));
        f.Game.Host.Frames(10);

        Assert.Equal(new Vector3(100, 0, 0), PosOf(7));
        // The stored record is checked beside the drawn position, because a NaN kept there would
        // spread into whatever is calculated from it.
        Assert.Equal(new Vector3(100, 0, 0), CharOf(7).m_LobbyCharData.m_Pos);
        Assert.True(Main.m_MessageBoxManager.isShow);
        Assert.Equal(Unreadable, Main.m_MessageBoxManager.m_CurWindowInfo!.exp);
        Assert.Empty(Main.m_MessageBoxManager.m_YesNoWindows);
    }

    [Fact]
    public void One_lobby_id_listed_200_times_is_one_character()
    {
        var f = new LobbyFixture();
        // Id 7 is listed at x 100 to 299. Id 8 comes after the repeats, so its showing up proves
        // that the reading goes on past them.
        Report(f, string.Concat(Enumerable.Range(0, 200).Select(i => Record(7, 100 + i))) + Record(8, 50));
        f.Game.Host.Frame();
        Assert.Equal([7, 8], Shown.Select(s => s.m_LobbyCharData.m_ID).Order());
        Assert.Equal(new Vector3(100, 0, 0), PosOf(7)); // where the first listing puts it
    }

    [Fact]
    public void The_ui_dump_writes_a_position_that_is_not_finite_and_stays_json()
    {
        var f = new LobbyFixture();
        Report(f, Record(7, 100));
        f.Game.Host.Frame();
        // Set on the transform directly, since a reported place that is not finite is refused and
        // would not get this far.
        CharOf(7).transform.localPosition = new Vector3(float.NaN, float.PositiveInfinity, 0);

        using var stream = new MemoryStream();
        UiDump.Write(f.Game.App, stream);

        var node = Find(JsonDocument.Parse(stream.ToArray()).RootElement.GetProperty("root"), CharOf(7).gameObject.Name);
        // JSON has no number form for NaN or infinity, so the dump has to write them as strings to
        // stay parseable.
        Assert.Equal("NaN", node.GetProperty("x").GetString());
        Assert.Equal("Infinity", node.GetProperty("y").GetString());
    }

    /// <summary>
    /// Searches depth first for a node that has the name and whose `x` is a string; a node of that
    /// name with a numeric `x` is passed over. `JsonElement` is a struct, so "not found" is the
    /// default value, whose kind is `Undefined`, and the recursion tests for that.
    /// </summary>
    private static JsonElement Find(JsonElement node, string name)
    {
        if (node.GetProperty("name").GetString() == name && node.GetProperty("x").ValueKind == JsonValueKind.String) return node;
        foreach (var c in node.GetProperty("children").EnumerateArray())
            if (Find(c, name) is { ValueKind: not JsonValueKind.Undefined } found) return found;
        return default;
    }
}
