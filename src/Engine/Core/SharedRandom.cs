namespace Gridbots.Engine;

/// <summary>The one random generator of a scene; tests seed it for repeatable runs.</summary>
public sealed class SharedRandom
{
    private Random _random;

    public SharedRandom(int? seed = null) => _random = seed is int s ? new Random(s) : new Random();

    public void Seed(int seed) => _random = new Random(seed);

    /// <summary>A float in the closed range [min, max].</summary>
    public float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        // NextDouble is in [0, 1): scale by a value just above 1 and clamp so max is reachable.
        double t = Math.Min(1.0, _random.NextDouble() * (1.0 + 1e-7));
        return (float)(min + (max - min) * t);
    }

    /// <summary>An int in the half-open range [min, max); min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
