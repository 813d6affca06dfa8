namespace Boltwork.Engine;

/// <summary>
/// A uniform random source. The engine's shared generator is one of these (see
/// <see cref="EngineContext.Random"/>); code that needs "a generator made afresh" asks
/// <see cref="EngineContext.NewRandom"/>. Seeded in tests so that every draw is reproducible.
/// </summary>
public interface IRandomSource
{
    /// <summary>An integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A float in [minInclusive, maxInclusive].</summary>
    float Range(float minInclusive, float maxInclusive);

    /// <summary>A double in [0, 1).</summary>
    double NextDouble();
}

public sealed class SeededRandom : IRandomSource
{
    private readonly Random m_Random;

    public SeededRandom(int seed) { m_Random = new Random(seed); }

    /// <summary>Unseeded (time-based) generator, as the platform's default one.</summary>
    public SeededRandom() { m_Random = new Random(); }

    public int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : m_Random.Next(minInclusive, maxExclusive);

    public float Range(float minInclusive, float maxInclusive)
        => maxInclusive <= minInclusive ? minInclusive : minInclusive + (float)m_Random.NextDouble() * (maxInclusive - minInclusive);

    public double NextDouble() => m_Random.NextDouble();
}
