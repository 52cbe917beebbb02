namespace Varn.Engine.Rendering;

/// <summary>
/// A private xorshift source for the looks of effects (particles, bolts), so that effects never draw from the
/// game's seeded random numbers and a battle plays the same whether they run or not.
/// </summary>
internal struct EffectRandom
{
    private uint _state;

    /// <summary>A source started from a non-zero state.</summary>
    public EffectRandom(uint state)
    {
        _state = state;
    }

    /// <summary>The next value in [0, 1).</summary>
    public float Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
