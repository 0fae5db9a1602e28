using System.Numerics;

namespace Torvela.Lobby;

/// <summary>
/// Keeps the town's name plates apart: each plate, taken in order, rises above any plate placed
/// before it that it would overlap, so every name stays readable however close the characters
/// stand. The first plates keep their place; later ones move.
/// </summary>
public sealed class NamePlateStack
{
    /// <summary>Space kept between two stacked plates.</summary>
    public const float Gap = 2;

    // A hair's tolerance: a plate just moved above another must not count as touching it.
    private const float Hair = 0.01f;

    // The plates placed so far, lowest first: one pass over them places the next plate.
    private readonly List<int> _byHeight = new();
    private readonly List<float> _placedY = new();

    /// <summary>
    /// Fills <paramref name="lifts"/> with how far each plate rises from its resting centre in
    /// <paramref name="rests"/>; all plates share one size. Allocates nothing once the lists have grown.
    /// </summary>
    public void Place(IReadOnlyList<Vector2> rests, float width, float height, List<float> lifts)
    {
        lifts.Clear();
        _byHeight.Clear();
        _placedY.Clear();
        for (var i = 0; i < rests.Count; i++)
        {
            var (x, y) = (rests[i].X, rests[i].Y);
            if (!float.IsFinite(x) || !float.IsFinite(y))
            {
                // Nowhere on screen: it stays put and keeps no one else from a place.
                lifts.Add(0);
                _placedY.Add(float.NaN);
                continue;
            }
            // Lowest first, each plate in the way lifts this one just above itself; a plate passed
            // lies below and stays clear as this one only rises.
            foreach (var j in _byHeight)
            {
                var other = _placedY[j];
                if (MathF.Abs(rests[j].X - x) >= width + Gap - Hair || MathF.Abs(other - y) >= height + Gap - Hair) continue;
                y = other + height + Gap;
            }
            lifts.Add(y - rests[i].Y);
            _placedY.Add(y);
            var at = 0;
            while (at < _byHeight.Count && _placedY[_byHeight[at]] <= y) at++;
            _byHeight.Insert(at, i);
        }
    }
}
