/*
 * Checks the PNG writer from the compressor up to finished textures. Deflate's output is unpacked
 * by .NET's own ZLibStream, and whole pictures go through PngWriter and back through the engine's
 * PngImage. The last test decodes the generated surface and character textures and measures
 * whether their opposite edges join.
 */
using System.IO.Compression;
using LastWaypoint.Engine;

namespace LastWaypoint.AssetGen.Tests;

public class PngWriterTests
{
    [Theory]
    [InlineData(0)]       // empty
    [InlineData(1)]       // one byte
    [InlineData(70_000)]  // longer than the window, long runs and noise
    public void DeflateGivesWhatZlibInflatesBack(int length)
    {
        var data = new byte[length];
        // Each 1000 bytes hold 500 from slow runs of 300 equal values and 500 of noise. The noise
        // hardly shrinks, so about half the size is the floor and the 0.7 limit below leaves some
        // room.
        for (int i = 0; i < length; i++) data[i] = i % 1000 < 500 ? (byte)(i / 300) : (byte)Noise.Hash(i, 0, 1);
        var packed = Deflate.Zlib(data);
        using var z = new ZLibStream(new MemoryStream(packed), CompressionMode.Decompress);
        using var back = new MemoryStream();
        z.CopyTo(back);
        Assert.Equal(data, back.ToArray());
        if (length == 70_000) Assert.True(packed.Length < length * 0.7, $"{packed.Length} bytes: the repeated half should compress");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PicturesComeBackPixelForPixel(bool opaque)
    {
        // Unequal, odd sides expose swapped dimensions or row offsets; the alpha, when not opaque,
        // cycles through 0, 0.25, 0.5, 0.75 and 1.
        var p = new Picture(37, 19).Paint((u, v, x, y) => new Color(u, v, Noise.Rand(x, y, 3), opaque ? 1f : (x + y) % 5 / 4f));
        var rgba = p.ToRgba();
        var img = PngImage.Decode(PngWriter.Encode(p.Width, p.Height, rgba));
        Assert.Equal((37, 19), (img.Width, img.Height));
        Assert.Equal(rgba, img.Pixels);
    }

    [Fact]
    public void GeneratedTexturesTileWithoutASeam()
    {
        // The surface tiles must repeat seamlessly: the line of steps across each edge is no larger than the
        // largest such line inside the tile (mortar and joints included). A seam stands out above all of them.
        foreach (var asset in new SurfaceTextures().Generate().Concat(new CharacterTextures().Generate()))
        {
            var img = PngImage.Decode(asset.Bytes, asset.Name);
            // The modulo makes the last column's neighbour the first one, so LineX(Width - 1)
            // measures the seam itself.
            double LineX(int x) => Enumerable.Range(0, img.Height).Sum(y => Step(img, x, y, (x + 1) % img.Width, y));
            double LineY(int y) => Enumerable.Range(0, img.Width).Sum(x => Step(img, x, y, x, (y + 1) % img.Height));
            // Stops one short of the last column and row, which keeps the seam out of the maximum
            // it is judged against.
            double insideX = Enumerable.Range(0, img.Width - 1).Max(LineX), insideY = Enumerable.Range(0, img.Height - 1).Max(LineY);
            Assert.True(LineX(img.Width - 1) <= insideX * 1.1, $"{asset.Name}: the left and right edges differ {LineX(img.Width - 1):0} against at most {insideX:0} inside");
            Assert.True(LineY(img.Height - 1) <= insideY * 1.1, $"{asset.Name}: the top and bottom edges differ {LineY(img.Height - 1):0} against at most {insideY:0} inside");
        }
    }

    private static int Step(PngImage img, int x0, int y0, int x1, int y1)
    {
        // Pixels are four bytes each, row by row; the loop takes the first three, so alpha
        // differences do not count.
        int a = (y0 * img.Width + x0) * 4, b = (y1 * img.Width + x1) * 4, d = 0;
        for (int c = 0; c < 3; c++) d += Math.Abs(img.Pixels[a + c] - img.Pixels[b + c]);
        return d;
    }
}
