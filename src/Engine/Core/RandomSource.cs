namespace Engine.Core;

/// <summary>Uniform random numbers: a float in [a, b] with both ends included and a whole number in [a, b).
/// The static members use one shared source, seedable for repeatable runs and tests.</summary>
public sealed class RandomSource
{
    private const int FloatSteps = 1 << 24;
    private System.Random _random;

    /// <summary>A source with the given seed, or a seed from the system when null.</summary>
    public RandomSource(int? seed = null) => _random = seed is { } s ? new System.Random(s) : new System.Random();

    /// <summary>A source drawing from <paramref name="generator"/> (tests pass one that answers fixed numbers).</summary>
    public RandomSource(System.Random generator) => _random = generator;

    /// <summary>The shared source behind the static members.</summary>
    public static RandomSource Shared { get; } = new();

    /// <summary>Restarts the shared source from <paramref name="seed"/>.</summary>
    public static void InitState(int seed) => Shared.Reseed(seed);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both included (shared source).</summary>
    public static float Range(float min, float max) => Shared.NextFloat(min, max);

    /// <summary>A whole number from <paramref name="min"/> included to <paramref name="max"/> excluded; <paramref name="min"/>
    /// when the range is empty (shared source).</summary>
    public static int Range(int min, int max) => Shared.NextInt(min, max);

    /// <summary>A float in [0, 1], both included (shared source).</summary>
    public static float Value => Shared.NextFloat(0f, 1f);

    /// <summary>Restarts this source from <paramref name="seed"/>.</summary>
    public void Reseed(int seed) => _random = new System.Random(seed);

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>], both ends reachable.</summary>
    public float NextFloat(float min, float max)
    {
        // 2^24 + 1 equally likely steps from 0 to 1 inclusive, the precision of a float's mantissa.
        float t = _random.Next(FloatSteps + 1) / (float)FloatSteps;
        return t >= 1f ? max : min + (max - min) * t;
    }

    /// <summary>A whole number in [<paramref name="min"/>, <paramref name="max"/>); <paramref name="min"/> when max ≤ min.</summary>
    public int NextInt(int min, int max) => max <= min ? min : _random.Next(min, max);
}
