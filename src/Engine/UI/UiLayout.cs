using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>Rectangle arithmetic shared by the layout pass, hit tests and on-demand queries.</summary>
internal static class UiLayout
{
    /// <summary>
    /// Scale from canvas units to pixels for a screen: the geometric blend of the width ratio and the
    /// height ratio (match 0 follows width, 1 follows height, 0.5 the mean), as phone UI scalers do.
    /// </summary>
    public static float ScaleFactor(int screenWidth, int screenHeight, Vector2 reference, float match)
    {
        if (reference.X <= 0f || reference.Y <= 0f) return 1f;
        float logW = MathF.Log2(Math.Max(1, screenWidth) / reference.X);
        float logH = MathF.Log2(Math.Max(1, screenHeight) / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * Mathx.Clamp01(match));
    }

    /// <summary>Scale at which the whole reference fits the screen: the smaller of the width and height ratios.</summary>
    public static float FitScaleFactor(int screenWidth, int screenHeight, Vector2 reference)
    {
        if (reference.X <= 0f || reference.Y <= 0f) return 1f;
        return Math.Min(Math.Max(1, screenWidth) / reference.X, Math.Max(1, screenHeight) / reference.Y);
    }

    /// <summary>The object's rect transform, cached in <paramref name="cache"/>; one with the default placement is added when missing.</summary>
    public static RectTransform RectOf(GameObject go, ref RectTransform? cache)
    {
        if (cache is not null && !cache.IsDestroyed && ReferenceEquals(cache.GameObject, go)) return cache;
        var rt = go.GetComponent<RectTransform>();
        cache = rt is not null ? rt : go.AddComponent<RectTransform>();
        return cache;
    }

    /// <summary>The outermost canvas above (or on) <paramref name="t"/>; nested canvases lay out as ordinary elements.</summary>
    public static Canvas? RootCanvasOf(Transform t)
    {
        Canvas? found = null;
        for (Transform? x = t; x is not null; x = x.Parent)
        {
            var c = x.GameObject.GetComponent<Canvas>();
            if (c is not null) found = c;
        }
        return found;
    }

    public static void RootValues(Canvas canvas, out Matrix3x2 world, out Vector2 min, out Vector2 size)
    {
        float s = canvas.ScaleFactor;
        world = Matrix3x2.CreateScale(s);
        min = Vector2.Zero;
        size = new Vector2(Screen.Width / s, Screen.Height / s);
    }

    /// <summary>Layout of one element computed now from its canvas down, without touching the cached pass.</summary>
    public static void Resolve(Transform t, out Matrix3x2 world, out Vector2 min, out Vector2 size)
    {
        var root = RootCanvasOf(t);
        ResolveFrom(t, root is null ? null : root.Transform, root, out world, out min, out size);
    }

    private static void ResolveFrom(Transform t, Transform? root, Canvas? canvas, out Matrix3x2 world, out Vector2 min, out Vector2 size)
    {
        if (canvas is not null && ReferenceEquals(t, root))
        {
            RootValues(canvas, out world, out min, out size);
            return;
        }
        if (t.Parent is null)
        {
            // Not under a canvas: lay out against the raw screen.
            world = Matrix3x2.Identity;
            min = Vector2.Zero;
            size = new Vector2(Screen.Width, Screen.Height);
            var own = t.GameObject.GetComponent<RectTransform>();
            if (own is not null)
            {
                own.ComputeLocal(min, size, out var l, out min, out size);
                world = l;
            }
            return;
        }
        ResolveFrom(t.Parent, root, canvas, out var pw, out var pmin, out var psize);
        var rt = t.GameObject.GetComponent<RectTransform>();
        if (rt is null)
        {
            world = pw;
            min = pmin;
            size = psize;
            return;
        }
        rt.ComputeLocal(pmin, psize, out var local, out min, out size);
        world = local * pw;
    }

    public static UiRect Bounds(in Matrix3x2 m, Vector2 min, Vector2 size)
    {
        var a = Vector2.Transform(min, m);
        var b = Vector2.Transform(new Vector2(min.X, min.Y + size.Y), m);
        var c = Vector2.Transform(min + size, m);
        var d = Vector2.Transform(new Vector2(min.X + size.X, min.Y), m);
        return UiRect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    public static bool Contains(in Matrix3x2 m, Vector2 min, Vector2 size, Vector2 screenPoint)
    {
        if (!Matrix3x2.Invert(m, out var inv)) return false;
        var p = Vector2.Transform(screenPoint, inv);
        return p.X >= min.X && p.X <= min.X + size.X && p.Y >= min.Y && p.Y <= min.Y + size.Y;
    }
}
