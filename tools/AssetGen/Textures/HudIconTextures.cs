using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.AssetGen;

/// <summary>Pictures the fight HUD draws: the kill counter's skull and the blow's direction mark.</summary>
public sealed class HudIconTextures : IAssetGenerator
{
    public string Name => "hud-icons";

    public IEnumerable<GeneratedAsset> Generate()
    {
        yield return new GeneratedAsset("textures/ui/skull.png", Skull(48).ToPng());
        yield return new GeneratedAsset("textures/ui/damage-wedge.png", Wedge(128, 48).ToPng());
        yield return new GeneratedAsset("textures/ui/scope.png", Scope(64).ToPng());
    }

    /// <summary>A white skull (cranium, eye holes, nose, a jaw of teeth) on transparent, tinted by its image.</summary>
    public static Picture Skull(int size)
    {
        float s = size;
        return new Picture(size, size).Paint((_, _, x, y) =>
        {
            var p = new Vector2((x + 0.5f) / s, (y + 0.5f) / s);
            float cranium = Shapes.Ellipse(p, new Vector2(0.5f, 0.42f), new Vector2(0.4f, 0.36f));
            float jaw = Shapes.Box(p, new Vector2(0.5f, 0.78f), new Vector2(0.22f, 0.14f));
            float a = MathF.Max(cranium, jaw);
            float holes = MathF.Max(Shapes.Ellipse(p, new Vector2(0.34f, 0.46f), new Vector2(0.1f, 0.09f)), Shapes.Ellipse(p, new Vector2(0.66f, 0.46f), new Vector2(0.1f, 0.09f)));
            holes = MathF.Max(holes, Shapes.Ellipse(p, new Vector2(0.5f, 0.62f), new Vector2(0.04f, 0.06f)));
            if (p.Y > 0.72f && MathF.Abs(((p.X - 0.5f) / 0.085f) % 1f) < 0.16f) holes = MathF.Max(holes, Shapes.Box(p, new Vector2(0.5f, 0.8f), new Vector2(0.2f, 0.09f)));
            a *= 1f - holes;
            return new Color(1f, 1f, 1f, a);
        });
    }

    /// <summary>A soft-edged red arc pointing up, wider than tall, thickest in the middle, with a point at its top centre.</summary>
    public static Picture Wedge(int w, int h) => new Picture(w, h).Paint((_, _, x, y) =>
    {
        float u = (x + 0.5f) / w - 0.5f, v = (y + 0.5f) / h;
        float arc = 0.42f + 1.1f * u * u;
        float half = 0.2f * (1f - 2f * MathF.Abs(u)) + 0.02f;
        float band = Mathx.Clamp01((half - MathF.Abs(v - arc)) / 0.06f);
        float tip = Mathx.Clamp01(((v - 0.04f) * 0.45f - MathF.Abs(u)) / 0.02f) * (v < arc ? 1f : 0f);
        return new Color(1f, 0.1f + 0.15f * (1f - v), 0.06f, MathF.Max(band, tip));
    });

    /// <summary>The scope's view: a black ring round the edge and a thin black cross, clear between.</summary>
    public static Picture Scope(int size)
    {
        float c = (size - 1) * 0.5f;
        return new Picture(size, size).Paint((_, _, x, y) =>
        {
            float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
            bool cross = MathF.Abs(x - c) < 0.6f || MathF.Abs(y - c) < 0.6f;
            return d > 0.95f || cross ? new Color(0f, 0f, 0f, 1f) : Color.Clear;
        });
    }
}
