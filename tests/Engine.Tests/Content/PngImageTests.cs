/*
 * Tests PngImage.Decode against pictures assembled in memory. Png writes the signature and the
 * chunks, with Chunk adding each length and checksum, so a test states only the header values and
 * the raw scanlines. Decoded pictures are read as four bytes a pixel, RGBA, whatever the source
 * format. The refusal test starts from the same builder and damages its output or gives it
 * impossible values.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace LastWaypoint.Engine.Tests;

public class PngImageTests
{
    // A PNG built chunk by chunk, so every colour type and depth can be fed to the reader.
    private static byte[] Png(int w, int h, int depth, int type, byte[] scanlines, int interlace = 0, params (string Type, byte[] Data)[] extra)
    {
        using var s = new MemoryStream();
        s.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // Bytes 10 and 11, the compression and filter methods, stay 0, the only value PNG defines
        // for them.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = (byte)depth;
        ihdr[9] = (byte)type;
        ihdr[12] = (byte)interlace;
        Chunk(s, "IHDR", ihdr);
        // Extra chunks go before the image data, since a palette and its transparency must come
        // ahead of IDAT.
        foreach (var (t, d) in extra) Chunk(s, t, d);
        using var z = new MemoryStream();
        // The compressor is disposed before the bytes are taken, because its last block is written
        // only then.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(scanlines);
        Chunk(s, "IDAT", z.ToArray());
        Chunk(s, "IEND", []);
        return s.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, but the checksum covers the type as well, so both are
    /// joined in body first. Numbers are big-endian.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        s.Write(head);
        var body = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(head, Crc32.Of(body));
        s.Write(head);
    }

    private static byte[] Rgba(PngImage img, int x, int y) => img.Pixels.AsSpan((y * img.Width + x) * 4, 4).ToArray();

    [Fact]
    public void ReadsEveryColourTypeAndDepth()
    {
        // Grey 8-bit, two pixels, with a row filtered "sub".
        var grey = PngImage.Decode(Png(2, 1, 8, 0, [1, 100, 50]));
        Assert.Equal(new byte[] { 100, 100, 100, 255 }, Rgba(grey, 0, 0));
        // The first byte of each scanline is its filter. "Sub" adds the pixel to the left: 50 +
        // 100 = 150.
        Assert.Equal(new byte[] { 150, 150, 150, 255 }, Rgba(grey, 1, 0));

        // 1-bit grey: bits 1,0,1 read as white, black, white.
        var bits = PngImage.Decode(Png(3, 1, 1, 0, [0, 0b1010_0000]));
        Assert.Equal(255, bits.Pixels[0]);
        Assert.Equal(0, bits.Pixels[4]);
        Assert.Equal(255, bits.Pixels[8]);

        // Palette with transparency for entry 1.
        var pal = PngImage.Decode(Png(2, 1, 8, 3, [0, 0, 1], extra: [("PLTE", [10, 20, 30, 40, 50, 60]), ("tRNS", [255, 7])]));
        Assert.Equal(new byte[] { 10, 20, 30, 255 }, Rgba(pal, 0, 0));
        Assert.Equal(new byte[] { 40, 50, 60, 7 }, Rgba(pal, 1, 0));

        // Grey + alpha, and 16-bit RGB (the high byte of each sample counts), over two rows filtered "up".
        var ga = PngImage.Decode(Png(1, 2, 8, 4, [0, 80, 90, 2, 10, 10]));
        // "Up" adds the row above: 80 + 10 = 90 for grey and 90 + 10 = 100 for alpha.
        Assert.Equal(new byte[] { 90, 90, 90, 100 }, Rgba(ga, 0, 1));
        var deep = PngImage.Decode(Png(1, 1, 16, 2, [0, 0x12, 0x34, 0x56, 0x78, 0x9A, 0xBC]));
        Assert.Equal(new byte[] { 0x12, 0x56, 0x9A, 255 }, Rgba(deep, 0, 0));
    }

    [Fact]
    public void ReadsInterlacedPictures()
    {
        // 3×3 RGBA, Adam7: pass 1 has (0,0); pass 4 (2,0); pass 5 (0,2),(2,2); pass 6 (1,0),(1,2); pass 7 row 1 whole.
        byte P(int x, int y) => (byte)(10 * (y * 3 + x) + 5);
        // Red runs from 5 to 85 in steps of 10, different for each pixel, so one put in the wrong
        // place is noticed.
        byte[] Px(int x, int y) => [P(x, y), 0, 0, 255];
        var data = new List<byte>();
        void Row(params (int X, int Y)[] pixels)
        {
            data.Add(0);
            foreach (var (x, y) in pixels) data.AddRange(Px(x, y));
        }
        // One call for each row of each pass, with its own filter byte. Passes 2 and 3 start at
        // column 4 and row 4, outside a 3×3 picture, and add no bytes.
        Row((0, 0));
        Row((2, 0));
        Row((0, 2), (2, 2));
        Row((1, 0));
        Row((1, 2));
        Row((0, 1), (1, 1), (2, 1));
        var img = PngImage.Decode(Png(3, 3, 8, 6, data.ToArray(), interlace: 1));
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++) Assert.Equal(P(x, y), Rgba(img, x, y)[0]);
    }

    [Theory]
    [InlineData("signature")]
    [InlineData("truncated")]
    [InlineData("checksum")]
    [InlineData("huge")]
    [InlineData("depth")]
    [InlineData("short data")]
    public void RefusesWhatIsNotASoundPngNamingTheFile(string fault)
    {
        // Two rows of 7 bytes: a filter byte and two RGB pixels.
        var good = Png(2, 2, 8, 2, new byte[2 * 7]);
        // The cut at 40 falls just after IHDR, which ends at 33. Offset 20 is in the stored
        // height, so the checksum no longer matches. PNG has no depth of 3, and a 4×4 RGBA picture
        // needs 68 bytes of scanlines, not 5.
        byte[] bad = fault switch
        {
            "signature" => Encoding.ASCII.GetBytes("RIFF not a png at all, sorry"),
            "truncated" => good[..40],
            "checksum" => Flip(good, 20),
            "huge" => Png(100_000, 2, 8, 2, new byte[10]),
            "depth" => Png(2, 2, 3, 2, new byte[14]),
            _ => Png(4, 4, 8, 6, new byte[5]),
        };
        var e = Assert.Throws<ContentFileException>(() => PngImage.Decode(bad, "textures/x.png"));
        Assert.StartsWith("textures/x.png: is not a readable PNG", e.Describe());
    }

    /// <summary>
    /// Works on a copy and inverts all eight bits, so the byte is sure to differ.
    /// </summary>
    private static byte[] Flip(byte[] b, int at)
    {
        var c = (byte[])b.Clone();
        c[at] ^= 0xFF;
        return c;
    }
}
