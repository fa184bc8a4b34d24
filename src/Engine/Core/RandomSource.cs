namespace ForestFeast.Engine;

/// <summary>The one shared random generator. Unseeded unless a seed is given.</summary>
public sealed class RandomSource
{
    private Random _random;
    public RandomSource(int? seed = null) { Reseed(seed); }
    public void Reseed(int? seed) => _random = seed.HasValue ? new Random(seed.Value) : new Random();

    /// <summary>An integer from a to b - 1 when a &lt; b; a when a = b; b + 1 to a when a &gt; b. Never throws.</summary>
    public int Range(int a, int b)
    {
        if (a == b) return a;
        if (a < b) return (int)(a + (long)(_random.NextDouble() * ((long)b - a)) );
        return (int)(b + 1 + (long)(_random.NextDouble() * ((long)a - b)));
    }

    /// <summary>A fraction from a to b with both ends included, bounds in either order.</summary>
    public float Range(float a, float b)
    {
        if (a > b) (a, b) = (b, a);
        // NextDouble never returns 1; widen by one step so b itself can come up.
        double u = _random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        if (u > 1) u = 1;
        return (float)(a + (b - a) * u);
    }

    public double NextDouble() => _random.NextDouble();
}
