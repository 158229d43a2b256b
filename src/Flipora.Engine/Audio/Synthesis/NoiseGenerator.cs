namespace Flipora.Engine.Audio.Synthesis;

/// <summary>Xorshift32: a fast seeded source, so the same preset always renders the same noise.</summary>
internal struct NoiseGenerator
{
    private uint _state;

    public NoiseGenerator(uint seed)
    {
        _state = seed == 0 ? 0x9E3779B9u : seed;
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public float Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>Combines a preset seed with indices into a well-spread seed (splitmix-style finaliser).</summary>
    public static uint Mix(int seed, int a, int b = 0, int c = 0)
    {
        ulong z = (ulong)(uint)seed * 0x9E3779B97F4A7C15ul;
        z ^= (ulong)(uint)a + 0xBF58476D1CE4E5B9ul + (z << 6) + (z >> 2);
        z ^= (ulong)(uint)b * 0x94D049BB133111EBul + (z << 6) + (z >> 2);
        z ^= (ulong)(uint)c + 0x2545F4914F6CDD1Dul + (z << 6) + (z >> 2);
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9ul;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBul;
        z ^= z >> 31;
        return (uint)z ^ (uint)(z >> 32);
    }
}
