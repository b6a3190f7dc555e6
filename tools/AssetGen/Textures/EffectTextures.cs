using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.AssetGen;

/// <summary>
/// Sprites and decals of the fight: the bullet hole, blood splats and a pool, the star of a muzzle
/// flash, sparks, smoke and blood drops. Particle sprites are white (their colour comes from the
/// effect); decals carry their own colours.
/// </summary>
public sealed class EffectTextures : IAssetGenerator
{
    public string Name => "effect-textures";

    public const int SplatVariants = 3;

    public IEnumerable<GeneratedAsset> Generate()
    {
        yield return new GeneratedAsset("textures/effects/bullet-hole.png", BulletHole(32).ToPng());
        for (int i = 0; i < SplatVariants; i++) yield return new GeneratedAsset($"textures/effects/blood-splat-{i}.png", BloodSplat(64, 11 + i * 17).ToPng());
        yield return new GeneratedAsset("textures/effects/blood-pool.png", BloodPool(64).ToPng());
        yield return new GeneratedAsset("textures/effects/muzzle-flash.png", MuzzleFlash(64).ToPng());
        yield return new GeneratedAsset("textures/effects/muzzle-flash-side.png", MuzzleFlashSide(32, 64).ToPng());
        yield return new GeneratedAsset("textures/effects/spark.png", Spark(16).ToPng());
        yield return new GeneratedAsset("textures/effects/smoke.png", Smoke(32).ToPng());
        yield return new GeneratedAsset("textures/effects/blood-drop.png", BloodDrop(16).ToPng());
    }

    /// <summary>A dark hole with a torn, lighter rim of chipped material and a few short cracks.</summary>
    public static Picture BulletHole(int size)
    {
        float c = (size - 1) * 0.5f;
        var p = new Picture(size, size).Paint((_, _, x, y) =>
        {
            float dx = x - c, dy = y - c;
            float d = MathF.Sqrt(dx * dx + dy * dy) / c;
            float angle = MathF.Atan2(dy, dx);
            float wobble = 0.07f * MathF.Sin(angle * 7f) + 0.05f * (Noise.Rand(x, y, 3) - 0.5f);
            if (d < 0.2f + wobble * 0.5f) return new Color(0.01f, 0.01f, 0.01f, 1f);
            if (d < 0.32f + wobble) return new Color(0.08f, 0.07f, 0.07f, 1f);
            if (d < 0.55f + wobble)
            {
                // The chipped ring: bright fresh material, flecked.
                float fleck = Noise.Rand(x, y, 5) > 0.55f ? 0.1f : 0f;
                return new Color(0.62f + fleck, 0.6f + fleck, 0.56f + fleck, 0.85f * (1f - (d - 0.32f) / 0.3f));
            }
            if (d < 0.85f) return new Color(0.15f, 0.14f, 0.13f, 0.45f * (1f - (d - 0.55f) / 0.3f) * (Noise.Rand(x, y, 9) > 0.35f ? 1f : 0.3f));
            return Color.Clear;
        });
        var crack = new Color(0.05f, 0.05f, 0.05f, 0.9f);
        for (int i = 0; i < 4; i++)
        {
            float a = i * 1.7f + 0.4f;
            float r0 = c * 0.3f;
            CrackInside(p, c + MathF.Cos(a) * r0, c + MathF.Sin(a) * r0, a, (int)(c * 0.6f), 21 + i, crack);
        }
        return p;
    }

    // A crack that stays on the canvas (the hole is not a tiling texture).
    private static void CrackInside(Picture p, float x, float y, float angle, int length, int seed, Color color)
    {
        for (int s = 0; s < length; s++)
        {
            angle += (Noise.Rand(s, 0, seed) - 0.5f) * 0.8f;
            x += MathF.Cos(angle);
            y += MathF.Sin(angle);
            if (x < 0 || y < 0 || x >= p.Width || y >= p.Height) return;
            var old = p[(int)x, (int)y];
            float a = 0.9f * (1f - (float)s / length);
            p[(int)x, (int)y] = new Color(Lerp(old.R, color.R, a), Lerp(old.G, color.G, a), Lerp(old.B, color.B, a), MathF.Max(old.A, a));
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>A splat on a wall or the road: a wet dark-red core, lobes, and drops thrown outwards, some drawn into streaks.</summary>
    public static Picture BloodSplat(int size, int seed)
    {
        float c = size * 0.5f;
        var blood = new Color(0.36f, 0.02f, 0.02f);
        var wet = new Color(0.52f, 0.05f, 0.04f);
        var mask = new float[size * size];
        void Disc(float cx, float cy, float r)
        {
            for (int y = (int)(cy - r - 1); y <= (int)(cy + r + 1); y++)
            {
                for (int x = (int)(cx - r - 1); x <= (int)(cx + r + 1); x++)
                {
                    if (x < 0 || y < 0 || x >= size || y >= size) continue;
                    float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                    mask[y * size + x] = MathF.Max(mask[y * size + x], Mathx.Clamp01(r - d + 0.5f));
                }
            }
        }
        Disc(c, c, size * 0.16f);
        int lobes = 7 + (int)(Noise.Rand(seed, 0, 1) * 4f);
        for (int i = 0; i < lobes; i++)
        {
            float a = MathF.Tau * (i + Noise.Rand(i, 1, seed)) / lobes;
            float reach = size * (0.12f + 0.22f * Noise.Rand(i, 2, seed));
            float r = size * (0.06f + 0.05f * Noise.Rand(i, 3, seed));
            // A lobe: a chain of shrinking discs outwards, then a drop past its end.
            for (int k = 0; k <= 4; k++)
            {
                float t = k / 4f;
                Disc(c + MathF.Cos(a) * reach * t, c + MathF.Sin(a) * reach * t, r * (1f - 0.6f * t));
            }
            float drop = reach + size * (0.05f + 0.1f * Noise.Rand(i, 4, seed));
            if (drop < c - 3) Disc(c + MathF.Cos(a) * drop, c + MathF.Sin(a) * drop, 1f + 1.6f * Noise.Rand(i, 5, seed));
        }
        for (int i = 0; i < 14; i++)
        {
            float a = MathF.Tau * Noise.Rand(i, 6, seed);
            float d = size * (0.2f + 0.26f * Noise.Rand(i, 7, seed));
            Disc(c + MathF.Cos(a) * d, c + MathF.Sin(a) * d, 0.6f + 0.9f * Noise.Rand(i, 8, seed));
        }
        return new Picture(size, size).Paint((u, v, x, y) =>
        {
            float m = mask[y * size + x];
            if (m <= 0f) return Color.Clear;
            float dc = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
            // Thicker, darker blood pools in the middle; the rim dries lighter. A glint of wet on top.
            var col = Color.Lerp(blood * 0.7f, blood, dc);
            if (Noise.Value(u, v, 8, seed) > 0.68f && dc < 0.5f) col = Color.Lerp(col, wet, 0.6f);
            return col with { A = m * (0.96f - 0.2f * dc) };
        });
    }

    /// <summary>A pool under a body: one rounded, ragged shape, dark and glossy.</summary>
    public static Picture BloodPool(int size) => new Picture(size, size).Paint((u, v, x, y) =>
    {
        float dx = u - 0.5f, dy = v - 0.5f;
        float d = MathF.Sqrt(dx * dx + dy * dy) * 2f;
        float edge = 0.78f + 0.22f * (Noise.Fbm(u, v, 4, 2, 77) - 0.5f) * 2f;
        float a = Mathx.Clamp01((edge - d) * 12f);
        if (a <= 0f) return Color.Clear;
        var col = Color.Lerp(new Color(0.2f, 0.01f, 0.01f), new Color(0.34f, 0.02f, 0.02f), Noise.Fbm(u, v, 6, 2, 78));
        if (d < 0.5f && Noise.Value(u, v, 10, 79) > 0.72f) col = Color.Lerp(col, new Color(0.55f, 0.12f, 0.1f), 0.5f);
        return col with { A = a * 0.95f };
    });

    /// <summary>
    /// The flash seen from behind the gun: a hot white core, a yellow body, and a star of five to six
    /// long spikes that cool to orange at their tips. White-hot is kept white so the flash's colour tints it.
    /// </summary>
    public static Picture MuzzleFlash(int size)
    {
        float c = (size - 1) * 0.5f;
        return new Picture(size, size).Paint((_, _, x, y) =>
        {
            float dx = (x - c) / c, dy = (y - c) / c;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float angle = MathF.Atan2(dy, dx);
            // Spikes: a star with uneven arms (6 long, 6 short between them).
            float arms = MathF.Abs(MathF.Cos(angle * 3f + 0.3f));
            float shortArms = MathF.Abs(MathF.Cos(angle * 3f + 0.3f + MathF.PI / 6f));
            float reach = 0.3f + 0.68f * MathF.Pow(arms, 14f) + 0.32f * MathF.Pow(shortArms, 18f);
            float star = Mathx.Clamp01((reach - d) / (0.12f + 0.2f * d));
            float core = Mathx.Clamp01((0.28f - d) / 0.12f);
            float a = MathF.Max(star, core);
            if (a <= 0.003f) return Color.Clear;
            var hot = new Color(1f, 0.97f, 0.86f);
            var body = new Color(1f, 0.78f, 0.34f);
            var tip = new Color(0.95f, 0.42f, 0.12f);
            var col = d < 0.25f ? Color.Lerp(hot, body, d / 0.25f) : Color.Lerp(body, tip, Mathx.Clamp01((d - 0.25f) / 0.6f));
            return col with { A = a };
        });
    }

    /// <summary>The flash seen from the side: a tongue of fire from the muzzle (the bottom edge) outwards, hot at its root, ragged at its end.</summary>
    public static Picture MuzzleFlashSide(int w, int h) => new Picture(w, h).Paint((u, v, x, y) =>
    {
        float along = 1f - v; // 0 at the muzzle, 1 at the tip
        float half = 0.42f * (1f - along) * (0.75f + 0.25f * MathF.Sin(along * 19f)) + 0.04f;
        float across = MathF.Abs(u - 0.5f);
        float a = Mathx.Clamp01((half - across) / 0.08f) * Mathx.Clamp01((0.97f - along) * 6f);
        if (a <= 0f) return Color.Clear;
        var col = Color.Lerp(new Color(1f, 0.96f, 0.82f), new Color(1f, 0.55f, 0.16f), Mathx.Clamp01(along * 1.3f + across));
        return col with { A = a };
    });

    /// <summary>A bright point with a short cross glint: sparks and embers.</summary>
    public static Picture Spark(int size)
    {
        float c = (size - 1) * 0.5f;
        return new Picture(size, size).Paint((_, _, x, y) =>
        {
            float dx = MathF.Abs(x - c) / c, dy = MathF.Abs(y - c) / c;
            float dot = Mathx.Clamp01(1f - MathF.Sqrt(dx * dx + dy * dy) * 2.2f);
            float cross = Mathx.Clamp01(1f - dx * 1.1f) * Mathx.Clamp01(1f - dy * 9f) + Mathx.Clamp01(1f - dy * 1.1f) * Mathx.Clamp01(1f - dx * 9f);
            return new Color(1f, 1f, 1f, Mathx.Clamp01(dot + cross * 0.6f));
        });
    }

    /// <summary>A lumpy puff, thick in the middle, thin and broken at its edge: dust and smoke.</summary>
    public static Picture Smoke(int size) => new Picture(size, size).Paint((u, v, _, _) =>
    {
        float dx = u - 0.5f, dy = v - 0.5f;
        float d = MathF.Sqrt(dx * dx + dy * dy) * 2f;
        float lump = Noise.Fbm(u, v, 4, 3, 31);
        float a = Mathx.Clamp01((1f - d) * 1.6f) * (0.45f + 0.75f * lump);
        float shade = 0.75f + 0.25f * Noise.Fbm(u, v, 6, 2, 32);
        return new Color(shade, shade, shade, Mathx.Clamp01(a) * 0.8f);
    });

    /// <summary>A drop, rounder than a dot and hard-edged, for blood spray (tinted by the effect's colours).</summary>
    public static Picture BloodDrop(int size)
    {
        float c = (size - 1) * 0.5f;
        return new Picture(size, size).Paint((_, _, x, y) =>
        {
            float dx = (x - c) / c, dy = (y - c) / c;
            float d = MathF.Sqrt(dx * dx + dy * dy * 1.15f);
            float a = Mathx.Clamp01((0.85f - d) * 5f);
            float light = dx < -0.1f && dy < -0.1f && d < 0.55f ? 1f : 0.8f;
            return new Color(light, light, light, a);
        });
    }
}
