namespace LastWaypoint.Engine;

/// <summary>
/// An RGBA8 image made in code (bullet hole, blood splat, coin, icons). The pixels live on the CPU; a
/// window backend uploads them on first use and again after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D
{
    private static int nextId;

    public Texture2D(int width, int height, string name = "texture")
    {
        Id = Interlocked.Increment(ref nextId);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; }

    /// <summary>Process-unique.</summary>
    public int Id { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row-major RGBA bytes, top row first.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bumped by <see cref="Apply"/>; backends re-upload when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>Backend-owned GPU handle; engine code above the backend never reads it.</summary>
    public object? NativeHandle { get; set; }

    /// <summary>Smooth (bilinear) sampling for interface pictures and effects; surfaces follow <see cref="Surface"/>.</summary>
    public bool Bilinear { get; set; } = true;

    /// <summary>
    /// A surface texture (brick, asphalt, skin): it tiles, is mipmapped, and is sampled as the video quality
    /// says (sharp texels up close, smoothed with distance) instead of by <see cref="Bilinear"/>.
    /// </summary>
    public bool Surface { get; set; }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var (r, g, b, a) = c.ToBytes();
        int i = (y * Width + x) * 4;
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return Color.Clear;
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Fill(Color c)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) SetPixel(x, y, c);
    }

    public void Apply() => Version++;
}
