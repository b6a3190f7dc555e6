using System.Numerics;

namespace LastWaypoint.Package;

/// <summary>
/// The game's icon, drawn from shapes at any size: a waypoint marker in blood red over a road running into
/// a night sky, a crosshair in the marker's head. Each pixel is the mean of 8×8 samples, so every size is
/// drawn from the same shapes (nothing scaled) and the same size always gives the same pixels.
/// </summary>
public static class IconArt
{
    private const int Samples = 8;

    /// <summary>Row-major RGBA, top row first.</summary>
    public static byte[] Draw(int size)
    {
        var rgba = new byte[size * size * 4];
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                Vector4 sum = Vector4.Zero;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        // The icon's own units: 0..1 across, y down.
                        var p = new Vector2((px + (sx + 0.5f) / Samples) / size, (py + (sy + 0.5f) / Samples) / size);
                        sum += Premultiplied(Shade(p, size));
                    }
                var c = sum / (Samples * Samples);
                int i = (py * size + px) * 4;
                float a = c.W;
                rgba[i + 0] = Byte(a > 0 ? c.X / a : 0);
                rgba[i + 1] = Byte(a > 0 ? c.Y / a : 0);
                rgba[i + 2] = Byte(a > 0 ? c.Z / a : 0);
                rgba[i + 3] = Byte(a);
            }
        return rgba;
    }

    private static Vector4 Premultiplied(Vector4 c) => new(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static readonly Vector3 SkyTop = Rgb(0x0B1020), SkyLow = Rgb(0x2A2440), Ground = Rgb(0x111318);
    private static readonly Vector3 Road = Rgb(0x2B2E36), Lines = Rgb(0xF2B640), Marker = Rgb(0xC8202A);
    private static readonly Vector3 MarkerDark = Rgb(0x7E0F16), Bone = Rgb(0xF4EDE0), Moon = Rgb(0xE9E4D2);

    private static Vector3 Rgb(int hex) => new(((hex >> 16) & 255) / 255f, ((hex >> 8) & 255) / 255f, (hex & 255) / 255f);

    private static Vector4 Shade(Vector2 p, int size)
    {
        // The tile: a rounded square, with a margin the systems expect around it.
        const float margin = 0.04f, radius = 0.2f;
        float tile = RoundedBox(p - new Vector2(0.5f), new Vector2(0.5f - margin), radius);
        if (tile > 0) return Vector4.Zero;

        float horizon = 0.58f;
        Vector3 c = p.Y < horizon ? Vector3.Lerp(SkyTop, SkyLow, p.Y / horizon) : Ground;
        // A low moon behind the marker, left of it (dropped at the smallest sizes, where it would be a smudge).
        if (size >= 32 && Vector2.Distance(p, new Vector2(0.27f, 0.3f)) < 0.085f) c = Moon * 0.85f;
        // The road, narrowing to the horizon, with its centre line.
        if (p.Y >= horizon)
        {
            float t = (p.Y - horizon) / (1f - horizon);
            float half = 0.03f + 0.42f * t;
            if (MathF.Abs(p.X - 0.5f) < half) c = Road;
            float dash = MathF.Abs(p.X - 0.5f) < 0.008f + 0.02f * t ? 1f : 0f;
            if (dash > 0 && ((int)MathF.Floor(MathF.Pow(t, 0.6f) * 6f) % 2 == 0)) c = Lines;
        }
        // The marker: a round head over a point that touches the road.
        var head = new Vector2(0.5f, 0.4f);
        const float headRadius = 0.25f;
        float pin = MathF.Min(Vector2.Distance(p, head) - headRadius, PointBelow(p, head, headRadius, 0.86f));
        if (pin < 0)
        {
            // Lit from the upper left.
            float light = Math.Clamp(0.5f + Vector2.Dot(Vector2.Normalize(p - head + new Vector2(1e-4f)), new Vector2(-0.6f, -0.8f)) * 0.5f, 0f, 1f);
            c = Vector3.Lerp(MarkerDark, Marker, 0.35f + 0.65f * light);
            // The crosshair: a ring and four ticks, bone white.
            float d = Vector2.Distance(p, head);
            float ring = MathF.Abs(d - 0.13f) - (size >= 48 ? 0.022f : 0.032f);
            float tickW = size >= 48 ? 0.018f : 0.028f;
            // Below 48 pixels the ticks would crowd the ring into a blur: the ring and the dot carry it.
            bool tick = size >= 48 && ((MathF.Abs(p.X - head.X) < tickW && MathF.Abs(p.Y - head.Y) is > 0.05f and < 0.2f)
                     || (MathF.Abs(p.Y - head.Y) < tickW && MathF.Abs(p.X - head.X) is > 0.05f and < 0.2f));
            if (ring < 0 || tick) c = Bone;
            if (d < (size >= 48 ? 0.025f : 0.035f)) c = Bone;
        }
        // A thin dark edge round the marker keeps it apart from the sky at small sizes.
        else if (pin < 0.018f) c = Vector3.Lerp(c, new Vector3(0.02f), 0.8f);
        return new Vector4(c, 1f);
    }

    // The two tangent sides from the head down to the tip: inside when below the head's centre and between them.
    private static float PointBelow(Vector2 p, Vector2 head, float r, float tipY)
    {
        if (p.Y < head.Y) return 1f;
        float h = tipY - head.Y;
        float halfWidth = r * (tipY - p.Y) / h;
        return MathF.Abs(p.X - head.X) - halfWidth;
    }

    private static float RoundedBox(Vector2 p, Vector2 half, float r)
    {
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }
}
