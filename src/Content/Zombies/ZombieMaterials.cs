using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// The few materials every zombie shares, whatever its kind: skin (the meshes' vertex colours carry each
/// kind's skin tone, wounds and teeth under a tiling skin texture), glowing eyes, the boss's glow, and the
/// clothes, one material per colour over a tiling cloth texture, so that all copies in one colour draw together.
/// </summary>
public static class ZombieMaterials
{
    /// <summary>Metres across one repeat of the skin and cloth textures: the meshes' coordinates are in metres.</summary>
    public const float TileMetres = 0.5f;

    private static readonly Vector2 Tiling = new(1f / TileMetres);

    public static Material Skin { get; } = new(Color.White, "zombie-skin") { Texture = Surface("textures/characters/zombie-skin.png"), TextureScale = Tiling, Rim = 1f };

    public static Material Eyes { get; } = new(Palette.EyeGlow, "zombie-eyes") { Unlit = true, Emissive = Palette.EyeGlow };

    /// <summary>The boss's weak point: a hot orange glow that reads through the fog.</summary>
    public static Material Glow { get; } = new(new Color(0.95f, 0.36f, 0.1f), "zombie-glow") { Unlit = true, Emissive = new Color(0.55f, 0.16f, 0.04f) };

    public static Material[] Shirts { get; } = Make("shirt", 0, 1f);

    public static Material[] Trousers { get; } = Make("trousers", 2, 0.8f);

    /// <summary>The material a model's sub-mesh slot names; an unknown name wears skin.</summary>
    public static Material ForSlot(string slot) => slot switch
    {
        "shirt" => Shirts[0],
        "trousers" => Trousers[0],
        "eyes" => Eyes,
        "glow" => Glow,
        _ => Skin,
    };

    private static Material[] Make(string name, int shift, float shade)
    {
        var cloth = Surface("textures/characters/zombie-cloth.png");
        var list = new Material[Palette.Clothes.Length];
        for (int i = 0; i < list.Length; i++)
            list[i] = new Material(Palette.Clothes[(i + shift) % list.Length] * shade, $"zombie-{name}-{i}") { Texture = cloth, TextureScale = Tiling, Rim = 1f };
        return list;
    }

    private static Texture2D Surface(string name)
    {
        var t = ContentTextures.Get(name);
        t.Surface = true;
        return t;
    }
}
