using LastWaypoint.Engine;
using static LastWaypoint.AssetGen.Paint;

namespace LastWaypoint.AssetGen;

/// <summary>
/// What the zombies and the player's hands wear, as seamless tiles of half a metre (128 pixels to a metre):
/// skin with veins, bruises and sores (light, tinted by each kind's skin colour in the mesh), cloth with its
/// weave, dirt, tears and old blood (light, tinted by each copy's clothes colour), and the player's gloves
/// and jacket sleeves. Guns and the bat wear the gunmetal, wood and grip tiles.
/// </summary>
public sealed class CharacterTextures : IAssetGenerator
{
    public string Name => "character-textures";

    /// <summary>Metres across one repeat; the meshes' texture coordinates are in metres and wrap a whole number of these.</summary>
    public const float CharacterTile = 0.5f;

    public const float WeaponTile = 0.25f;

    public IEnumerable<GeneratedAsset> Generate()
    {
        yield return new GeneratedAsset("textures/characters/zombie-skin.png", Skin(64).ToPng());
        yield return new GeneratedAsset("textures/characters/zombie-cloth.png", Cloth(64).ToPng());
        yield return new GeneratedAsset("textures/characters/glove.png", Glove(64).ToPng());
        yield return new GeneratedAsset("textures/characters/sleeve.png", Sleeve(64).ToPng());
        yield return new GeneratedAsset("textures/weapons/gunmetal.png", Gunmetal(64).ToPng());
        yield return new GeneratedAsset("textures/weapons/gun-wood.png", GunWood(64).ToPng());
        yield return new GeneratedAsset("textures/weapons/grip.png", Grip(64).ToPng());
        yield return new GeneratedAsset("textures/weapons/bat-wood.png", BatWood(64).ToPng());
    }

    private static float Grit(int x, int y, int seed) => Noise.Rand(x, y, seed);

    public static Picture Skin(int size)
    {
        var p = new Picture(size, size).Paint((u, v, x, y) =>
        {
            // Mottled, bloodless skin: light and dark patches, a fine grain.
            float mottle = Noise.Fbm(u, v, 4, 3, 301);
            float t = 0.8f + 0.22f * (mottle - 0.5f) + 0.08f * (Grit(x, y, 302) - 0.5f);
            // Grey-green and bloodless, so the kinds' skin tones read as dead rather than tanned.
            var c = new Color(t * 0.92f, t, t * 0.9f);
            float bruise = Noise.Fbm(u, v, 2, 2, 303);
            if (bruise > 0.68f) c = Color.Lerp(c, new Color(0.56f, 0.46f, 0.58f), MathF.Min(1f, (bruise - 0.68f) * 5f));
            return Steps(0f, c);
        });
        // Veins: thin dark blue-purple lines that wander and fork.
        for (int i = 0; i < 6; i++)
            p.Crack(Noise.Rand(i, 1, 304) * size, Noise.Rand(i, 2, 304) * size, Noise.Rand(i, 3, 304) * 6.28f, size / 2, 305 + i, new Color(0.32f, 0.3f, 0.42f), 0.55f);
        // Sores and scabs: a dark red centre, a pale raised rim.
        for (int i = 0; i < 4; i++)
        {
            float x = Noise.Rand(i, 4, 306) * size, y = Noise.Rand(i, 5, 306) * size, r = 1.5f + 2f * Noise.Rand(i, 6, 306);
            p.Blot(x, y, r + 1.2f, new Color(0.92f, 0.86f, 0.74f), 0.7f, 307 + i, 0.3f);
            p.Blot(x, y, r, new Color(0.42f, 0.06f, 0.05f), 0.95f, 308 + i, 0.4f);
            p.Blend((int)x, (int)y, new Color(0.25f, 0.02f, 0.02f), 1f);
        }
        return p;
    }

    public static Picture Cloth(int size)
    {
        var p = new Picture(size, size).Paint((u, v, x, y) =>
        {
            // A twill weave: diagonal ribs two pixels apart, threads a shade apart.
            float weave = ((x + y) & 3) < 2 ? 0.06f : -0.04f;
            float thread = (x & 1) == 0 ? 0.02f : -0.02f;
            float t = 0.84f + weave + thread + 0.06f * (Grit(x, y, 311) - 0.5f);
            // Dirt and wear in broad patches.
            float dirt = Noise.Fbm(u, v, 4, 3, 312);
            t -= MathF.Max(0f, dirt - 0.5f) * 0.9f;
            return new Color(t, t * 0.98f, t * 0.94f);
        });
        // Old blood, soaked in and dried brown-red at the edges.
        for (int i = 0; i < 3; i++)
        {
            float x = Noise.Rand(i, 1, 313) * size, y = Noise.Rand(i, 2, 313) * size;
            p.Blot(x, y, 5f + 4f * Noise.Rand(i, 3, 313), new Color(0.36f, 0.12f, 0.09f), 0.6f, 314 + i, 0.8f);
            p.Blot(x, y, 2.5f + 2f * Noise.Rand(i, 4, 313), new Color(0.3f, 0.03f, 0.03f), 0.85f, 315 + i, 0.6f);
        }
        // Tears: dark slits with frayed light threads at their ends.
        for (int i = 0; i < 3; i++)
        {
            float x = Noise.Rand(i, 5, 316) * size, y = Noise.Rand(i, 6, 316) * size, len = 5f + 6f * Noise.Rand(i, 7, 316);
            p.Line(x, y, x + len * 0.3f, y + len, new Color(0.08f, 0.07f, 0.06f), 1f);
            p.Line(x + 1, y, x + 1 + len * 0.3f, y + len, new Color(0.14f, 0.12f, 0.1f), 0.8f);
            p.Blend((int)(x - 1), (int)y, new Color(0.95f, 0.93f, 0.88f), 0.8f);
            p.Blend((int)(x + len * 0.3f + 2), (int)(y + len), new Color(0.95f, 0.93f, 0.88f), 0.8f);
        }
        return p;
    }

    public static Picture Glove(int size) => new Picture(size, size).Paint((u, v, x, y) =>
    {
        // Worn black leather: a fine pebble grain, scuffed lighter in patches, seams every quarter tile.
        var (near, second, _) = Noise.Cells(u, v, 16, 321);
        float pebble = Mathx.Clamp01((second - near) * 2f);
        float scuff = Noise.Fbm(u, v, 4, 2, 322);
        float t = 0.2f + 0.08f * pebble + 0.05f * (Grit(x, y, 323) - 0.5f) + MathF.Max(0f, scuff - 0.6f) * 0.5f;
        if (y % (size / 4) == 0) t = 0.1f;
        if (y % (size / 4) == 1 && (x & 3) == 0) t = 0.34f; // stitches
        return new Color(t, t * 0.96f, t * 0.92f);
    });

    public static Picture Sleeve(int size) => new Picture(size, size).Paint((u, v, x, y) =>
    {
        // A dark olive canvas jacket: a plain weave, creases and grime.
        float weave = ((x & 1) ^ (y & 1)) == 0 ? 0.02f : -0.02f;
        float crease = Noise.Value(u, v, 4, 331);
        float t = 0.5f + weave + 0.12f * (crease - 0.5f) + 0.05f * (Grit(x, y, 332) - 0.5f);
        if (MathF.Abs(crease - 0.5f) < 0.02f) t -= 0.12f;
        float grime = Noise.Fbm(u, v, 4, 2, 333);
        t -= MathF.Max(0f, grime - 0.58f) * 0.6f;
        return new Color(t * 0.55f, t * 0.58f, t * 0.42f);
    });

    public static Picture Gunmetal(int size)
    {
        // Parkerised steel: near-neutral light grey (the mesh colours it dark), fine grain, worn bright
        // in patches and scratched.
        var p = new Picture(size, size).Paint((u, v, x, y) =>
        {
            float t = 0.6f + 0.08f * (Grit(x, y, 341) - 0.5f) + 0.06f * (Noise.Value(u, v, 8, 342) - 0.5f);
            float wear = Noise.Fbm(u, v, 4, 3, 343);
            if (wear > 0.66f) t += (wear - 0.66f) * 1.2f;
            return new Color(t, t, t * 1.02f);
        });
        for (int i = 0; i < 9; i++)
        {
            float x = Noise.Rand(i, 1, 344) * size, y = Noise.Rand(i, 2, 344) * size, a = Noise.Rand(i, 3, 344) * 0.8f - 0.4f;
            p.Line(x, y, x + MathF.Cos(a) * 9f, y + MathF.Sin(a) * 9f, new Color(1.25f, 1.25f, 1.28f), 0.7f);
        }
        return p;
    }

    public static Picture GunWood(int size) => new Picture(size, size).Paint((u, v, x, y) =>
    {
        // Oiled walnut: long dark grain along the tile, a warm light figure between.
        float grain = Noise.Value(u, v, 16, 352) * 0.7f + 0.3f * Noise.Value(u, v, 2, 351);
        float line = MathF.Abs(MathF.Sin((u * 12f + grain * 2.5f) * MathF.PI));
        float t = 0.72f + 0.16f * line + 0.08f * (Grit(x, y, 353) - 0.5f);
        return Steps(t, new Color(0.55f, 0.5f, 0.46f), new Color(0.72f, 0.66f, 0.6f), new Color(0.86f, 0.8f, 0.72f), new Color(1f, 0.94f, 0.85f));
    });

    public static Picture Grip(int size) => new Picture(size, size).Paint((u, v, x, y) =>
    {
        // Stippled polymer: dots of texture on a dark base, light neutral so the mesh's colour shows.
        bool dot = ((x + (y / 2 & 1) * 2) & 3) == 0 && (y & 1) == 0;
        float t = 0.72f + (dot ? 0.22f : 0f) + 0.06f * (Grit(x, y, 361) - 0.5f);
        float worn = Noise.Fbm(u, v, 4, 2, 362);
        if (worn > 0.7f) t += 0.08f;
        return new Color(t, t, t);
    });

    public static Picture BatWood(int size)
    {
        // Ash, light and straight-grained, dented and dirty, old blood soaked into the grain.
        var p = new Picture(size, size).Paint((u, v, x, y) =>
        {
            float grain = Noise.Value(u, v, 32, 371);
            float line = MathF.Abs(MathF.Sin((u * 8f + grain * 1.5f) * MathF.PI));
            float t = 0.8f + 0.15f * line + 0.06f * (Grit(x, y, 372) - 0.5f);
            float dirt = Noise.Fbm(u, v, 4, 2, 373);
            t -= MathF.Max(0f, dirt - 0.55f) * 0.8f;
            return new Color(t, t * 0.95f, t * 0.88f);
        });
        for (int i = 0; i < 5; i++) p.Blot(Noise.Rand(i, 1, 374) * size, Noise.Rand(i, 2, 374) * size, 2f + 3f * Noise.Rand(i, 3, 374), new Color(0.4f, 0.08f, 0.06f), 0.7f, 375 + i, 0.7f);
        return p;
    }
}
