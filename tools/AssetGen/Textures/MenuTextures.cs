using LastWaypoint.Engine;

namespace LastWaypoint.AssetGen;

/// <summary>
/// The title's treatment: a ragged dark-red brush stroke laid behind the name, with drips; and the
/// wear laid over the letters (flecks and scratches in the band's dark colour) so they read as old paint.
/// </summary>
public sealed class MenuTextures : IAssetGenerator
{
    public string Name => "menu-textures";

    public IEnumerable<GeneratedAsset> Generate()
    {
        yield return new GeneratedAsset("textures/ui/title-smear.png", Smear(256, 64).ToPng());
        yield return new GeneratedAsset("textures/ui/title-wear.png", Wear(256, 64).ToPng());
        yield return new GeneratedAsset("textures/ui/card-shade.png", CardShade(16, 64).ToPng());
    }

    /// <summary>A brush stroke across the picture: thick in the middle, bristle streaks along it, a dry broken end, drips below.</summary>
    public static Picture Smear(int w, int h)
    {
        var p = new Picture(w, h).Paint((u, v, x, y) =>
        {
            // The stroke's half height tapers to the ends; its edges are broken by bristles.
            float along = u;
            float half = 0.3f * MathF.Sqrt(MathF.Max(0f, MathF.Sin(MathF.PI * Math.Clamp(along * 1.05f, 0f, 1f)))) + 0.02f;
            float centre = 0.45f + 0.05f * MathF.Sin(along * 5f);
            float bristle = Noise.Value(0.5f, v * 0.999f, 32, 401) - 0.5f;
            float edge = half * (1f + 0.25f * bristle) - MathF.Abs(v - centre);
            float dry = Noise.Value(u, v, 32, 402);
            float a = Mathx.Clamp01(edge * 30f);
            if (along > 0.82f && dry < (along - 0.82f) * 4f) a *= 0.2f; // the brush runs dry at the right
            float tone = 0.75f + 0.25f * (Noise.Value(0.3f, v, 16, 403) - 0.5f) * 2f;
            return new Color(0.55f * tone, 0.04f * tone, 0.03f * tone, a * 0.92f);
        });
        for (int i = 0; i < 7; i++)
        {
            int x = 20 + (int)(Noise.Rand(i, 1, 404) * (w - 60));
            int top = (int)(h * 0.62f), len = 4 + (int)(Noise.Rand(i, 2, 404) * h * 0.3f);
            for (int k = 0; k < len && top + k < h; k++)
            {
                float a = 0.9f * (1f - 0.4f * k / len);
                p.Blend(x, top + k, new Color(0.5f, 0.03f, 0.03f), a);
                if (k < len - 2) p.Blend(x + 1, top + k, new Color(0.42f, 0.02f, 0.02f), a * 0.8f);
            }
            p.Blend(x, top + len, new Color(0.45f, 0.02f, 0.02f), 0.9f);
            p.Blend(x + 1, top + len, new Color(0.45f, 0.02f, 0.02f), 0.9f);
        }
        return p;
    }

    /// <summary>Dark flecks, chips and fine scratches on clear: laid over the title's letters.</summary>
    public static Picture Wear(int w, int h)
    {
        var dark = new Color(0.03f, 0.035f, 0.05f);
        var p = new Picture(w, h).Paint((u, v, x, y) =>
        {
            float patch = Noise.Fbm(u, v, 8, 3, 411);
            float fleck = Noise.Rand(x, y, 412);
            float a = patch > 0.63f && fleck > 0.35f ? 0.95f : fleck > 0.985f ? 0.9f : 0f;
            return dark with { A = a };
        });
        for (int i = 0; i < 9; i++)
        {
            float x = Noise.Rand(i, 1, 413) * w, y = Noise.Rand(i, 2, 413) * h, a = (Noise.Rand(i, 3, 413) - 0.5f) * 0.6f;
            float len = 10f + 30f * Noise.Rand(i, 4, 413);
            p.Line(x, y, x + MathF.Cos(a) * len, y + MathF.Sin(a) * len, dark, 0.9f);
        }
        return p;
    }

    /// <summary>A vertical fade from clear to dark: laid over the lower part of a level card's picture so its text reads.</summary>
    public static Picture CardShade(int w, int h) => new Picture(w, h).Paint((_, v, _, _) =>
        new Color(0.02f, 0.025f, 0.04f, 0.15f + 0.7f * Shapes.Smooth(0.2f, 0.95f, v)));
}
