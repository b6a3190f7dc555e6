namespace LastWaypoint.AssetGen;

/// <summary>
/// Tileable noise for painting textures: integer hashes (the same on every machine), value noise and
/// its octaves, and cells, each wrapping at a whole period so the texture repeats without a seam.
/// </summary>
public static class Noise
{
    /// <summary>A well-mixed 32-bit hash of two integers and a seed.</summary>
    public static uint Hash(int x, int y, int seed)
    {
        uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu;
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return h;
    }

    /// <summary>A value in [0, 1) for a lattice point.</summary>
    public static float Rand(int x, int y, int seed) => (Hash(x, y, seed) >> 8) / 16777216f;

    private static int Wrap(int v, int period) => ((v % period) + period) % period;

    /// <summary>Smooth value noise in [0, 1] over a lattice of <paramref name="period"/> cells across one tile; (u, v) in tile units.</summary>
    public static float Value(float u, float v, int period, int seed)
    {
        float x = u * period, y = v * period;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Rand(Wrap(x0, period), Wrap(y0, period), seed);
        float b = Rand(Wrap(x0 + 1, period), Wrap(y0, period), seed);
        float c = Rand(Wrap(x0, period), Wrap(y0 + 1, period), seed);
        float d = Rand(Wrap(x0 + 1, period), Wrap(y0 + 1, period), seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Octaves of <see cref="Value"/>, each twice as fine and half as strong; in [0, 1].</summary>
    public static float Fbm(float u, float v, int period, int octaves, int seed, float gain = 0.5f)
    {
        float sum = 0f, amp = 1f, norm = 0f;
        for (int o = 0; o < octaves; o++)
        {
            sum += Value(u, v, period << o, seed + o * 101) * amp;
            norm += amp;
            amp *= gain;
        }
        return sum / norm;
    }

    /// <summary>
    /// Cells around jittered points, <paramref name="period"/> across a tile: the distance to the nearest
    /// point and to the second nearest (in cell units), and the nearest cell's id.
    /// </summary>
    public static (float Near, float Second, uint Id) Cells(float u, float v, int period, int seed, float jitter = 0.85f)
    {
        float x = u * period, y = v * period;
        int cx = (int)MathF.Floor(x), cy = (int)MathF.Floor(y);
        float near = float.MaxValue, second = float.MaxValue;
        uint id = 0;
        for (int j = -1; j <= 1; j++)
        {
            for (int i = -1; i <= 1; i++)
            {
                int gx = cx + i, gy = cy + j;
                int wx = Wrap(gx, period), wy = Wrap(gy, period);
                float px = gx + 0.5f + (Rand(wx, wy, seed) - 0.5f) * jitter;
                float py = gy + 0.5f + (Rand(wx, wy, seed + 7) - 0.5f) * jitter;
                float d = MathF.Sqrt((px - x) * (px - x) + (py - y) * (py - y));
                if (d < near)
                {
                    second = near;
                    near = d;
                    id = Hash(wx, wy, seed + 13);
                }
                else if (d < second) second = d;
            }
        }
        return (near, second, id);
    }
}
