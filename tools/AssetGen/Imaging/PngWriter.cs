/*
 * Encodes RGBA bytes as a PNG held in memory. Encode drops alpha if no pixel needs it, tries five
 * filters on each row through Filter, and gathers the chosen rows in one buffer. Deflate.Zlib
 * compresses that buffer, and Chunk frames it between the header and end chunks.
 */
using System.Buffers.Binary;
using System.Text;

namespace LastWaypoint.AssetGen;

/// <summary>
/// Writes 8-bit RGBA pictures as PNG: RGB when every pixel is opaque, one adaptive filter per row, no
/// time or text chunks, so equal pixels always give equal bytes.
/// </summary>
public static class PngWriter
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <param name="rgba">Row-major RGBA bytes, top row first.</param>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture needs a positive size");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{width}×{height} RGBA needs {width * height * 4} bytes, not {rgba.Length}", nameof(rgba));
        bool opaque = true;
        for (int i = 3; i < rgba.Length; i += 4) if (rgba[i] != 255) { opaque = false; break; }
        int channels = opaque ? 3 : 4;
        int stride = width * channels;

        // Each row takes one extra byte in front for its filter number.
        var raw = new byte[height * (stride + 1)];
        var row = new byte[stride];
        // Starts as zeros, which is what the format assumes above the first row.
        var above = new byte[stride];
        var trial = new byte[stride];
        var best = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
                for (int c = 0; c < channels; c++) row[x * channels + c] = rgba[(y * width + x) * 4 + c];
            // The filter whose output has the smallest sum of magnitudes usually compresses best.
            int bestFilter = 0;
            long bestCost = long.MaxValue;
            for (int f = 0; f < 5; f++)
            {
                long cost = Filter(f, row, above, trial, channels);
                // On a tie the lower filter number wins, which keeps the choice fixed. The swap
                // saves a copy, as the next trial overwrites the whole buffer.
                if (cost < bestCost)
                {
                    bestCost = cost;
                    bestFilter = f;
                    (best, trial) = (trial, best);
                }
            }
            int at = y * (stride + 1);
            raw[at] = (byte)bestFilter;
            best.CopyTo(raw, at + 1);
            (above, row) = (row, above);
        }

        using var png = new MemoryStream();
        png.Write(Signature);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;
        // Colour type 2 is RGB and 6 is RGBA, so it must agree with channels. The last three
        // header bytes stay zero: deflate, adaptive filtering, no interlace.
        ihdr[9] = (byte)(opaque ? 2 : 6);
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", Deflate.Zlib(raw));
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static long Filter(int filter, byte[] row, byte[] above, byte[] output, int bpp)
    {
        long cost = 0;
        for (int i = 0; i < row.Length; i++)
        {
            // Neighbours are the same channel one pixel to the left, above, and above left, with
            // zero beyond the left edge. They come from unfiltered rows, since a decoder predicts
            // from restored bytes.
            int a = i >= bpp ? row[i - bpp] : 0, b = above[i], c = i >= bpp ? above[i - bpp] : 0;
            int predicted = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) >> 1,
                _ => Paeth(a, b, c),
            };
            // Wraps modulo 256, and decoding adds the prediction back the same way: 3 - 5 is
            // stored as 254, which costs 2 as a signed difference.
            byte v = (byte)(row[i] - predicted);
            output[i] = v;
            cost += v < 128 ? v : 256 - v;
        }
        return cost;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Picks the neighbour closest to a + b - c; ties must go to a, then b, as decoders do.
        // With a = 10, b = 20, c = 10 the estimate is 20, so b is returned.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data.
    /// </summary>
    private static void Chunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The running value passes through both calls, so the two pieces count as one; the
        // inversion comes only at the end.
        uint crc = Engine.Crc32.Update(Engine.Crc32.Update(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }
}
