namespace Torvela.ArtGen;

/// <summary>A small seeded generator (xorshift), so scattered details land in the same places on every run.</summary>
public sealed class Rng(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    public uint Next()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>A number in [0, 1).</summary>
    public float Unit() => (Next() >> 8) / 16777216f;

    public float Range(float min, float max) => min + (max - min) * Unit();

    public int Below(int n) => (int)(Next() % (uint)n);

    public T Pick<T>(IReadOnlyList<T> items) => items[Below(items.Count)];
}
