using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>An axis-aligned rectangle: X, Y is the minimum corner (bottom left in y-up spaces).</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public float XMax => X + Width;

    public float YMax => Y + Height;

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public static UiRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}

/// <summary>Four corners of a drawn rectangle in window pixels, y down (the painter's space).</summary>
public readonly record struct UiQuad(Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Vector2 BottomLeft)
{
    /// <summary>True when the quad is an unrotated rectangle, which painters may draw on a faster path.</summary>
    public bool IsAxisAligned =>
        MathF.Abs(TopLeft.Y - TopRight.Y) < 1e-3f && MathF.Abs(BottomLeft.Y - BottomRight.Y) < 1e-3f &&
        MathF.Abs(TopLeft.X - BottomLeft.X) < 1e-3f && MathF.Abs(TopRight.X - BottomRight.X) < 1e-3f;

    public UiRect Bounds
    {
        get
        {
            var min = Vector2.Min(Vector2.Min(TopLeft, TopRight), Vector2.Min(BottomRight, BottomLeft));
            var max = Vector2.Max(Vector2.Max(TopLeft, TopRight), Vector2.Max(BottomRight, BottomLeft));
            return UiRect.FromMinMax(min, max);
        }
    }
}
