using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>
/// Where an interface element sits inside its parent's rectangle, in canvas units with y up. Anchors
/// are fractions of the parent's rectangle; when both anchors coincide the element has a fixed size
/// (<see cref="SizeDelta"/>), when they differ it stretches with the parent and <see cref="SizeDelta"/>
/// is added to the stretched size. <see cref="AnchoredPosition"/> places the pivot relative to the
/// anchors' reference point. Local scale and rotation (about Z) come from the object's transform and
/// apply around the pivot; its local position is not used.
/// </summary>
public sealed class RectTransform : Component
{
    // Filled by the UI system's layout pass; used for hit tests of the same frame.
    internal Matrix3x2 world = Matrix3x2.Identity;
    internal Vector2 rectMin;
    internal Vector2 rectSize;
    internal int layoutFrame = -1;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The object's local scale (kept by its transform), applied around the pivot.</summary>
    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    /// <summary>The element's rectangle in its own units, relative to its pivot, as of now.</summary>
    public UiRect Rect
    {
        get
        {
            UiLayout.Resolve(Transform, out _, out var min, out var size);
            return new UiRect(min.X, min.Y, size.X, size.Y);
        }
    }

    /// <summary>Axis-aligned bounds on the screen in window pixels, y up (origin bottom left), as of now.</summary>
    public UiRect ScreenRect
    {
        get
        {
            UiLayout.Resolve(Transform, out var m, out var min, out var size);
            return UiLayout.Bounds(m, min, size);
        }
    }

    /// <summary>The centre of the element on the screen, window pixels, y up: where a pointer would press it.</summary>
    public Vector2 ScreenCenter
    {
        get
        {
            UiLayout.Resolve(Transform, out var m, out var min, out var size);
            return Vector2.Transform(min + size * 0.5f, m);
        }
    }

    /// <summary>Corners on the screen (bottom left, top left, top right, bottom right), window pixels, y up.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners", nameof(corners));
        UiLayout.Resolve(Transform, out var m, out var min, out var size);
        corners[0] = Vector2.Transform(min, m);
        corners[1] = Vector2.Transform(new Vector2(min.X, min.Y + size.Y), m);
        corners[2] = Vector2.Transform(min + size, m);
        corners[3] = Vector2.Transform(new Vector2(min.X + size.X, min.Y), m);
    }

    /// <summary>Whether a screen point (window pixels, y up) lies inside the element as laid out now.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        UiLayout.Resolve(Transform, out var m, out var min, out var size);
        return UiLayout.Contains(m, min, size, screenPoint);
    }

    /// <summary>Fixed-size placement: one anchor point, a pivot, an offset from the anchor and a size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Fixed-size placement with the pivot on the anchor (a top-right anchor keeps the element in the top-right corner).</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size) => Place(anchor, anchor, position, size);

    /// <summary>Stretch over the parent, inset by <paramref name="inset"/> canvas units on every side.</summary>
    public RectTransform Stretch(float inset = 0f) => Stretch(Vector2.Zero, Vector2.One, inset);

    /// <summary>Stretch between two anchors of the parent, inset on every side.</summary>
    public RectTransform Stretch(Vector2 anchorMin, Vector2 anchorMax, float inset = 0f)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * inset, -2f * inset);
        return this;
    }

    /// <summary>Rectangle in the parent's units given the parent's rectangle (relative to the parent's pivot).</summary>
    internal void ComputeLocal(Vector2 parentMin, Vector2 parentSize, out Matrix3x2 local, out Vector2 min, out Vector2 size)
    {
        var aMin = parentMin + AnchorMin * parentSize;
        var aMax = parentMin + AnchorMax * parentSize;
        size = aMax - aMin + SizeDelta;
        var pivotPoint = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        min = -Pivot * size;

        var t = Transform;
        var s = t.LocalScale;
        var q = t.LocalRotation;
        if (q.Z == 0f && q.X == 0f && q.Y == 0f)
        {
            local = new Matrix3x2(s.X, 0f, 0f, s.Y, pivotPoint.X, pivotPoint.Y);
        }
        else
        {
            // Only the turn about Z shows on a flat element.
            var xAxis = Vector3.Transform(Vector3.UnitX, q);
            float angle = MathF.Atan2(xAxis.Y, xAxis.X);
            local = Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(pivotPoint);
        }
    }
}
