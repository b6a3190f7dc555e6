/*
 * Holds a decoded picture as a managed array of RGBA bytes and measures it for the rendering
 * tests. Load copies the pixels out of raylib's memory and frees that memory, so a Picture needs
 * no disposal. The measuring methods only read the array, row by row from the top, four bytes to a
 * pixel, and ignore alpha.
 */
namespace LastWaypoint.Engine.Tests.Support;

/// <summary>A PNG decoded by raylib (CPU only, no window needed).</summary>
internal sealed unsafe class Picture
{
    private readonly byte[] rgba;

    private Picture(int w, int h, byte[] px)
    {
        Width = w;
        Height = h;
        rgba = px;
    }

    public int Width { get; }

    public int Height { get; }

    public static Picture Load(string path)
    {
        var image = Raylib_cs.Raylib.LoadImage(path);
        // The finally block frees the image even when the check on its width fails.
        try
        {
            Assert.True(image.Width > 0, "the PNG did not decode");
            var colors = Raylib_cs.Raylib.LoadImageColors(image);
            var bytes = new byte[image.Width * image.Height * 4];
            // The colours are raylib's own memory, so they must be copied before they are
            // unloaded.
            new ReadOnlySpan<byte>(colors, bytes.Length).CopyTo(bytes);
            Raylib_cs.Raylib.UnloadImageColors(colors);
            return new Picture(image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Start limits are inclusive and end limits exclusive. Only toY is cut to the picture; toX
    /// must not exceed Width, as a larger x would index into the next row.
    /// </summary>
    public int Count(Func<byte, byte, byte, bool> match, int fromX, int toX, int fromY = 0, int toY = int.MaxValue)
    {
        int n = 0;
        for (int y = fromY; y < Math.Min(toY, Height); y++)
            for (int x = fromX; x < toX; x++)
            {
                int i = (y * Width + x) * 4;
                if (match(rgba[i], rgba[i + 1], rgba[i + 2])) n++;
            }
        return n;
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        // Packs the three channels into one integer, so (255, 0, 0) becomes 0xFF0000 and equal
        // colours collapse in the set.
        for (int i = 0; i < rgba.Length; i += 4) set.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        return set.Count;
    }

    /// <summary>Mean colour (0..1) of each block of a grid laid over the picture: a coarse view that llvmpipe's pixel noise does not move.</summary>
    public float[] BlockMeans(int columns, int rows)
    {
        var means = new float[columns * rows * 3];
        for (int by = 0; by < rows; by++)
            for (int bx = 0; bx < columns; bx++)
            {
                // Each block ends where the next begins, so no pixel is skipped or counted twice.
                // With width 10 and 4 columns the edges are 0, 2, 5, 7, 10. The picture needs at
                // least one pixel per block each way.
                int x0 = bx * Width / columns, x1 = (bx + 1) * Width / columns, y0 = by * Height / rows, y1 = (by + 1) * Height / rows;
                double r = 0, g = 0, b = 0;
                for (int y = y0; y < y1; y++)
                    for (int x = x0; x < x1; x++)
                    {
                        int i = (y * Width + x) * 4;
                        r += rgba[i]; g += rgba[i + 1]; b += rgba[i + 2];
                    }
                double n = (x1 - x0) * (y1 - y0) * 255.0;
                // Blocks are stored row by row with three floats each, so two results compare
                // index by index only if their grids match.
                int k = (by * columns + bx) * 3;
                means[k] = (float)(r / n); means[k + 1] = (float)(g / n); means[k + 2] = (float)(b / n);
            }
        return means;
    }

    /// <summary>Mean brightness (0..1) of a rectangle of pixels, rows counted from the top.</summary>
    public float Brightness(int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                int i = (y * Width + x) * 4;
                // The weights add up to 1, so a white pixel gives 255 and the final division
                // brings it to 1.
                sum += 0.2126 * rgba[i] + 0.7152 * rgba[i + 1] + 0.0722 * rgba[i + 2];
                n++;
            }
        // Only pixels inside the picture are counted, so a rectangle partly outside is averaged
        // over the rest, and one wholly outside gives 0.
        return n == 0 ? 0f : (float)(sum / n / 255.0);
    }

    /// <summary>How far brightness strays from its mean inside a rectangle (0..1): a textured surface varies, a flat one does not.</summary>
    public float BrightnessSpread(int x0, int y0, int x1, int y1)
    {
        // A first pass finds the mean and a second the standard deviation over the same clipped
        // pixels. Equal halves at 0.3 and 0.5 have mean 0.4 and spread 0.1.
        float mean = Brightness(x0, y0, x1, y1);
        double sum = 0;
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                int i = (y * Width + x) * 4;
                double l = (0.2126 * rgba[i] + 0.7152 * rgba[i + 1] + 0.0722 * rgba[i + 2]) / 255.0 - mean;
                sum += l * l;
                n++;
            }
        return n == 0 ? 0f : (float)Math.Sqrt(sum / n);
    }
}
