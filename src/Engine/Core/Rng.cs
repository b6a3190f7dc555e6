namespace LastWaypoint.Engine;

/// <summary>The current world's random generator; seeded from the command line so runs repeat exactly.</summary>
public static class Rng
{
    private static RandomSource Source => World.Current.Random;

    public static int Seed => Source.Seed;

    public static void Reseed(int seed) => Source.Reseed(seed);

    /// <summary>Uniform float in [min, max]; either bound may come out.</summary>
    public static float Range(float min, float max) => Source.Range(min, max);

    /// <summary>Uniform integer in [min, max).</summary>
    public static int Range(int min, int max) => Source.Range(min, max);

    /// <summary>Uniform integer in [0, n).</summary>
    public static int Next(int n) => Source.Next(n);

    /// <summary>Uniform float in [0, 1].</summary>
    public static float Value => Source.Range(0f, 1f);
}

/// <summary>A world's random generator (<see cref="Rng"/>).</summary>
internal sealed class RandomSource
{
    private Random random = new(1);

    public int Seed { get; private set; } = 1;

    public void Reseed(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    public float Range(float min, float max)
    {
        // 2^24 + 1 evenly spaced steps, both ends included.
        int step = random.Next(0, (1 << 24) + 1);
        return min + (max - min) * (step / (float)(1 << 24));
    }

    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    public int Next(int n) => n <= 0 ? 0 : random.Next(n);
}
