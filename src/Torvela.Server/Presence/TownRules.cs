using Torvela.Protocol;

namespace Torvela.Server.Presence;

/// <summary>The town's limits as the server keeps them: where a character may stand, how long a report counts, how many others a reply lists.</summary>
public static class TownRules
{
    // The band the game's own movement keeps a character in, in the town world's units.
    public const float MinX = GameRules.TownMinX, MaxX = GameRules.TownMaxX, MinY = GameRules.TownMinY, MaxY = GameRules.TownMaxY;

    /// <summary>The town's stages are 0 to this less one; each keeps a grid of its own, so the number is bounded.</summary>
    public const int StageCount = 3;

    /// <summary>Other players one reply lists at most.</summary>
    public const int MaxOthers = GameRules.TownMaxOthers;

    /// <summary>A player who has not reported for longer than this has left the town (the game reports every 5 seconds).</summary>
    public static readonly TimeSpan Window = TimeSpan.FromSeconds(15);

    /// <summary>What a newcomer wears until they send a costume string of the right shape: the dressing room's default.</summary>
    public static readonly string DefaultCostume = CostumeText.Write(GameRules.DefaultCostume.ToArray());
}
