namespace Flipora.Engine.Core;

/// <summary>The run's uniform random source, seeded so a headless run repeats to the bit.</summary>
public sealed class EngineRandom(int seed)
{
    private readonly Random _random = new(seed);

    /// <summary>A value in [0, 1].</summary>
    public float Value => (float)_random.NextDouble();

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>An integer in [min, max), as the engine's integer range.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);
}
