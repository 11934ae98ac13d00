namespace Blastyard.Game.Audio.Synthesis;

/// <summary>Repeatable white noise and random numbers (xorshift), so every clip comes out the same each time.</summary>
internal struct Noise
{
    private uint _state;
    private float _brown;

    public Noise(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>White noise from −1 to 1.</summary>
    public float White() => NextUInt() * (2f / uint.MaxValue) - 1f;

    /// <summary>A number from 0 up to 1.</summary>
    public float Unit() => (NextUInt() >> 8) * (1f / (1 << 24));

    public float Range(float min, float max) => min + (max - min) * Unit();

    /// <summary>Deep rumbling noise: white noise summed with a slow leak.</summary>
    public float Brown()
    {
        _brown = _brown * 0.995f + White() * 0.1f;
        return _brown;
    }
}
