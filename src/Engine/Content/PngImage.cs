/*
 * Decodes a PNG held in memory into RGBA bytes and can copy them into a texture. Decode wraps
 * DecodeCore, which walks the chunks up to IEND, checks each checksum, gathers the header,
 * palette, transparency and compressed data, then inflates that data in one go. Pass undoes the
 * row filters for the whole picture, or once per non-empty Adam7 sub-picture, and hands each pixel
 * to Pixel, which converts it to four bytes. The offset Pass returns must feed the next call,
 * because the sub-pictures lie back to back in the inflated bytes.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace LastWaypoint.Engine;

/// <summary>
/// A PNG decoded to 8-bit RGBA, top row first: every colour type and bit depth the format allows
/// (grey, RGB, palette, with alpha or a transparency chunk, 1–16 bits), interlaced or not. Pure managed
/// code, headless included. A file that is not a sound PNG is refused with a message that says why.
/// </summary>
public sealed class PngImage
{
    /// <summary>Larger pictures are refused: a texture this game ships is far smaller, and a crafted header must not allocate gigabytes.</summary>
    public const int MaxSide = 8192;

    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    private PngImage(int width, int height, byte[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row-major RGBA bytes, top row first.</summary>
    public byte[] Pixels { get; }

    /// <summary>A texture holding the picture's pixels.</summary>
    public Texture2D ToTexture(string name)
    {
        var t = new Texture2D(Width, Height, name);
        Pixels.CopyTo(t.Pixels, 0);
        t.Apply();
        return t;
    }

    /// <summary>Decodes <paramref name="file"/>; <see cref="ContentFileException"/> names <paramref name="path"/> when it is not a PNG this reader understands.</summary>
    public static PngImage Decode(ReadOnlySpan<byte> file, string path = "image")
    {
        // The checks below throw InvalidDataException, as does the zlib stream on corrupt data.
        // These and the other listed kinds become one exception that carries the path; anything
        // else passes through unchanged.
        try
        {
            return DecodeCore(file);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            throw new ContentFileException(path, $"is not a readable PNG: {e.Message}");
        }
    }

    private static PngImage DecodeCore(ReadOnlySpan<byte> file)
    {
        // The 12 extra bytes are the smallest possible chunk: length, type and checksum, four
        // bytes each, with no data.
        if (file.Length < Signature.Length + 12 || !file[..Signature.Length].SequenceEqual(Signature)) throw new InvalidDataException("no PNG signature");
        int at = Signature.Length;
        // Type starts at -1 because 0 is a real colour type (grey), so a negative value after the
        // loop means no IHDR was met.
        int width = 0, height = 0, depth = 0, type = -1, interlace = 0;
        byte[]? palette = null, transparency = null;
        using var idat = new MemoryStream();
        bool ended = false;
        while (!ended)
        {
            if (at + 12 > file.Length) throw new InvalidDataException("the file ends inside a chunk");
            int length = BinaryPrimitives.ReadInt32BigEndian(file[at..]);
            // The length is read as signed, so a value with its top bit set shows up as negative.
            // The 12L makes the sum a long, so a huge length cannot wrap round and pass the test.
            if (length < 0 || at + 12L + length > file.Length) throw new InvalidDataException("a chunk runs past the end of the file");
            // The checksum covers the four type bytes as well as the data, but not the length
            // field.
            var typeAndData = file.Slice(at + 4, 4 + length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(file[(at + 8 + length)..]);
            if (Crc32.Of(typeAndData) != crc) throw new InvalidDataException("a chunk's checksum is wrong (the file is damaged)");
            string name = System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
            var data = typeAndData[4..];
            // Moves to the next chunk before this one is handled: a 13-byte IHDR at 8 puts the
            // next chunk at 33. Chunk names the switch does not list are skipped, though their
            // checksum has been verified.
            at += 12 + length;
            switch (name)
            {
                case "IHDR":
                    if (length != 13) throw new InvalidDataException("a bad header");
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    depth = data[8];
                    type = data[9];
                    interlace = data[12];
                    if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) throw new InvalidDataException($"{width}×{height} pixels (at most {MaxSide} a side)");
                    if (!ValidDepth(type, depth)) throw new InvalidDataException($"colour type {type} with {depth}-bit samples");
                    if (data[10] != 0 || data[11] != 0 || interlace > 1) throw new InvalidDataException("an unknown compression, filter or interlace method");
                    break;
                case "PLTE":
                    palette = data.ToArray();
                    break;
                case "tRNS":
                    transparency = data.ToArray();
                    break;
                case "IDAT":
                    // The compressed stream may be split across several IDAT chunks at any byte,
                    // so the pieces are joined and inflated only after the loop.
                    idat.Write(data);
                    break;
                case "IEND":
                    ended = true;
                    break;
            }
        }
        if (type < 0) throw new InvalidDataException("no header chunk");
        if (type == 3 && palette is null) throw new InvalidDataException("a palette picture without a palette");

        int channels = type switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int bitsPerPixel = channels * depth;
        // Distance in bytes to the matching byte of the pixel on the left, as the row filters need
        // it: 8 for 16-bit RGBA, and 1 when several pixels share a byte.
        int bpp = Math.Max(1, bitsPerPixel / 8);
        byte[] raw = Inflate(idat);
        var pixels = new byte[width * height * 4];
        int offset = 0;
        if (interlace == 0)
        {
            offset = Pass(raw, offset, width, height, bitsPerPixel, bpp, (x, y) => (x, y), pixels, width, type, depth, palette, transparency);
        }
        else
        {
            // Adam7: seven sub-pictures on a shrinking grid.
            ReadOnlySpan<int> x0 = [0, 4, 0, 2, 0, 1, 0], y0 = [0, 0, 4, 0, 2, 0, 1], dx = [8, 8, 4, 4, 2, 2, 1], dy = [8, 8, 8, 4, 4, 2, 2];
            for (int p = 0; p < 7; p++)
            {
                // Rounds up the number of grid columns and rows that fall inside the picture. In
                // the second pass (x0 4, dx 8) a width of 5 gives (5 - 4 + 7) / 8 = 1, while a
                // width of 4 gives 0. An empty pass has no bytes in the data, not even filter
                // bytes, so it is skipped without moving the offset.
                int pw = (width - x0[p] + dx[p] - 1) / dx[p], ph = (height - y0[p] + dy[p] - 1) / dy[p];
                if (pw <= 0 || ph <= 0) continue;
                // Copied to plain locals because a lambda cannot capture a span.
                int ox = x0[p], oy = y0[p], sx = dx[p], sy = dy[p];
                offset = Pass(raw, offset, pw, ph, bitsPerPixel, bpp, (x, y) => (ox + x * sx, oy + y * sy), pixels, width, type, depth, palette, transparency);
            }
        }
        return new PngImage(width, height, pixels);
    }

    /// <summary>
    /// Depths below 8 are accepted only for one-channel types, so packed samples are always whole
    /// pixels.
    /// </summary>
    private static bool ValidDepth(int type, int depth) => type switch
    {
        0 => depth is 1 or 2 or 4 or 8 or 16,
        3 => depth is 1 or 2 or 4 or 8,
        2 or 4 or 6 => depth is 8 or 16,
        _ => false,
    };

    private static byte[] Inflate(MemoryStream idat)
    {
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var output = new MemoryStream();
        z.CopyTo(output);
        return output.ToArray();
    }

    // Unfilters one (sub-)picture of raw scanlines from offset and writes its pixels; returns the offset after it.
    private static int Pass(byte[] raw, int offset, int w, int h, int bitsPerPixel, int bpp, Func<int, int, (int X, int Y)> place,
        byte[] pixels, int width, int type, int depth, byte[]? palette, byte[]? trns)
    {
        // Rows are padded to whole bytes: 10 pixels of 1 bit take (10 + 7) / 8 = 2. The filter
        // byte in front of each row is counted separately.
        int stride = (w * bitsPerPixel + 7) / 8;
        if (offset + (long)h * (stride + 1) > raw.Length) throw new InvalidDataException("the picture data is shorter than its size says");
        // Starts as zeros, which is what the filters expect above the first row of each pass. The
        // two buffers swap after every row, so the finished row becomes the one above.
        var prior = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            int filter = raw[offset];
            Array.Copy(raw, offset + 1, line, 0, stride);
            offset += stride + 1;
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above-left bytes, zero beyond the left edge. They must be
                // already unfiltered values, hence the left-to-right order and decoding in place.
                int a = i >= bpp ? line[i - bpp] : 0, b = prior[i], c = i >= bpp ? prior[i - bpp] : 0;
                line[i] = filter switch
                {
                    0 => line[i],
                    1 => (byte)(line[i] + a),
                    2 => (byte)(line[i] + b),
                    3 => (byte)(line[i] + ((a + b) >> 1)),
                    4 => (byte)(line[i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"an unknown row filter {filter}"),
                };
            }
            for (int x = 0; x < w; x++)
            {
                var (px, py) = place(x, y);
                Pixel(line, x, type, depth, palette, trns, pixels.AsSpan((py * width + px) * 4, 4));
            }
            (prior, line) = (line, prior);
        }
        return offset;
    }

    private static void Pixel(byte[] line, int x, int type, int depth, byte[]? palette, byte[]? trns, Span<byte> o)
    {
        // Returns a sample as stored, except that 16-bit ones keep only their high byte. Packed
        // samples start at the high bits: at depth 2, index 5 is bit 10, so byte 1 is shifted
        // right by 4 and masked with 3.
        int Sample(int index)
        {
            if (depth == 8) return line[index];
            if (depth == 16) return line[index * 2];
            int bit = index * depth;
            int v = (line[bit >> 3] >> (8 - depth - (bit & 7))) & ((1 << depth) - 1);
            return v;
        }
        // Full-precision sample for comparing with the transparent colour; the reduced 8-bit value
        // would also match neighbouring shades.
        int Raw16(int index) => depth == 16 ? (line[index * 2] << 8) | line[index * 2 + 1] : Sample(index);
        switch (type)
        {
            case 0:
            {
                int v = Sample(x);
                // Stretches small depths over the full range: at 2 bits, 2 becomes 2 * 255 / 3 =
                // 170.
                byte g = depth < 8 ? (byte)(v * 255 / ((1 << depth) - 1)) : (byte)v;
                bool clear = trns is { Length: >= 2 } && Raw16(x) == ((trns[0] << 8) | trns[1]);
                o[0] = o[1] = o[2] = g;
                o[3] = clear ? (byte)0 : (byte)255;
                break;
            }
            case 2:
            {
                o[0] = (byte)Sample(x * 3);
                o[1] = (byte)Sample(x * 3 + 1);
                o[2] = (byte)Sample(x * 3 + 2);
                bool clear = trns is { Length: >= 6 }
                    && Raw16(x * 3) == ((trns[0] << 8) | trns[1]) && Raw16(x * 3 + 1) == ((trns[2] << 8) | trns[3]) && Raw16(x * 3 + 2) == ((trns[4] << 8) | trns[5]);
                o[3] = clear ? (byte)0 : (byte)255;
                break;
            }
            case 3:
            {
                int i = Sample(x);
                if (i * 3 + 2 >= palette!.Length) throw new InvalidDataException($"palette index {i} past the palette's end");
                o[0] = palette[i * 3];
                o[1] = palette[i * 3 + 1];
                o[2] = palette[i * 3 + 2];
                // The transparency table may be shorter than the palette; entries past its end are
                // opaque.
                o[3] = trns is not null && i < trns.Length ? trns[i] : (byte)255;
                break;
            }
            case 4:
                o[0] = o[1] = o[2] = (byte)Sample(x * 2);
                o[3] = (byte)Sample(x * 2 + 1);
                break;
            default:
                o[0] = (byte)Sample(x * 4);
                o[1] = (byte)Sample(x * 4 + 1);
                o[2] = (byte)Sample(x * 4 + 2);
                o[3] = (byte)Sample(x * 4 + 3);
                break;
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks whichever neighbour is closest to a + b - c, with ties going to a, then b. For 50,
        // 60 and 40 the estimate is 70, the distances are 20, 10 and 30, and the result is 60.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
