namespace CapsuleCats.Engine;

/// <summary>The game's one source of randomness; seedable so that tests and the soak bot repeat.</summary>
public static class GameRandom
{
    static System.Random s_random = new();

    public static void Seed(int seed) => s_random = new System.Random(seed);

    /// <summary>Replaces the source, e.g. with a scripted one in a test.</summary>
    public static void Use(System.Random source) => s_random = source;

    /// <summary>Uniform integer in [minInclusive, maxExclusive).</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : s_random.Next(minInclusive, maxExclusive);

    /// <summary>Uniform float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)s_random.NextDouble() * (max - min);

    public static float value => (float)s_random.NextDouble();
}
