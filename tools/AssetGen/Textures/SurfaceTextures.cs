using LastWaypoint.Engine;
using static LastWaypoint.AssetGen.Paint;

namespace LastWaypoint.AssetGen;

/// <summary>
/// The places' surfaces, each a seamless tile with painted variation: asphalt with cracks and patches,
/// pavement slabs, concrete, brick, siding, plaster, planks, shingles, grass, gravel, dirt, stone with
/// moss, rusty and corrugated metal, car paint, hazard stripes, worn paint, and the large grime tile
/// laid over them to break repeats. The metres each tile covers are in <see cref="MetresPerTile"/>; the
/// materials take them from there. A place draws each tile at its surface's tint on average (the tile's mean
/// colour is divided out), so the tiles are painted light, their brightest channel averaging
/// <see cref="Brightness"/>: a face may then be tinted any colour up to that without losing its detail.
/// </summary>
public sealed class SurfaceTextures : IAssetGenerator
{
    public string Name => "surface-textures";

    /// <summary>Metres across one repeat of each surface tile (64–128 pixels to a metre at these sizes).</summary>
    public static readonly IReadOnlyDictionary<string, float> MetresPerTile = new Dictionary<string, float>
    {
        ["asphalt"] = 4f, ["pavement"] = 2f, ["concrete"] = 2f, ["brick"] = 1.6f, ["siding"] = 1f, ["plaster"] = 2f,
        ["planks"] = 1f, ["shingles"] = 1f, ["grass"] = 1f, ["gravel"] = 1f, ["dirt"] = 1f, ["stone"] = 1f,
        ["metal-rust"] = 1f, ["metal-corrugated"] = 1f, ["car-paint"] = 1f, ["hazard"] = 1f, ["paint-worn"] = 1f,
        ["tarmac-yard"] = 4f, ["grime"] = 8f, ["weathering"] = 2f,
        ["steel"] = 1f, ["glass"] = 1f, ["rubber"] = 0.5f, ["bark"] = 1f, ["leaves"] = 1f, ["burlap"] = 0.5f, ["burnt"] = 1f, ["chain-link"] = 0.5f,
    };

    /// <summary>What a surface tile's brightest channel averages.</summary>
    public const float Brightness = 0.75f;

    public IEnumerable<GeneratedAsset> Generate()
    {
        yield return Asset("asphalt", Asphalt(256, 1));
        yield return Asset("tarmac-yard", Asphalt(256, 2, yard: true));
        yield return Asset("pavement", Pavement(128));
        yield return Asset("concrete", Concrete(128));
        yield return Asset("brick", Brick(128));
        yield return Asset("siding", Siding(64));
        yield return Asset("plaster", Plaster(128));
        yield return Asset("planks", Planks(64));
        yield return Asset("shingles", Shingles(64));
        yield return Asset("grass", Grass(64));
        yield return Asset("gravel", Gravel(64));
        yield return Asset("dirt", Dirt(64));
        yield return Asset("stone", Stone(64));
        yield return Asset("metal-rust", RustyMetal(64));
        yield return Asset("metal-corrugated", Corrugated(64));
        yield return Asset("car-paint", CarPaint(64));
        yield return Asset("hazard", Hazard(64));
        yield return Asset("paint-worn", WornPaint(64));
        yield return Asset("steel", Steel(64));
        yield return Asset("glass", Glass(64));
        yield return Asset("rubber", Rubber(32));
        yield return Asset("bark", Bark(64));
        yield return Asset("leaves", Leaves(64));
        yield return Asset("burlap", Burlap(32));
        yield return Asset("burnt", Burnt(64));
        yield return Asset("chain-link", ChainLink(32));
        // The grime and the weathering multiply other colours: they keep their own levels.
        yield return new("textures/surfaces/grime.png", Grime(128).ToPng());
        yield return new("textures/surfaces/weathering.png", Weathering(128).ToPng());
    }

    private static GeneratedAsset Asset(string name, Picture p) => new($"textures/surfaces/{name}.png", Lighten(p).ToPng());

    /// <summary>
    /// Scales every channel alike so the brightest channel's mean is <see cref="Brightness"/>, keeping the tile's
    /// hues, but never so far that its brightest details (the top 2 %) burn out: a tile of strong contrast (hazard
    /// stripes) stays darker, and its tint must be too.
    /// </summary>
    public static Picture Lighten(Picture p)
    {
        double r = 0, g = 0, b = 0;
        var tops = new float[p.Width * p.Height];
        for (int y = 0; y < p.Height; y++)
            for (int x = 0; x < p.Width; x++)
            {
                var c = p[x, y];
                r += c.R; g += c.G; b += c.B;
                tops[y * p.Width + x] = MathF.Max(c.R, MathF.Max(c.G, c.B));
            }
        int n = p.Width * p.Height;
        float top = (float)Math.Max(r, Math.Max(g, b)) / n;
        Array.Sort(tops);
        float bright = tops[(int)(n * 0.98f)];
        float k = MathF.Min(Brightness / MathF.Max(top, 0.01f), 0.98f / MathF.Max(bright, 0.01f));
        return p.Map((c, _, _, _, _) => new Color(MathF.Min(1f, c.R * k), MathF.Min(1f, c.G * k), MathF.Min(1f, c.B * k), c.A));
    }

    /// <summary>Fine grit: a per-pixel random term, as in aggregate, stucco or sand.</summary>
    private static float Grit(int x, int y, int seed) => Noise.Rand(x, y, seed);

    public static Picture Asphalt(int size, int seed, bool yard = false)
    {
        Color[] tones = yard
            ? [Hex(0x1E1F22), Hex(0x28292D), Hex(0x323338), Hex(0x3D3E43), Hex(0x4A4B50)]
            : [Hex(0x17181B), Hex(0x202125), Hex(0x2A2B30), Hex(0x35363B), Hex(0x46474C)];
        var p = new Picture(size, size).Paint((u, v, x, y) =>
        {
            float body = Noise.Fbm(u, v, 4, 3, seed * 10);
            float grit = Grit(x, y, seed);
            float t = 0.25f + 0.45f * body + 0.35f * (grit - 0.5f);
            // Light stones in the mix.
            if (grit > 0.965f) t = 0.95f;
            return Steps(t, tones);
        });
        // Faint water stains, then cracks wandering across the lane (the road pieces lay the repairs and the oil).
        p.Blot(size * 0.72f, size * 0.3f, size * 0.06f, Hex(0x0E0E10), 0.22f, seed + 3);
        p.Crack(size * 0.1f, size * 0.85f, -0.3f, size * 2 / 3, seed + 5, Hex(0x08090A), 0.75f);
        p.Crack(size * 0.6f, size * 0.05f, 1.3f, size / 2, seed + 6, Hex(0x08090A), 0.7f);
        p.Crack(size * 0.85f, size * 0.6f, 2.6f, size / 3, seed + 7, Hex(0x08090A), 0.55f);
        if (yard)
        {
            for (int i = 0; i < 5; i++) p.Blot(Noise.Rand(i, 1, seed) * size, Noise.Rand(i, 2, seed) * size, 3f + 5f * Noise.Rand(i, 3, seed), Hex(0x3A2A18), 0.35f, seed + 20 + i);
        }
        return p;
    }

    public static Picture Pavement(int size)
    {
        // Slabs of a metre with dark joints; every slab its own tone, speckled, some cracked or stained.
        int slab = size / 2;
        Color[] tones = [Hex(0x3C3D40), Hex(0x46474A), Hex(0x505154), Hex(0x5B5C5E), Hex(0x67686A)];
        var p = new Picture(size, size).Paint((u, v, x, y) =>
        {
            int sx = x / slab, sy = y / slab;
            int lx = x % slab, ly = y % slab;
            if (lx == 0 || ly == 0) return Hex(0x222326);
            float slabTone = (Noise.Rand(sx, sy, 41) - 0.5f) * 0.25f;
            float t = 0.5f + slabTone + 0.25f * (Noise.Fbm(u, v, 8, 2, 42) - 0.5f) + 0.3f * (Grit(x, y, 43) - 0.5f);
            // Worn lighter edges beside the joints, darker dirt in them.
            if (lx == 1 || ly == 1) t -= 0.2f;
            if (lx == slab - 1 || ly == slab - 1) t += 0.12f;
            return Steps(t, tones);
        });
        p.Crack(slab * 0.3f, slab * 0.2f, 0.8f, slab, 44, Hex(0x1C1D1F));
        p.Crack(slab * 1.2f, slab * 1.7f, -2.2f, slab * 2 / 3, 45, Hex(0x1C1D1F));
        for (int i = 0; i < 6; i++) p.Blot(Noise.Rand(i, 1, 46) * size, Noise.Rand(i, 2, 46) * size, 1.2f + Noise.Rand(i, 3, 46) * 1.5f, Hex(0x2A2A2C), 0.7f, 47 + i, 0.2f);
        p.Blot(size * 0.75f, size * 0.3f, size * 0.1f, Hex(0x2E2C28), 0.35f, 48);
        return p;
    }

    public static Picture Concrete(int size)
    {
        Color[] tones = [Hex(0x3E3F41), Hex(0x4A4B4D), Hex(0x56575A), Hex(0x626366), Hex(0x6E6F71)];
        var p = new Picture(size, size).Paint((u, v, x, y) =>
        {
            float t = 0.5f + 0.4f * (Noise.Fbm(u, v, 4, 3, 51) - 0.5f) + 0.25f * (Grit(x, y, 52) - 0.5f);
            // Water runs down walls: dark streaks falling from the top, broken along the way.
            float streak = Noise.Value(u, 0f, 32, 53);
            if (streak > 0.72f) t -= 0.3f * (streak - 0.72f) / 0.28f * Noise.Value(u, v, 4, 54);
            return Steps(t, tones);
        });
        // Form-tie holes on a grid and a board-joint line, as cast concrete shows.
        for (int i = 0; i < 2; i++)
            for (int j = 0; j < 2; j++)
            {
                int cx = size / 4 + i * size / 2, cy = size / 4 + j * size / 2;
                p.Blend(cx, cy, Hex(0x1F2022), 1f);
                p.Blend(cx + 1, cy, Hex(0x2A2B2D), 0.8f);
                p.Blend(cx, cy + 1, Hex(0x2A2B2D), 0.8f);
            }
        for (int x = 0; x < size; x++) p.Blend(x, size / 2, Hex(0x37383A), 0.6f);
        p.Crack(size * 0.7f, size * 0.6f, 1.9f, size / 2, 55, Hex(0x222325));
        p.Blot(size * 0.25f, size * 0.8f, size * 0.12f, Hex(0x34332E), 0.35f, 56);
        return p;
    }

    public static Picture Brick(int size)
    {
        // Running bond: 16 courses of 8 pixels, 4 bricks to a course, half a brick's shift each course.
        int course = size / 16, brick = size / 4;
        Color[] bricks = [Hex(0x3A211B), Hex(0x4A2A22), Hex(0x5A342A), Hex(0x683C30), Hex(0x7A4A3A)];
        var mortar = Hex(0x4B4840);
        var p = new Picture(size, size).Paint((u, v, x, y) =>
        {
            int row = y / course;
            int shifted = x + (row & 1) * brick / 2;
            int col = shifted / brick % 4; // a brick across the tile's edge is one brick
            int ly = y % course, lx = shifted % brick;
            if (ly == course - 1 || lx == brick - 1)
                return Scale(mortar, 0.8f + 0.35f * Grit(x, y, 61));
            float tone = Noise.Rand(col, row, 62);
            float t = 0.2f + 0.5f * tone + 0.3f * (Grit(x, y, 63) - 0.5f);
            if (ly == 0) t += 0.15f;          // top edge catches light
            if (ly == course - 2) t -= 0.15f; // under-side in shadow
            // Burnt ends: a few bricks darker, a few chipped at a corner.
            if (Noise.Rand(col, row, 64) > 0.9f) t -= 0.25f;
            if (Noise.Rand(col, row, 65) > 0.85f && lx < 3 && ly < 3) return Scale(mortar, 0.7f);
            return Steps(t, bricks);
        });
        // Soot and damp from the bottom, a crack stepping through the joints.
        p.Map((c, u, v, x, y) =>
        {
            float damp = Noise.Fbm(u, v, 2, 2, 66);
            return damp > 0.62f ? Scale(c, 0.78f) : c;
        });
        p.Crack(size * 0.55f, size * 0.1f, 1.7f, size * 2 / 3, 67, Hex(0x1A1210), 0.8f);
        return p;
    }

    public static Picture Siding(int size)
    {
        // Clapboards of 8 pixels (12.5 cm), each with a shadow under its lip; light paint (tinted by the
        // material) peeling to grey wood here and there.
        int board = size / 8;
        var wood = Hex(0x6B5A48);
        var p = new Picture(size, size).Paint((u, v, x, y) =>
        {
            int b = y / board, ly = y % board;
            float grain = Noise.Value(u * 0.25f, v, 16, 71 + b);
            float t = 0.78f + 0.08f * grain + 0.08f * (Grit(x, y, 72) - 0.5f) - 0.04f * ly / board;
            if (ly == board - 1) t = 0.38f;
            if (ly == 0) t = 0.92f;
            var paint = new Color(t, t, t * 0.97f);
            // Peeling: where a coarse field is high, the paint is gone.
            float peel = Noise.Fbm(u, v, 4, 3, 73);
            if (peel > 0.74f && ly != board - 1) return Scale(wood, 0.9f + 0.3f * grain);
            if (peel > 0.72f && ly != board - 1) return new Color(t * 1.05f, t * 1.05f, t);
            return paint;
        });
        for (int i = 0; i < 4; i++) p.Blend((int)(Noise.Rand(i, 0, 74) * size), (int)(Noise.Rand(i, 1, 74) * 8) * board + board / 2, Hex(0x3A3630), 1f); // nail heads
        return p;
    }

    public static Picture Plaster(int size)
    {
        Color[] tones = [Hex(0x4F4C45), Hex(0x5C5950), Hex(0x69665C), Hex(0x767368), Hex(0x838074)];
        var p = new Picture(size, size).Paint((u, v, x, y) =>
        {
            float t = 0.55f + 0.3f * (Noise.Fbm(u, v, 8, 3, 81) - 0.5f) + 0.35f * (Grit(x, y, 82) - 0.5f);
            float stain = Noise.Fbm(u, v, 2, 2, 83);
            if (stain > 0.6f) t -= (stain - 0.6f) * 1.2f;
            return Steps(t, tones);
        });
        // Fallen patches showing the brick beneath, and cracks.
        var brick = Hex(0x5A342A);
        p.Blot(size * 0.3f, size * 0.62f, size * 0.05f, brick, 0.9f, 84, 0.8f);
        p.Crack(size * 0.3f, size * 0.55f, -1.2f, size * 3 / 4, 85, Hex(0x2C2A26));
        p.Crack(size * 0.8f, size * 0.2f, 2.0f, size / 2, 86, Hex(0x2C2A26), 0.7f);
        return p;
    }

    public static Picture Planks(int size)
    {
        // Boards of 16 pixels (a quarter metre) running up the tile, grain along them, knots, nails, dark gaps.
        int plank = size / 4;
        Color[] wood = [Hex(0x2A1E14), Hex(0x3A2A1C), Hex(0x4A3726), Hex(0x5A4530), Hex(0x6B553D)];
        var p = new Picture(size, size).Paint((u, v, x, y) =>
        {
            int k = x / plank, lx = x % plank;
            if (lx == 0) return Hex(0x120D09);
            float shift = Noise.Rand(k, 0, 91);
            float grain = Noise.Value(u * 4f, v * 0.25f + shift, 16, 92 + k);
            float t = 0.3f + 0.35f * Noise.Rand(k, 1, 91) + 0.3f * (grain - 0.5f) + 0.15f * (Grit(x, y, 93) - 0.5f);
            if (lx == 1) t += 0.18f;
            if (lx == plank - 1) t -= 0.15f;
            return Steps(t, wood);
        });
        for (int k = 0; k < 4; k++)
        {
            int kx = k * plank + 4 + (int)(Noise.Rand(k, 2, 94) * (plank - 8)), ky = (int)(Noise.Rand(k, 3, 94) * size);
            p.Blot(kx, ky, 1.6f, Hex(0x1E150E), 0.9f, 95 + k, 0.2f);
            foreach (int ny in new[] { size / 8, size * 5 / 8 })
            {
                p.Blend(k * plank + 3, ny, Hex(0x8C8C88), 1f);
                p.Blend(k * plank + plank - 3, ny, Hex(0x8C8C88), 1f);
                p.Blend(k * plank + 3, ny + 1, Hex(0x4A2E1A), 0.8f); // rust run
            }
        }
        return p;
    }

    public static Picture Shingles(int size)
    {
        // Rows of tabs, 8 pixels deep, staggered; each tab its own shade, its lower edge dark, moss in patches.
        int row = size / 8, tab = size / 4;
        Color[] tones = [Hex(0x1B1C1F), Hex(0x232428), Hex(0x2C2D32), Hex(0x36373C), Hex(0x42434A)];
        return new Picture(size, size).Paint((u, v, x, y) =>
        {
            int r = y / row, ly = y % row;
            int sx = x + (r & 1) * tab / 2;
            int c = sx / tab, lx = sx % tab;
            if (lx == 0 && ly < row - 2) return Hex(0x111214);
            float t = 0.3f + 0.35f * Noise.Rand(c % 4, r, 101) + 0.3f * (Grit(x, y, 102) - 0.5f) + 0.2f * ly / row;
            if (ly == row - 1) t = 0.05f;
            var col = Steps(t, tones);
            float moss = Noise.Fbm(u, v, 4, 2, 103);
            if (moss > 0.64f && Grit(x, y, 104) > 0.3f) col = Color.Lerp(col, Hex(0x3E4A2A), 0.6f);
            return col;
        });
    }

    public static Picture Grass(int size)
    {
        Color[] greens = [Hex(0x151C10), Hex(0x1D2715), Hex(0x26331B), Hex(0x304022), Hex(0x3C4F2A), Hex(0x4A5E33)];
        var p = new Picture(size, size).Paint((u, v, x, y) =>
        {
            float clump = Noise.Fbm(u, v, 4, 2, 111);
            float t = 0.25f + 0.4f * clump + 0.5f * (Grit(x, y, 112) - 0.5f);
            var col = Steps(t, greens);
            // Bare mud where the clumps thin out.
            float bare = Noise.Fbm(u, v, 2, 2, 113);
            if (bare > 0.68f && Grit(x, y, 114) > 0.35f) col = Steps(Grit(x, y, 115), Hex(0x231C14), Hex(0x2E251B), Hex(0x3A3024));
            return col;
        });
        // Blades: short upright strokes, light on top.
        for (int i = 0; i < size * 3; i++)
        {
            int x = (int)(Noise.Rand(i, 1, 116) * size), y = (int)(Noise.Rand(i, 2, 116) * size);
            p.Blend(x, y, Hex(0x5B7040), 0.8f);
            p.Blend(x, y + 1, Hex(0x3C4F2A), 0.6f);
        }
        return p;
    }

    public static Picture Gravel(int size) => new Picture(size, size).Paint((u, v, x, y) =>
    {
        var (near, second, id) = Noise.Cells(u, v, 12, 121);
        float edge = second - near;
        float tone = (id & 0xFF) / 255f;
        if (edge < 0.12f) return Steps(Grit(x, y, 122) * 0.6f, Hex(0x141412), Hex(0x1E1D1A), Hex(0x28261F));
        float t = 0.2f + 0.6f * tone + 0.2f * (1f - near) + 0.15f * (Grit(x, y, 123) - 0.5f);
        return Steps(t, Hex(0x2E2C28), Hex(0x3B3933), Hex(0x4A4740), Hex(0x58554D), Hex(0x6A665D));
    });

    public static Picture Dirt(int size)
    {
        Color[] mud = [Hex(0x1A140E), Hex(0x231B13), Hex(0x2D2319), Hex(0x382C20), Hex(0x453628)];
        var p = new Picture(size, size).Paint((u, v, x, y) =>
        {
            float t = 0.45f + 0.4f * (Noise.Fbm(u, v, 4, 3, 131) - 0.5f) + 0.4f * (Grit(x, y, 132) - 0.5f);
            return Steps(t, mud);
        });
        for (int i = 0; i < 14; i++)
        {
            float x = Noise.Rand(i, 1, 133) * size, y = Noise.Rand(i, 2, 133) * size;
            p.Blot(x, y, 0.8f + Noise.Rand(i, 3, 133) * 1.4f, Hex(0x57504A), 0.9f, 134 + i, 0.2f);
            p.Blend((int)x, (int)y + 2, Hex(0x0F0B08), 0.6f);
        }
        return p;
    }

    public static Picture Stone(int size)
    {
        // Weathered granite for headstones, kerbs and walls: speckled grey, darker damp patches, moss and lichen.
        Color[] grey = [Hex(0x3A3B3D), Hex(0x45464A), Hex(0x515256), Hex(0x5E5F63), Hex(0x6C6D70)];
        var p = new Picture(size, size).Paint((u, v, x, y) =>
        {
            float t = 0.5f + 0.3f * (Noise.Fbm(u, v, 4, 3, 141) - 0.5f) + 0.5f * (Grit(x, y, 142) - 0.5f);
            var col = Steps(t, grey);
            float moss = Noise.Fbm(u, v, 4, 3, 143);
            if (moss > 0.62f) col = Steps(Grit(x, y, 144) * 0.7f + (moss - 0.62f), Hex(0x2A3320), Hex(0x36421F), Hex(0x44522A), Hex(0x56663A));
            else if (Noise.Value(u, v, 16, 145) > 0.8f && Grit(x, y, 146) > 0.4f) col = Hex(0x7C7D68); // pale lichen
            return col;
        });
        p.Crack(size * 0.4f, size * 0.1f, 1.4f, size / 2, 147, Hex(0x222325), 0.8f);
        return p;
    }

    public static Picture RustyMetal(int size)
    {
        // Painted steel gone to rust in blooms, with scratches through the paint (light grey-green paint, tinted).
        Color[] paint = [Hex(0x545A58), Hex(0x636A67), Hex(0x727976), Hex(0x808784)];
        Color[] rust = [Hex(0x2C140A), Hex(0x4A220F), Hex(0x6A3416), Hex(0x8A4A20), Hex(0xA0602E)];
        var p = new Picture(size, size).Paint((u, v, x, y) =>
        {
            float r = Noise.Fbm(u, v, 4, 3, 151);
            float g = Grit(x, y, 152);
            if (r > 0.66f) return Steps((r - 0.66f) * 2.5f + g * 0.5f, rust);
            if (r > 0.63f) return Steps(g, rust[1], rust[2]);
            return Steps(0.5f + 0.25f * (Noise.Value(u, v, 8, 153) - 0.5f) + 0.3f * (g - 0.5f), paint);
        });
        // Rust runs down from the blooms; scratches cut bright lines.
        for (int i = 0; i < 8; i++)
        {
            int x = (int)(Noise.Rand(i, 1, 154) * size), y0 = (int)(Noise.Rand(i, 2, 154) * size);
            int len = 6 + (int)(Noise.Rand(i, 3, 154) * size / 3);
            for (int k = 0; k < len; k++) p.Blend(x, y0 + k, rust[2], 0.5f * (1f - (float)k / len));
        }
        for (int i = 0; i < 5; i++)
        {
            float x = Noise.Rand(i, 4, 155) * size, y = Noise.Rand(i, 5, 155) * size, a = Noise.Rand(i, 6, 155) * 3f;
            p.Line(x, y, x + MathF.Cos(a) * 10f, y + MathF.Sin(a) * 10f, Hex(0x9EA29E), 0.6f);
        }
        return p;
    }

    public static Picture Corrugated(int size)
    {
        // Vertical ridges every 8 pixels (12.5 cm): lit flank, dark flank; paint, grime and rust from the foot.
        int pitch = size / 8;
        var p = new Picture(size, size).Paint((u, v, x, y) =>
        {
            float phase = (x % pitch) / (float)pitch;
            float ridge = 0.55f + 0.45f * MathF.Cos(phase * MathF.Tau);
            float t = 0.35f + 0.45f * ridge + 0.15f * (Grit(x, y, 161) - 0.5f);
            var col = new Color(t * 0.9f, t * 0.95f, t);
            float rust = Noise.Fbm(u, v, 4, 2, 162) + 0.25f * MathF.Max(0f, v - 0.6f);
            if (rust > 0.68f) col = Color.Lerp(col, Hex(0x6A3416) * (0.6f + ridge * 0.6f), 0.8f);
            return col;
        });
        for (int i = 0; i < 6; i++)
        {
            int x = (int)(Noise.Rand(i, 1, 163) * size);
            for (int k = 0; k < size / 2; k++) p.Blend(x, k + (int)(Noise.Rand(i, 2, 163) * size), Hex(0x3A2414), 0.3f * (1f - 2f * k / size));
        }
        return p;
    }

    public static Picture CarPaint(int size)
    {
        // Light paint (tinted by the car's colour) with dust settling low, swirl scratches and chips to primer.
        var p = new Picture(size, size).Paint((u, v, x, y) =>
        {
            float t = 0.86f + 0.06f * (Noise.Value(u, v, 4, 171) - 0.5f) + 0.05f * (Grit(x, y, 172) - 0.5f);
            float dust = Noise.Fbm(u, v, 4, 3, 173);
            if (dust > 0.55f) t -= (dust - 0.55f) * 0.9f;
            if (Grit(x, y, 174) > 0.992f) return Hex(0x3A3A3C); // chip
            return new Color(t, t, t);
        });
        for (int i = 0; i < 7; i++)
        {
            float x = Noise.Rand(i, 1, 175) * size, y = Noise.Rand(i, 2, 175) * size, a = Noise.Rand(i, 3, 175) * 3f;
            p.Line(x, y, x + MathF.Cos(a) * 12f, y + MathF.Sin(a) * 12f, new Color(1f, 1f, 1f), 0.35f);
        }
        p.Blot(size * 0.3f, size * 0.7f, 3f, Hex(0x5A2E14), 0.8f, 176); // rust blister
        return p;
    }

    public static Picture Hazard(int size)
    {
        // Yellow and black stripes at 45 degrees, a quarter tile wide, scuffed and chipped.
        int band = size / 4;
        return new Picture(size, size).Paint((u, v, x, y) =>
        {
            bool yellow = ((x + y) / band & 1) == 0;
            float wear = Noise.Fbm(u, v, 8, 2, 181);
            float g = Grit(x, y, 182);
            Color col = yellow ? Steps(0.5f + 0.4f * (g - 0.5f), Hex(0x9C7A12), Hex(0xC09A1C), Hex(0xD6AE2A)) : Steps(g, Hex(0x141414), Hex(0x1C1C1C), Hex(0x242424));
            if (wear > 0.64f && g > 0.3f) col = Steps(g, Hex(0x3C3D40), Hex(0x4A4B4E), Hex(0x58595C)); // worn to bare metal
            return col;
        });
    }

    public static Picture WornPaint(int size)
    {
        // Road lines and painted marks: near-white paint (tinted), worn through to the ground in streaks along the line.
        return new Picture(size, size).Paint((u, v, x, y) =>
        {
            float wear = 0.6f * Noise.Fbm(u, v, 4, 3, 191) + 0.4f * Noise.Value(u, 0.5f, 16, 193);
            float g = Grit(x, y, 192);
            if (wear > 0.66f && g > 0.4f) return Steps(g, Hex(0x1C1D20), Hex(0x26272B), Hex(0x303136));
            float t = 0.8f + 0.12f * (g - 0.5f) - 0.15f * MathF.Max(0f, wear - 0.5f);
            return new Color(t, t, t * 0.96f);
        });
    }

    /// <summary>
    /// Wear for any surface, laid over a place's props in their own colours: near white (a light grit,
    /// small chips, hairline cracks, water stains), so every face carries painted variation whatever it is.
    /// </summary>
    public static Picture Weathering(int size)
    {
        var p = new Picture(size, size).Paint((u, v, x, y) =>
        {
            float g = Grit(x, y, 211);
            float t = 0.93f + 0.1f * (g - 0.5f) + 0.08f * (Noise.Fbm(u, v, 8, 2, 212) - 0.5f);
            if (g > 0.985f) t = 0.7f; // chips
            float stain = Noise.Fbm(u, v, 4, 3, 213);
            if (stain > 0.62f) t -= (stain - 0.62f) * 0.8f;
            return new Color(t, t, t * 0.98f);
        });
        for (int i = 0; i < 5; i++)
            p.Crack(Noise.Rand(i, 1, 214) * size, Noise.Rand(i, 2, 214) * size, Noise.Rand(i, 3, 214) * 6.28f, size / 3, 215 + i, new Color(0.55f, 0.55f, 0.55f), 0.6f);
        return p;
    }

    public static Picture Steel(int size)
    {
        // Painted steel of poles and frames: a dark satin coat with fine vertical brushing, scuffs to bright
        // metal along edges and knocks, and small rust pits bleeding a little downwards.
        var p = new Picture(size, size).Paint((u, v, x, y) =>
        {
            float brush = Noise.Value(u * 8f, v, 8, 221);
            float t = 0.45f + 0.12f * (Noise.Fbm(u, v, 4, 2, 222) - 0.5f) + 0.1f * (brush - 0.5f) + 0.08f * (Grit(x, y, 223) - 0.5f);
            var col = new Color(t * 0.92f, t * 0.96f, t);
            float scuff = Noise.Fbm(u, v, 8, 2, 224);
            if (scuff > 0.7f && Grit(x, y, 225) > 0.4f) col = new Color(0.72f, 0.74f, 0.76f);
            return col;
        });
        for (int i = 0; i < 6; i++)
        {
            int x = (int)(Noise.Rand(i, 1, 226) * size), y = (int)(Noise.Rand(i, 2, 226) * size);
            p.Blot(x, y, 1.2f, Hex(0x5A2A12), 0.9f, 227 + i, 0.3f);
            for (int k = 1; k < 6; k++) p.Blend(x, y + k, Hex(0x6A3416), 0.45f * (1f - k / 6f));
        }
        return p;
    }

    public static Picture Glass(int size)
    {
        // Dark window glass: a faint sky reflection in a broad diagonal band, dirt filming its lower part,
        // a few scratches, a crack.
        var p = new Picture(size, size).Paint((u, v, x, y) =>
        {
            float band = 0.5f + 0.5f * MathF.Sin((u + v) * MathF.Tau);
            float t = 0.18f + 0.1f * band * band + 0.04f * (Noise.Fbm(u, v, 4, 2, 231) - 0.5f);
            float dirt = Noise.Fbm(u, v, 4, 3, 232);
            var col = new Color(t * 0.85f, t * 0.95f, t * 1.1f);
            if (dirt > 0.58f) col = Color.Lerp(col, Hex(0x3A3830), (dirt - 0.58f) * 1.4f);
            return col;
        });
        for (int i = 0; i < 4; i++)
        {
            float x = Noise.Rand(i, 1, 233) * size, y = Noise.Rand(i, 2, 233) * size, a = Noise.Rand(i, 3, 233) * 3f;
            p.Line(x, y, x + MathF.Cos(a) * 8f, y + MathF.Sin(a) * 8f, Hex(0x7A8894), 0.35f);
        }
        p.Crack(size * 0.7f, size * 0.25f, 2.2f, size / 3, 234, Hex(0x9AA8B4), 0.5f);
        return p;
    }

    public static Picture Rubber(int size) => new Picture(size, size).Paint((u, v, x, y) =>
    {
        // Worn tyre rubber: near black, tread blocks in rows, dust caught in the grooves.
        int row = size / 4;
        bool groove = y % row == 0 || (x + (y / row) * 3) % (size / 2) == 0;
        float g = Grit(x, y, 241);
        if (groove) return Steps(g, Hex(0x2A2824), Hex(0x34312C));
        float t = 0.14f + 0.05f * (g - 0.5f) + 0.04f * (Noise.Value(u, v, 4, 242) - 0.5f);
        return new Color(t, t, t * 1.02f);
    });

    public static Picture Bark(int size)
    {
        // Rough bark: furrows running up the trunk between ridged plates, grey-brown, lichen and moss in spots.
        Color[] tones = [Hex(0x1E1812), Hex(0x2B231A), Hex(0x3A3024), Hex(0x4A3F31), Hex(0x5C5141)];
        var p = new Picture(size, size).Paint((u, v, x, y) =>
        {
            // Stretched up the trunk: fine across it, coarse along it (whole multiples of u keep the tile seamless).
            float furrow = Noise.Value(u * 2f, v, 4, 251) * 0.7f + Noise.Value(u * 4f, v, 8, 252) * 0.3f;
            float t = 0.2f + 0.8f * furrow + 0.25f * (Grit(x, y, 253) - 0.5f);
            if (furrow < 0.33f) t = 0.05f;
            var col = Steps(t, tones);
            float moss = Noise.Fbm(u, v, 4, 2, 254);
            if (moss > 0.66f && Grit(x, y, 255) > 0.3f) col = Steps(Grit(x, y, 256), Hex(0x2E3A1E), Hex(0x3C4A26), Hex(0x55603A));
            return col;
        });
        return p;
    }

    public static Picture Leaves(int size)
    {
        // A crown's leaves: overlapping leaf shapes in several greens, lit from above, dark gaps between
        // clumps, a few leaves turning yellow-brown.
        Color[] greens = [Hex(0x0E150C), Hex(0x18231A), Hex(0x213019), Hex(0x2C3F20), Hex(0x3A5028), Hex(0x4B6232)];
        var p = new Picture(size, size, Hex(0x0A0F09));
        for (int i = 0; i < size * size / 10; i++)
        {
            float cx = Noise.Rand(i, 1, 261) * size, cy = Noise.Rand(i, 2, 261) * size;
            float a = Noise.Rand(i, 3, 261) * MathF.PI;
            float len = 2.2f + 2f * Noise.Rand(i, 4, 261);
            float tone = 0.2f + 0.75f * Noise.Rand(i, 5, 261) * (0.6f + 0.4f * Noise.Fbm(cx / size, cy / size, 4, 2, 262));
            var col = Noise.Rand(i, 6, 261) > 0.96f ? Hex(0x5A4A22) : Steps(tone, greens);
            for (int k = -(int)len; k <= (int)len; k++)
            {
                float w = 1.1f * (1f - MathF.Abs(k) / (len + 0.5f));
                for (int j = -1; j <= 1; j++)
                    if (MathF.Abs(j) <= w) p.Blend((int)(cx + MathF.Cos(a) * k - MathF.Sin(a) * j), (int)(cy + MathF.Sin(a) * k + MathF.Cos(a) * j), j < 0 ? Scale(col, 1.15f) : col, 1f);
            }
        }
        return p;
    }

    public static Picture Burlap(int size)
    {
        // Sandbag cloth: a coarse weave of light and dark threads, dirt and damp at the bottom.
        var p = new Picture(size, size).Paint((u, v, x, y) =>
        {
            bool warp = ((x + (y / 2)) & 1) == 0;
            float g = Grit(x, y, 271);
            float t = 0.55f + (warp ? 0.1f : -0.1f) + 0.15f * (g - 0.5f) + 0.1f * (Noise.Value(u, v, 4, 272) - 0.5f);
            if (x % 4 == 0 && y % 4 == 0) t -= 0.2f;
            return new Color(t * 1.05f, t * 0.95f, t * 0.72f);
        });
        p.Blot(size * 0.3f, size * 0.7f, size * 0.2f, Hex(0x3A3022), 0.45f, 273);
        return p;
    }

    public static Picture Burnt(int size)
    {
        // Burnt-out paint: charred black, blistered grey ash, bare metal gone orange with heat rust, and
        // patches where the old paint survives.
        var p = new Picture(size, size).Paint((u, v, x, y) =>
        {
            float heat = Noise.Fbm(u, v, 4, 3, 281);
            float g = Grit(x, y, 282);
            if (heat > 0.64f) return Steps(g * 0.8f + (heat - 0.64f), Hex(0x3A1C0C), Hex(0x5A2C12), Hex(0x7A4420));
            if (heat < 0.36f) return Steps(0.5f + 0.4f * (g - 0.5f), Hex(0x6A6248), Hex(0x7A7052), Hex(0x8A805E));
            float t = 0.08f + 0.1f * (g - 0.5f) + 0.12f * MathF.Max(0f, Noise.Value(u, v, 16, 283) - 0.6f);
            return new Color(t, t * 0.95f, t * 0.9f);
        });
        return p;
    }

    public static Picture ChainLink(int size)
    {
        // Wire diamonds of galvanised steel over the dark beyond: two wires crossing every quarter tile.
        int cell = size / 4;
        return new Picture(size, size).Paint((u, v, x, y) =>
        {
            int a = (x + y) % cell, b = (x - y + size) % cell;
            bool wire = a == 0 || b == 0;
            if (!wire) return Steps(Noise.Value(u, v, 4, 291), Hex(0x101214), Hex(0x16181B), Hex(0x1C1F22));
            bool rusty = Noise.Fbm(u, v, 4, 2, 292) > 0.62f;
            float t = 0.5f + 0.2f * (Grit(x, y, 293) - 0.5f);
            return rusty ? new Color(t * 0.9f, t * 0.55f, t * 0.3f) : new Color(t * 0.95f, t, t);
        });
    }

    /// <summary>The large-scale grime laid over the tiles: mid-grey (no change) with darker and lighter blotches, soft-edged.</summary>
    public static Picture Grime(int size) => new Picture(size, size).Paint((u, v, x, y) =>
    {
        float big = Noise.Fbm(u, v, 3, 4, 201);
        float streak = Noise.Value(u, 0.5f, 12, 202) * (0.6f + 0.4f * Noise.Value(u, v, 2, 204));
        float t = 0.5f + (big - 0.5f) * 0.9f - MathF.Max(0f, streak - 0.7f) * 0.6f + (Grit(x, y, 203) - 0.5f) * 0.04f;
        t = Mathx.Clamp01(t);
        return new Color(t, t, t);
    });
}
