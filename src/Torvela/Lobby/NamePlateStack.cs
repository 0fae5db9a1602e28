using System.Numerics;

namespace Torvela.Lobby;

/// <summary>
/// Keeps the town's name plates apart: each plate, taken in order, rises above any plate placed
/// before it that it would overlap, so every name stays readable however close the characters
/// stand. The first plates keep their place; later ones move.
/// </summary>
public static class NamePlateStack
{
    /// <summary>Space kept between two stacked plates.</summary>
    public const float Gap = 2;

    private const float Hair = 0.01f;

    /// <summary>
    /// Fills <paramref name="lifts"/> with how far each plate rises from its resting centre in
    /// <paramref name="rests"/>; all plates share one size. Allocates nothing once the list has grown.
    /// </summary>
    public static void Place(IReadOnlyList<Vector2> rests, float width, float height, List<float> lifts)
    {
        lifts.Clear();
        for (var i = 0; i < rests.Count; i++)
        {
            var x = rests[i].X;
            var y = rests[i].Y;
            // Each move only goes up, past a plate below the new place, so the search ends.
            for (var moved = true; moved;)
            {
                moved = false;
                for (var j = 0; j < i; j++)
                {
                    var other = rests[j].Y + lifts[j];
                    // A hair's tolerance: a plate just moved above another must not count as touching it again.
                    if (MathF.Abs(rests[j].X - x) >= width + Gap - Hair || MathF.Abs(other - y) >= height + Gap - Hair) continue;
                    y = other + height + Gap;
                    moved = true;
                }
            }
            lifts.Add(y - rests[i].Y);
        }
    }
}
