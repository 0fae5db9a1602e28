namespace Torvela.Load;

/// <summary>
/// A kind of load: how many connections by default, how many players each drives in turn, what
/// each player does before the clock starts, and the one request it sends per step.
/// </summary>
public sealed record Scenario(
    string Name,
    string Title,
    int Connections,
    int PlayersPerConnection,
    Func<PlayerActions, Player, Random, ValueTask>? Setup,
    Func<PlayerActions, Player, Random, ValueTask> Step)
{
    public static readonly IReadOnlyList<Scenario> All =
    [
        new("profile", "profile read", 50, 20, SomeOutfits, async (a, p, _) => await a.ProfileAsync(p)),
        new("reportmypos", "position report", 50, 20, null, async (a, p, r) => await a.ReportAsync(p, r)),
        new("refusedbuy", "refused purchase", 50, 20, async (a, p, r) => await a.BuyAsync(p, r), async (a, p, r) => await a.RefusedBuyAsync(p, r)),
        new("mix", "mix", 50, 20, MixSetup, MixStep),
        new("writes", "writes", 50, 20, null, WriteStep),
        new("logins", "fresh logins", 50, 1, null, FreshLogin),
        new("crowd", "200 players writing", 200, 1, null, WriteStep),
    ];

    public static Scenario? Find(string name) => All.FirstOrDefault(s => s.Name == name);

    /// <summary>Whether each step logs in a new account, so no players are logged in first.</summary>
    public bool FreshAccounts => Name == "logins";

    private static long _fresh;

    private static async ValueTask FreshLogin(PlayerActions a, Player p, Random _)
        => await a.LoginAsync(new Player($"{p.GoogleId}-{Interlocked.Increment(ref _fresh)}"));

    // A profile read answers with the player's saved outfits: give each player a few to list.
    private static async ValueTask SomeOutfits(PlayerActions a, Player p, Random r)
    {
        for (var n = r.Next(1, 6); n > 0; n--) await a.SaveAsync(p, r);
    }

    // Every player enters the contest, so there are others' entries to vote on.
    private static async ValueTask MixSetup(PlayerActions a, Player p, Random r) => await a.EnterContestAsync(p, r);

    // Nine in ten are what a player in town sends all the time: position reports and profile reads.
    private static async ValueTask MixStep(PlayerActions a, Player p, Random r)
    {
        var roll = r.Next(100);
        if (roll < 60) await a.ReportAsync(p, r);
        else if (roll < 90) await a.ProfileAsync(p);
        else if (roll < 93 && await a.BuyAsync(p, r)) { }
        else if (roll is >= 95 and < 98 && await a.JobAsync(p)) { }
        else if (roll >= 98 && await a.VoteAsync(p)) { }
        else await a.SaveOrDeleteAsync(p, r);
    }

    private static async ValueTask WriteStep(PlayerActions a, Player p, Random r)
    {
        if (r.Next(3) == 0 && await a.BuyAsync(p, r)) return;
        await a.SaveOrDeleteAsync(p, r);
    }
}
