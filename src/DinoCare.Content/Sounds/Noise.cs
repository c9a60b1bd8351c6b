namespace DinoCare.Content.Sounds;

/// <summary>White noise in -1..1 from a seeded xorshift generator: the same seed, the same noise.</summary>
internal sealed class Noise
{
    private uint _state;

    public Noise(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    public double Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state / (double)uint.MaxValue * 2.0) - 1.0;
    }
}
