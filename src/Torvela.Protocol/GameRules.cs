namespace Torvela.Protocol;

/// <summary>Rules of the game that the client and the server must agree on.</summary>
public static class GameRules
{
    /// <summary>How many saved outfits a player may keep.</summary>
    public const int MaxSavedOutfits = 60;

    /// <summary>Free items (buy type 0) and those of buy type 100 or more belong to every player.</summary>
    public static bool AlwaysOwned(int buyType) => buyType == 0 || buyType >= 100;

    /// <summary>Whether an item with this ownership mark counts towards the player's points: only a mark of exactly 1.</summary>
    public static bool CountsForPoints(int ownershipMark) => ownershipMark == 1;

    /// <summary>The player's points: the worth of every item that counts.</summary>
    public static long Points<T>(IEnumerable<T?> items, Func<T, int> mark, Func<T, int> points) where T : class
    {
        long sum = 0;
        foreach (var item in items)
            if (item is not null && CountsForPoints(mark(item))) sum += points(item);
        return sum;
    }
}
