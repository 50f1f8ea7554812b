namespace PebbleStorm.Engine;

/// <summary>The one source of random draws of a run; seeded, so a run with the same seed and input repeats.</summary>
public sealed class RandomService
{
    System.Random m_Random;

    public RandomService(int seed) { Seed = seed; m_Random = new System.Random(seed); }

    public int Seed { get; private set; }

    public void Reseed(int seed) { Seed = seed; m_Random = new System.Random(seed); }

    /// <summary>A uniform integer in the half-open range [min, max); min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : m_Random.Next(min, max);

    /// <summary>A uniform float in [min, max).</summary>
    public float Range(float min, float max) => min + (float)m_Random.NextDouble() * (max - min);

    /// <summary>A uniform float in [0, 1).</summary>
    public float Value => (float)m_Random.NextDouble();
}
