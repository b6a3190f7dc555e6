using LastWaypoint.Engine;

namespace LastWaypoint.AssetGen;

/// <summary>Colour helpers for painting textures: ramps with few steps (the crisp pixel look) and tone changes.</summary>
public static class Paint
{
    /// <summary>
    /// The colour at <paramref name="t"/> (0–1) along evenly spaced <paramref name="stops"/>, snapped to
    /// the nearest stop so a surface reads as a handful of hand-picked colours rather than a smear.
    /// </summary>
    public static Color Steps(float t, params Color[] stops)
    {
        int i = Math.Clamp((int)MathF.Round(Mathx.Clamp01(t) * (stops.Length - 1)), 0, stops.Length - 1);
        return stops[i];
    }

    /// <summary>A smooth colour along evenly spaced stops.</summary>
    public static Color Ramp(float t, params Color[] stops)
    {
        float x = Mathx.Clamp01(t) * (stops.Length - 1);
        int i = Math.Min((int)x, stops.Length - 2);
        return Color.Lerp(stops[i], stops[i + 1], x - i);
    }

    public static Color Hex(uint rgb) => Color.FromHex(rgb);

    public static Color Scale(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>A contrast stretch of a 0–1 value about its middle.</summary>
    public static float Contrast(float v, float k) => Mathx.Clamp01((v - 0.5f) * k + 0.5f);
}
