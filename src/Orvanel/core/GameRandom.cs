namespace Orvanel;

/// <summary>The one shared random generator; integer draws are in [a, b). Tests seed it.</summary>
public static class GameRandom
{
    static Random rng = new();

    public static void Seed(int seed) => rng = new Random(seed);
    public static void Unseed() => rng = new Random();

    public static int Range(int minInclusive, int maxExclusive) => rng.Next(minInclusive, maxExclusive);
    public static float Value() => (float)rng.NextDouble();
    public static double NextDouble() => rng.NextDouble();
}
