namespace Corvalane.Engine;

/// <summary>Uniform random integers from a seed, so a run can be repeated. One per scene.</summary>
public sealed class RandomSource
{
    private readonly Random random;

    public RandomSource(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    public int Seed { get; }

    /// <summary>A uniform integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    /// <summary>A uniform float in [min, max).</summary>
    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);
}
