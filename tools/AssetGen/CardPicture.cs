using LastWaypoint.Engine;

namespace LastWaypoint.AssetGen;

/// <summary>
/// A level card's picture from a 1280×720 shot of the place at its start: the middle of the view, clear of
/// the fight's HUD and the held gun, the crosshair painted out, halved to 248×232. The shots come from the
/// game itself (tools/cards/take.sh), so the pictures are hand-made content, not generated.
/// </summary>
public static class CardPicture
{
    public const int ShotWidth = 1280, ShotHeight = 720;
    private const int X0 = 250, Y0 = 126, W = 496, H = 464;

    public static byte[] FromShot(byte[] png, string path)
    {
        var shot = PngImage.Decode(png, path);
        if (shot.Width != ShotWidth || shot.Height != ShotHeight) throw new ContentFileException(path, $"is {shot.Width}×{shot.Height}; a card is cut from a {ShotWidth}×{ShotHeight} shot");
        var px = shot.Pixels;
        Color At(int x, int y)
        {
            int i = (y * ShotWidth + x) * 4;
            return Color.FromBytes(px[i], px[i + 1], px[i + 2]);
        }
        void Set(int x, int y, Color c)
        {
            var (r, g, b, _) = c.ToBytes();
            int i = (y * ShotWidth + x) * 4;
            px[i] = r;
            px[i + 1] = g;
            px[i + 2] = b;
        }
        // The crosshair at the middle of the view: each arm's band filled from either side of it.
        int cx = ShotWidth / 2, cy = ShotHeight / 2;
        for (int y = cy - 44; y <= cy + 44; y++)
            for (int x = cx - 4; x <= cx + 4; x++) Set(x, y, Color.Lerp(At(cx - 5, y), At(cx + 5, y), (x - cx + 4) / 8f));
        for (int x = cx - 44; x <= cx + 44; x++)
            for (int y = cy - 4; y <= cy + 4; y++) Set(x, y, Color.Lerp(At(x, cy - 5), At(x, cy + 5), (y - cy + 4) / 8f));

        var card = new Picture(W / 2, H / 2).Paint((_, _, x, y) =>
        {
            var a = At(X0 + 2 * x, Y0 + 2 * y);
            var b = At(X0 + 2 * x + 1, Y0 + 2 * y);
            var c = At(X0 + 2 * x, Y0 + 2 * y + 1);
            var d = At(X0 + 2 * x + 1, Y0 + 2 * y + 1);
            return new Color((a.R + b.R + c.R + d.R) / 4f, (a.G + b.G + c.G + d.G) / 4f, (a.B + b.B + c.B + d.B) / 4f);
        });
        return card.ToPng();
    }
}
