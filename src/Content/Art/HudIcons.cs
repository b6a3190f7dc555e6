using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>Pictures the fight HUD draws, made in code once: the kill counter's skull and the damage mark.</summary>
public static class HudIcons
{
    private static Sprite? skull;
    private static Sprite? wedge;

    /// <summary>A white skull (cranium, eye holes, nose, a jaw of teeth) on transparent, tinted by its image.</summary>
    public static Sprite Skull => skull ??= MakeSkull(48);

    /// <summary>A soft-edged red arc pointing up (top row first), wider than tall: the blow's direction mark.</summary>
    public static Sprite DamageWedge => wedge ??= MakeWedge(128, 48);

    private static Sprite MakeSkull(int size)
    {
        var t = new Texture2D(size, size, "skull");
        float s = size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / s, (y + 0.5f) / s);
                float cranium = Ellipse(p, new Vector2(0.5f, 0.42f), new Vector2(0.4f, 0.36f));
                float jaw = Box(p, new Vector2(0.5f, 0.78f), new Vector2(0.22f, 0.14f));
                float a = MathF.Max(cranium, jaw);
                // Holes: the eyes, the nose, the gaps between teeth.
                float holes = MathF.Max(Ellipse(p, new Vector2(0.34f, 0.46f), new Vector2(0.1f, 0.09f)), Ellipse(p, new Vector2(0.66f, 0.46f), new Vector2(0.1f, 0.09f)));
                holes = MathF.Max(holes, Ellipse(p, new Vector2(0.5f, 0.62f), new Vector2(0.04f, 0.06f)));
                if (p.Y > 0.72f && MathF.Abs(((p.X - 0.5f) / 0.085f) % 1f) < 0.16f) holes = MathF.Max(holes, Box(p, new Vector2(0.5f, 0.8f), new Vector2(0.2f, 0.09f)));
                a *= 1f - holes;
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }
        t.Apply();
        return new Sprite(t);
    }

    private static Sprite MakeWedge(int w, int h)
    {
        var t = new Texture2D(w, h, "damage-wedge");
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // A shallow arc, thickest in the middle and thinning to its ends, with a point at its
                // top centre: it bends round the middle of the screen and points away from it.
                float u = (x + 0.5f) / w - 0.5f, v = (y + 0.5f) / h;
                float arc = 0.42f + 1.1f * u * u;
                float half = 0.2f * (1f - 2f * MathF.Abs(u)) + 0.02f;
                float band = Mathx.Clamp01((half - MathF.Abs(v - arc)) / 0.06f);
                float tip = Mathx.Clamp01(((v - 0.04f) * 0.45f - MathF.Abs(u)) / 0.02f) * (v < arc ? 1f : 0f);
                float a = MathF.Max(band, tip);
                t.SetPixel(x, y, new Color(1f, 0.1f + 0.15f * (1f - v), 0.06f, a));
            }
        }
        t.Apply();
        return new Sprite(t);
    }

    private static float Ellipse(Vector2 p, Vector2 c, Vector2 r)
    {
        var d = (p - c) / r;
        return Mathx.Clamp01((1f - d.Length()) * 12f);
    }

    private static float Box(Vector2 p, Vector2 c, Vector2 half)
    {
        var d = Vector2.Abs(p - c) - half;
        return Mathx.Clamp01(-MathF.Max(d.X, d.Y) * 40f);
    }
}
