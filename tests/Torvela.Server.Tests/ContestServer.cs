using System.Globalization;
using Torvela.Protocol;

namespace Torvela.Server.Tests;

/// <summary>
/// A service with small tables of the test's own (free body and hair, a jewel blouse, a contest
/// shirt that is the award) and as many signed-in players as a test asks for.
/// </summary>
public sealed class ContestServer : IDisposable
{
    public const int AwardItem = 203, Blouse = 200;

    /// <summary>The clock the fixture starts at: Wednesday 23 December, 19:00 in Korea.</summary>
    public static readonly DateTimeOffset Start = new(2026, 12, 23, 10, 0, 0, TimeSpan.Zero);

    /// <summary>The round of <see cref="Start"/> ends at Monday 28 December, 00:00 in Korea.</summary>
    public static readonly DateTimeOffset RoundEnd = new(2026, 12, 27, 15, 0, 0, TimeSpan.Zero);

    /// <summary>A costume every player owns: the free body and hair, nothing else.</summary>
    public static readonly string Worn = Costume(0, 328);

    private readonly string _tables = Directory.CreateTempSubdirectory("torvela-tables-").FullName;
    private int _players;

    public ServerFixture Server { get; }

    public ContestServer(Action<GameServerOptions>? configure = null, StoreKind store = StoreKind.Sqlite)
    {
        void Table(string name, params string[] lines) => File.WriteAllText(Path.Combine(_tables, name + ".txt"), string.Concat(lines.Select(l => l + "\r\n")));
        Table("CAT", "index|Name|Back|Front|isShow|CategoryIndex", "0|Body|t|f|0|1", "1|Hair|t|f|1|2", "2|Top|t|f|1|3");
        Table("ITM3", "index|Category|Name|Icon|Res|Buy|Show|Price|Point|Sub|Store",
            "0|1|Body|i|r|0|0|0|0|0|0",
            "328|2|Bob|i|r|0|1|0|5|0|0",
            "200|3|Blouse|i|r|1|1|300|40|0|0",
            "203|3|Contest shirt|i|r|3|1|0|20|0|0",
            "204|3|Advert shirt|i|r|4|1|80|20|0|0");
        Table("ALB", "index|a|b|c|d|NeedMin|Jewels|Open|e|f|g|h|i|j|Reward", "1|a|b|c|d|10|50|0|e|f|g|100|i|j|202");
        Server = new ServerFixture(o =>
        {
            o.TablesFolder = _tables;
            o.ContestRewardIndex = AwardItem;
            configure?.Invoke(o);
        }, store);
        Server.Clock.Now = Start;
    }

    /// <summary>A costume string with these items in the first slots and the rest empty.</summary>
    public static string Costume(params int[] first)
        => CostumeText.Write([.. first, .. Enumerable.Repeat(-1, CostumeText.SlotCount - first.Length)]);

    /// <summary>
    /// A signed-in player whose account is established: made before the round began, as
    /// (backdated) the accounts of players who come back are, so that their votes count.
    /// </summary>
    public Player Join(string? name = null)
    {
        var player = JoinNew(name);
        Assert.NotNull(player);
        MadeAt(player, 0);
        return player;
    }

    /// <summary>A player whose account this login makes, from <paramref name="client"/>; null when the login is refused.</summary>
    public Player? JoinNew(string? name = null, System.Net.IPAddress? client = null)
    {
        var n = Interlocked.Increment(ref _players);
        name ??= "P" + n.ToString(CultureInfo.InvariantCulture);
        var reply = Server.Login("g-" + name, name, client: client);
        if (!reply.StartsWith("login?1&", StringComparison.Ordinal)) return null;
        var fields = ReplyText.Fields(Assert.Single(ReplyText.Records(reply[(reply.IndexOf('&') + 1)..])));
        return new Player(this, fields[1], fields[4], name);
    }

    /// <summary>Sets when the player's account was made (Unix seconds).</summary>
    public void MadeAt(Player p, long unixSeconds)
        => Server.Execute("UPDATE accounts SET created_at = $at WHERE id = $id", ("$at", unixSeconds), ("$id", p.Id));

    public void At(DateTimeOffset when) => Server.Clock.Now = when;

    /// <summary>The identifier of the player's latest entry.</summary>
    public string EntryOf(Player p)
    {
        var max = Server.Query("SELECT MAX(id) FROM contest_entries WHERE account_id = $id", ("$id", p.Id))[0][0];
        return Convert.ToString(max, CultureInfo.InvariantCulture)!;
    }

    public void Dispose()
    {
        Server.Dispose();
        try { Directory.Delete(_tables, recursive: true); } catch (IOException) { }
    }

    /// <summary>Rows of the tables the contest's requests change, as one text to compare.</summary>
    public string State()
        => Server.Rows(null,
            "SELECT id, jewels FROM accounts ORDER BY id",
            "SELECT account_id, delta, balance, reason FROM ledger ORDER BY id",
            "SELECT account_id, item_index, state FROM item_states ORDER BY account_id, item_index",
            "SELECT * FROM contest_entries ORDER BY id",
            "SELECT * FROM contest_handouts ORDER BY entry_id, account_id",
            "SELECT * FROM contest_votes ORDER BY entry_id, account_id",
            "SELECT * FROM contest_rounds ORDER BY round_start",
            "SELECT * FROM contest_awards ORDER BY round_start, place");
}

/// <summary>One signed-in player of a <see cref="ContestServer"/>, sending as the game does.</summary>
public sealed class Player(ContestServer contest, string user, string loginKey, string name)
{
    public string User => user;
    public string Name => name;
    public long Id => long.Parse(user, CultureInfo.InvariantCulture);

    public string Send(params (string key, string? value)[] fields)
        => contest.Server.Send([("UserIDLoginKey", user), ("LoginKey", loginKey), ("UserID", user), .. fields]);

    public string Enter(string? costume = null) => Send(("select", "uploadcontest"), ("UserNickName", name), ("CostumeIndex", costume ?? ContestServer.Worn));
    public string Fetch() => Send(("select", "getcontestcostume"));
    public string Vote(string? entry, string? entrant) => Send(("select", "contestvote"), ("voteid", entry), ("voteUserID", entrant));
    public string Ranking() => Send(("select", "contestranking"));

    /// <summary>The entries a fetch hands this player, as (entry id, entrant's user id).</summary>
    public List<(string Entry, string Entrant)> Handed()
    {
        Assert.True(ReplyText.TryParse(Fetch(), out var reply, out var code, out var payload));
        Assert.Equal(("getcontestcostume", "1"), (reply, code));
        return ReplyText.Records(payload).Select(ReplyText.Fields).Select(f => (f[0], f[3])).ToList();
    }

    /// <summary>Fetches, then votes for the entry of <paramref name="entrant"/> among those handed out.</summary>
    public string VoteFor(Player entrant)
    {
        var entry = Handed().Single(h => h.Entrant == entrant.User);
        return Vote(entry.Entry, entry.Entrant);
    }

    public long Jewels => contest.Server.Store.FindAccount(Id)!.Jewels;
    public int Owns(int item) => contest.Server.Store.ItemStates(Id).GetValueOrDefault(item);
}
