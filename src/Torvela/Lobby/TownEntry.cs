using System.Numerics;
using Torvela.Protocol;

namespace Torvela.Lobby;

/// <summary>
/// Where a player steps into the town from the dressing room: one of a row of spots along the
/// street, chosen by the player's lobby identifier, so that players who come in together stand
/// apart instead of on one spot. Spots keep off the contest stage, whose caption they would hide,
/// and lie inside the band both the game and the server keep characters in.
/// </summary>
public static class TownEntry
{
    /// <summary>Neighbouring spots lie this far apart: wider than a name plate, so plates side by side never touch.</summary>
    public const float Spacing = 200;

    /// <summary>The stage's middle in the street's units, and how far either side of it no one enters.</summary>
    public const float StageX = 95, StageClear = 300;

    /// <summary>From the back of the pavement to its front; neighbouring spots take turns.</summary>
    private static readonly float[] Rows = [-40, -170, -300];

    private static readonly Vector2[] Spots = Make();

    public static int SpotCount => Spots.Length;

    private static Vector2[] Make()
    {
        var spots = new List<Vector2>();
        for (var x = GameRules.TownMinX + Spacing / 2; x <= GameRules.TownMaxX - Spacing / 2; x += Spacing)
        {
            if (MathF.Abs(x - StageX) < StageClear) continue;
            spots.Add(new Vector2(x, Rows[spots.Count % Rows.Length]));
        }
        return [.. spots];
    }

    /// <summary>The spot of the player with this lobby identifier; identifiers next to each other get spots next to each other.</summary>
    public static Vector2 Spot(int lobbyId)
    {
        var n = Spots.Length;
        return Spots[((lobbyId % n) + n) % n];
    }
}
