using Torvela.Server.Rules;

namespace Torvela.Server.Tests;

public abstract class LoginTests(StoreKind store)
{
    [Fact]
    public void A_first_login_makes_the_account_and_reports_the_profile_the_job_reward_rule_and_the_contest_round()
    {
        using var s = new ServerFixture(store: store);
        var f = s.LoginFields();

        Assert.Equal(18, f.Length);
        Assert.Equal("Mina", f[0]);
        Assert.Equal(f[1], f[2]);                       // the numeric code is the account number
        Assert.Matches("^[0-9A-F]{8}$", f[3]);
        Assert.True(int.Parse(f[4]) > 0);
        Assert.Equal("1000", f[5]);
        var tables = ServerTables.Load(s.Options.TablesFolder);
        Assert.Equal(string.Join(',', Enumerable.Repeat("0", tables.Items.Length)), f[6]); // one per item slot of the packaged table
        Assert.Equal("", f[7]);
        Assert.Equal(string.Join(',', Enumerable.Repeat("0", tables.Jobs.Length)), f[8]); // one per job slot
        Assert.Equal(("-1", "0"), (f[9], f[10]));
        Assert.Equal(s.Clock.Now.ToUnixTimeSeconds(), double.Parse(f[11], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(("821", "0", "8.1"), (f[12], f[13], f[14]));
        Assert.Equal(s.Options.JobRewardEvery.ToString(System.Globalization.CultureInfo.InvariantCulture), f[15]); // the game's job cards count toward it
        Assert.Equal(s.Options.ContestRoundDays.ToString(System.Globalization.CultureInfo.InvariantCulture), f[16]); // the game shows when the round ends
        Assert.Equal(s.Options.ChatLength.ToString(System.Globalization.CultureInfo.InvariantCulture), f[17]); // the game's chat bar takes no more

        var ledger = Assert.Single(s.Store.Ledger(long.Parse(f[1])));
        Assert.Equal((1000L, 1000L, "starting jewels"), (ledger.Delta, ledger.Balance, ledger.Reason));
    }

    [Fact]
    public void Each_login_draws_a_fresh_key_for_the_same_account()
    {
        using var s = new ServerFixture(o => o.StartingJewels = 250, store);
        var first = s.LoginFields();
        var second = s.LoginFields(nick: "Other");

        Assert.Equal(first[1], second[1]);
        Assert.NotEqual(first[4], second[4]);
        Assert.Equal("Mina", second[0]);                // the name is chosen once, at the first login
        Assert.Equal("250", second[5]);
        Assert.Single(s.Store.Ledger(long.Parse(first[1])));
        Assert.NotEqual(first[1], s.LoginFields(googleId: "g-2")[1]);
    }

    [Theory]
    [InlineData("Mina", "G", "Mina")]
    [InlineData("", "Gina", "Gina")]
    [InlineData(null, "Gina", "Gina")]
    [InlineData("  ", "Gina", "Gina")]
    [InlineData("Mi&na`?\r\nX", "G", "MinaX")]                  // the reply grammar's separators never get in
    [InlineData("\u001b[31mMi\u0085na\t\u2028", "G", "[31mMina")]    // nor control characters
    [InlineData("\u202EaniM\u202C \u2066x\u2069\u200F", "G", "aniM x")] // nor direction controls
    [InlineData("\u202E\u001b ", "Gina", "Gina")]                      // nothing left: the sign-in name
    [InlineData("[FF0000]GM[-]", "G", "GM")]                           // nor colour markup
    [InlineData("[[ff0000]FF00aa]Mi[[-]-]na", "G", "Mina")]            // markup that taking markup out would make
    [InlineData("[b]Mi[FF00]na", "G", "[b]Mi[FF00]na")]                // other bracket text stands
    [InlineData("\u200B\u200B", "Gina", "Gina")]                        // only invisible: the sign-in name
    [InlineData("[00FF00]\u3164\u200D[-]", "\u2800\u0301\uFEFF", null)] // and when that is invisible too, the default
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ", "G", "ABCDEFGHIJKLMNO…")]    // a cut name says so, in either script
    [InlineData("가나다라마바사아자차카타파하가나다라", "G", "가나다라마바사아자차카타파하가…")]
    [InlineData("ABCDEFGHIJKLMN OPQ", "G", "ABCDEFGHIJKLMN…")]                  // no blank before the mark
    [InlineData("ABCDEFGHIJKLMNOP", "G", "ABCDEFGHIJKLMNOP")]                  // one that fits is whole
    [InlineData("미나😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀", "G", "미나😀😀😀😀😀😀😀😀😀😀😀😀😀…")] // cut by whole characters
    [InlineData("씨발놈", "G", null)]
    [InlineData("xFUCKx", "G", null)]
    [InlineData("", "", null)]
    public void The_nickname_is_cleaned_cut_and_replaced_when_empty_or_offensive(string? nick, string googleNick, string? expected)
    {
        using var s = new ServerFixture(store: store);
        var name = s.LoginFields(nick: nick, googleNick: googleNick)[0];
        if (expected is null) Assert.Matches("^NoName[0-9]{4}$", name);
        else Assert.Equal(expected, name);
    }

    [Fact]
    public async Task Buy_states_follow_the_item_table_slot_order()
    {
        using var s = new ServerFixture(store: store);
        var items = ServerTables.Load(s.Options.TablesFolder).Items;
        var id = long.Parse(s.LoginFields()[1]);
        var inside = Array.FindIndex(items, i => i!.Index == 19);
        var last = items.Length - 1;
        Assert.InRange(inside, 1, last - 1);  // a slot inside the list, and one at its end
        await s.Store.SetItemStateAsync(id, 19, 1);
        await s.Store.SetItemStateAsync(id, items[last]!.Index, 1);
        await s.Store.SetItemStateAsync(id, 5555, 1);    // not in the table: not reported
        var expected = new int[items.Length];
        expected[inside] = expected[last] = 1;
        Assert.Equal(string.Join(',', expected), s.LoginFields()[6]);
    }

    [Theory]
    [InlineData("2026-12-23T14:59:59Z", "5")]   // 23:59:59 in Korea: the same day
    [InlineData("2026-12-23T15:00:00Z", "0")]   // midnight in Korea: a new day
    [InlineData("2026-12-22T15:00:00Z", "5")]   // the start of the day counted
    public void Todays_job_count_resets_at_midnight_korean_time(string at, string count)
    {
        using var s = new ServerFixture(store: store);
        var id = long.Parse(s.LoginFields()[1]);
        s.Execute("UPDATE accounts SET today_jobs = 5, today_jobs_day = $d WHERE id = $id",
            ("$d", GameClock.KoreanDay(DateTimeOffset.Parse("2026-12-23T10:00:00Z"))), ("$id", id));
        s.Clock.Now = DateTimeOffset.Parse(at);
        Assert.Equal(count, s.LoginFields()[13]);
    }

    [Fact]
    public void Settings_reach_the_reply()
    {
        using var s = new ServerFixture(o => { o.ContestRewardIndex = 19; o.RequiredVersion = "8.2"; }, store);
        var f = s.LoginFields();
        Assert.Equal(("19", "8.2"), (f[12], f[14]));
    }
}
