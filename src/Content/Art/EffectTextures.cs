using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>Small textures made in code for effects, shared by the weapons and the sandboxes.</summary>
public static class EffectTextures
{
    /// <summary>A dark round hole with a lighter chipped rim, on transparent.</summary>
    public static Texture2D BulletHole()
    {
        const int size = 32;
        var t = new Texture2D(size, size, "bullet-hole");
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                float wobble = 0.08f * MathF.Sin(MathF.Atan2(y - c, x - c) * 7f);
                Color px = d < 0.35f + wobble ? new Color(0.02f, 0.02f, 0.02f, 1f)
                    : d < 0.72f + wobble ? new Color(0.22f, 0.21f, 0.2f, 0.9f * (1f - (d - 0.35f) / 0.45f))
                    : Color.Clear;
                t.SetPixel(x, y, px);
            }
        }
        return t;
    }
}
