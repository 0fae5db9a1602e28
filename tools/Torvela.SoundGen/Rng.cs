namespace Torvela.SoundGen;

/// <summary>A small seeded generator (xorshift): the same seed gives the same tune and the same noise.</summary>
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

    public float Unit() => (Next() >> 8) / 16777216f;

    /// <summary>White noise in [-1, 1).</summary>
    public float Noise() => Unit() * 2 - 1;

    public int Below(int n) => (int)(Next() % (uint)n);
}
