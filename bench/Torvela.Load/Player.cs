namespace Torvela.Load;

/// <summary>
/// One simulated player: the account's login keys and what the generator knows of its state, so
/// that every request it sends is one the server should grant. A player is driven by one
/// connection at a time.
/// </summary>
public sealed class Player(string googleId)
{
    public string GoogleId { get; } = googleId;
    public string UserId { get; set; } = "";
    public string LoginKey { get; set; } = "-1";
    public long Jewels { get; set; }
    public HashSet<int> Owned { get; } = new();
    public List<int> Outfits { get; } = new();
    public int RunningJob { get; set; } = -1;
    public long JobEnd { get; set; }
    public int TodayJobs { get; set; }

    /// <summary>Contest entries handed to the player and not voted for yet: entry id and entrant.</summary>
    public Queue<(string entry, string entrant)> Ballots { get; } = new();

    /// <summary>Set when a fetch of entries found none left to vote on.</summary>
    public bool BallotsExhausted { get; set; }

    public float X { get; set; }
    public float Y { get; set; }
    public int Stage { get; set; }

    /// <summary>Set once a position report of the player has been answered: the town lists the player from then on.</summary>
    public bool InTown { get; set; }
}
