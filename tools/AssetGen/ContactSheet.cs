/*
 * Decodes the PNG assets and blends them, in input order and six cells to a row, over one
 * checkerboard picture returned as PNG bytes. A first pass decides which pictures take two cells,
 * and that count sizes the sheet before the second pass draws.
 */
using LastWaypoint.Engine;

namespace LastWaypoint.AssetGen;

/// <summary>
/// One picture of every generated texture, each magnified to a fixed size on a checkerboard (so alpha
/// shows), with a tiled 2×2 copy beside surface textures so seams show: what an artist looks at.
/// </summary>
public static class ContactSheet
{
    public static byte[] Make(IEnumerable<GeneratedAsset> assets, int cell = 192)
    {
        var pictures = new List<(PngImage Image, bool Tile)>();
        foreach (var a in assets)
        {
            if (!a.Name.EndsWith(".png", StringComparison.Ordinal)) continue;
            bool tile = !a.Name.Contains("/effects/") && !a.Name.Contains("/ui/");
            pictures.Add((PngImage.Decode(a.Bytes, a.Name), tile));
        }
        int perRow = 6;
        int cells = pictures.Sum(p => p.Tile ? 2 : 1);
        int rows = (cells + perRow - 1) / perRow;
        // With no textures the sheet is still one row high.
        int w = perRow * cell, h = Math.Max(1, rows) * cell;
        var sheet = new Picture(w, h).Paint((_, _, x, y) => ((x / 12 + y / 12) & 1) == 0 ? new Color(0.3f, 0.3f, 0.32f) : new Color(0.4f, 0.4f, 0.42f));
        int slot = 0;
        foreach (var (img, tile) in pictures)
        {
            for (int copy = 0; copy < (tile ? 2 : 1); copy++)
            {
                // Keeps a surface texture's two copies side by side: a pair due at slot 5, the
                // last of its row, starts at slot 6 instead.
                if (tile && copy == 0 && slot % perRow == perRow - 1) slot++;
                int ox = slot % perRow * cell, oy = slot / perRow * cell;
                int repeat = copy == 1 ? 2 : 1;
                int inner = cell - 8;
                for (int y = 0; y < inner; y++)
                {
                    for (int x = 0; x < inner; x++)
                    {
                        // Nearest-pixel sampling in integers: for a 64-pixel width and an inner
                        // size of 184, x = 92 reads column 32 in the plain copy and column 0 in
                        // the tiled one, where its second tile begins.
                        int sx = x * img.Width * repeat / inner % img.Width, sy = y * img.Height * repeat / inner % img.Height;
                        int i = (sy * img.Width + sx) * 4;
                        var c = Color.FromBytes(img.Pixels[i], img.Pixels[i + 1], img.Pixels[i + 2], img.Pixels[i + 3]);
                        sheet.Blend(ox + 4 + x, oy + 4 + y, c with { A = 1f }, c.A);
                    }
                }
                slot++;
            }
        }
        return sheet.ToPng();
    }
}
