namespace LastWaypoint.Engine;

/// <summary>The engine's one random generator; seeded from the command line so runs repeat exactly.</summary>
public static class Rng
{
    private static Random random = new(1);

    public static int Seed { get; private set; } = 1;

    public static void Reseed(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    /// <summary>Uniform float in [min, max]; either bound may come out.</summary>
    public static float Range(float min, float max)
    {
        // 2^24 + 1 evenly spaced steps, both ends included.
        int step = random.Next(0, (1 << 24) + 1);
        return min + (max - min) * (step / (float)(1 << 24));
    }

    /// <summary>Uniform integer in [min, max).</summary>
    public static int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>Uniform integer in [0, n).</summary>
    public static int Next(int n) => n <= 0 ? 0 : random.Next(n);

    /// <summary>Uniform float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);
}
