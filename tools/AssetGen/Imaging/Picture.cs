using LastWaypoint.Engine;

namespace LastWaypoint.AssetGen;

/// <summary>
/// A canvas to paint textures on: colours per pixel, reads and strokes that wrap at the edges (so a
/// tiling texture stays seamless), and the step to PNG bytes.
/// </summary>
public sealed class Picture
{
    private readonly Color[] pixels;

    public Picture(int width, int height, Color fill = default)
    {
        Width = width;
        Height = height;
        pixels = new Color[width * height];
        Array.Fill(pixels, fill);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel at (x, y), wrapping round the edges.</summary>
    public Color this[int x, int y]
    {
        get => pixels[Index(x, y)];
        set => pixels[Index(x, y)] = value;
    }

    private int Index(int x, int y) => (((y % Height) + Height) % Height) * Width + (((x % Width) + Width) % Width);

    /// <summary>Sets every pixel from its position in tile units (u, v in [0, 1)) and its pixel coordinates.</summary>
    public Picture Paint(Func<float, float, int, int, Color> paint)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) pixels[y * Width + x] = paint((x + 0.5f) / Width, (y + 0.5f) / Height, x, y);
        return this;
    }

    /// <summary>Changes every pixel from its current colour and position.</summary>
    public Picture Map(Func<Color, float, float, int, int, Color> map)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) pixels[y * Width + x] = map(pixels[y * Width + x], (x + 0.5f) / Width, (y + 0.5f) / Height, x, y);
        return this;
    }

    /// <summary>Lays <paramref name="color"/> over a pixel with <paramref name="alpha"/> (0–1), wrapping.</summary>
    public void Blend(int x, int y, Color color, float alpha)
    {
        if (alpha <= 0f) return;
        int i = Index(x, y);
        pixels[i] = Color.Lerp(pixels[i], color with { A = MathF.Max(pixels[i].A, color.A) }, alpha);
    }

    /// <summary>Multiplies a pixel's colour (not alpha) by <paramref name="k"/>.</summary>
    public void Shade(int x, int y, float k)
    {
        int i = Index(x, y);
        var c = pixels[i];
        pixels[i] = new Color(c.R * k, c.G * k, c.B * k, c.A);
    }

    /// <summary>A line one pixel wide from (x0, y0) to (x1, y1), wrapping.</summary>
    public void Line(float x0, float y0, float x1, float y1, Color color, float alpha = 1f)
    {
        int steps = (int)MathF.Ceiling(MathF.Max(MathF.Abs(x1 - x0), MathF.Abs(y1 - y0))) + 1;
        int lastX = int.MinValue, lastY = int.MinValue;
        for (int s = 0; s <= steps; s++)
        {
            float t = s / (float)steps;
            int x = (int)MathF.Floor(x0 + (x1 - x0) * t), y = (int)MathF.Floor(y0 + (y1 - y0) * t);
            if (x == lastX && y == lastY) continue;
            Blend(x, y, color, alpha);
            lastX = x;
            lastY = y;
        }
    }

    /// <summary>
    /// A crack: a wandering line from (x, y) that takes <paramref name="length"/> pixel steps, turning a
    /// little at random and sometimes branching, darkening what it crosses and lighting its lower lip.
    /// </summary>
    public void Crack(float x, float y, float angle, int length, int seed, Color dark, float alpha = 0.85f, int depth = 0)
    {
        for (int s = 0; s < length; s++)
        {
            angle += (Noise.Rand(s, depth, seed) - 0.5f) * 0.9f;
            x += MathF.Cos(angle);
            y += MathF.Sin(angle);
            int px = (int)MathF.Floor(x), py = (int)MathF.Floor(y);
            Blend(px, py, dark, alpha * (1f - 0.5f * s / length));
            Blend(px, py + 1, Color.White, 0.12f * (1f - (float)s / length));
            if (depth < 2 && Noise.Rand(s, depth + 40, seed) < 0.05f)
                Crack(x, y, angle + (Noise.Rand(s, 3, seed) < 0.5f ? -1f : 1f) * 0.9f, length / 2 - s / 3, seed + s * 31 + 1, dark, alpha * 0.8f, depth + 1);
        }
    }

    /// <summary>A soft round blot of <paramref name="color"/> (stains, moss, blood), its edge broken by noise.</summary>
    public void Blot(float cx, float cy, float radius, Color color, float alpha, int seed, float ragged = 0.5f)
    {
        int r = (int)MathF.Ceiling(radius * (1f + ragged)) + 1;
        for (int dy = -r; dy <= r; dy++)
        {
            for (int dx = -r; dx <= r; dx++)
            {
                float d = MathF.Sqrt(dx * dx + dy * dy) / radius;
                float edge = 1f + ragged * (Noise.Value((dx + r) / (2f * r + 1), (dy + r) / (2f * r + 1), 4, seed) - 0.5f) * 2f;
                float a = Math.Clamp((edge - d) * 3f, 0f, 1f);
                if (a > 0f) Blend((int)MathF.Floor(cx) + dx, (int)MathF.Floor(cy) + dy, color, a * alpha);
            }
        }
    }

    /// <summary>Rounds each channel to <paramref name="levels"/> steps: the crisp, hand-placed look of a small palette.</summary>
    public Picture Posterize(int levels)
    {
        float k = levels - 1;
        for (int i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            pixels[i] = new Color(MathF.Round(Math.Clamp(c.R, 0f, 1f) * k) / k, MathF.Round(Math.Clamp(c.G, 0f, 1f) * k) / k, MathF.Round(Math.Clamp(c.B, 0f, 1f) * k) / k, c.A);
        }
        return this;
    }

    public byte[] ToRgba()
    {
        var bytes = new byte[pixels.Length * 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            var (r, g, b, a) = pixels[i].ToBytes();
            bytes[i * 4] = r;
            bytes[i * 4 + 1] = g;
            bytes[i * 4 + 2] = b;
            bytes[i * 4 + 3] = a;
        }
        return bytes;
    }

    public byte[] ToPng() => PngWriter.Encode(Width, Height, ToRgba());
}
