using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// The few materials every zombie shares, whatever its kind: skin (white: the meshes' vertex colours
/// carry skin, wounds and teeth), glowing eyes, the boss's glow, and the clothes, one material per
/// colour, so that all copies in one colour draw together.
/// </summary>
public static class ZombieMaterials
{
    public static Material Skin { get; } = new(Color.White, "zombie-skin");

    public static Material Eyes { get; } = new(Palette.EyeGlow, "zombie-eyes") { Unlit = true, Emissive = Palette.EyeGlow };

    /// <summary>The boss's weak point: a hot orange glow that reads through the fog.</summary>
    public static Material Glow { get; } = new(new Color(0.95f, 0.36f, 0.1f), "zombie-glow") { Unlit = true, Emissive = new Color(0.55f, 0.16f, 0.04f) };

    public static Material[] Shirts { get; } = Make("shirt", 0, 1f);

    public static Material[] Trousers { get; } = Make("trousers", 2, 0.8f);

    private static Material[] Make(string name, int shift, float shade)
    {
        var list = new Material[Palette.Clothes.Length];
        for (int i = 0; i < list.Length; i++)
            list[i] = new Material(Palette.Clothes[(i + shift) % list.Length] * shade, $"zombie-{name}-{i}");
        return list;
    }
}
