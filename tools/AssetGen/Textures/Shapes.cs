/*
 * Ellipse and Box scale a point's depth inside the outline and clamp it, so edges fade inward from
 * 0 at the outline.
 */
using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.AssetGen;

/// <summary>Soft-edged coverage of simple shapes (0 outside, 1 inside) for drawing icons and sprites.</summary>
public static class Shapes
{
    public static float Ellipse(Vector2 p, Vector2 c, Vector2 r, float sharpness = 12f)
    {
        // Distance is in radii, so sharpness 12 fades over the outer twelfth.
        var d = (p - c) / r;
        return Mathx.Clamp01((1f - d.Length()) * sharpness);
    }

    public static float Box(Vector2 p, Vector2 c, Vector2 half, float sharpness = 40f)
    {
        var d = Vector2.Abs(p - c) - half;
        // The larger axis is the nearest side; sharpness 40 fades over 0.025 units.
        return Mathx.Clamp01(-MathF.Max(d.X, d.Y) * sharpness);
    }

    public static float Smooth(float edge0, float edge1, float x)
    {
        // The edges must differ, or this divides by zero.
        float t = Mathx.Clamp01((x - edge0) / (edge1 - edge0));
        return t * t * (3f - 2f * t);
    }
}
