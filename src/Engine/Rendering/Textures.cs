namespace LastWaypoint.Engine;

/// <summary>Small generated textures the renderer's defaults use.</summary>
public static class Textures
{
    private static Texture2D? softDot;
    private static Texture2D? white;

    /// <summary>White, with alpha falling off smoothly from the centre: the default particle.</summary>
    public static Texture2D SoftDot => softDot ??= MakeSoftDot(32);

    public static Texture2D White => white ??= MakeWhite();

    /// <summary>A white disc whose alpha falls from 1 at the centre to 0 at the rim.</summary>
    public static Texture2D MakeSoftDot(int size, string name = "soft-dot")
    {
        var t = new Texture2D(size, size, name);
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x - c) / c, dy = (y - c) / c;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Mathx.Clamp01(1f - d);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a * a * (3f - 2f * a)));
            }
        }
        return t;
    }

    private static Texture2D MakeWhite()
    {
        var t = new Texture2D(1, 1, "white");
        t.Fill(Color.White);
        return t;
    }
}
