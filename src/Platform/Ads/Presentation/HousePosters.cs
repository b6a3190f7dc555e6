/*
 * Paints a pixel-art night scene for a house ad and hands it out as a sprite cached by its
 * HouseArt value. On a miss, Of creates a Painter, whose Paint runs the scene method matching the
 * art and then Finish, which copies the buffer into the texture. Scenes are built from shapes that
 * write through Set, which replaces a pixel, or Add, which brightens what is already there. The
 * order of calls is therefore the layering: background first, light after the surfaces it falls
 * on. Scene and Finish share one random generator, so an extra draw changes the random detail that
 * follows it.
 */
using LastWaypoint.Engine;

namespace LastWaypoint.Platform.Ads;

/// <summary>
/// The house creatives' pictures: small night scenes painted pixel by pixel in the game's look (a sky that
/// meets its fog, a moon, a skyline with lit windows, the place's own light, zombies whose eyes glow), one
/// per place and mode, sampled sharp. Painted once per run, on first use, from fixed seeds.
/// </summary>
internal static class HousePosters
{
    /// <summary>
    /// The scenes use literal coordinates laid out for this size, such as 84 for the middle column,
    /// so changing these constants crops or extends the pictures rather than scaling them.
    /// </summary>
    public const int Width = 168;
    public const int Height = 160;

    /// <summary>
    /// Entries are never removed, so each sprite and its texture stay referenced until the program
    /// ends.
    /// </summary>
    private static readonly Dictionary<HouseArt, Sprite> Made = new();

    /// <summary>
    /// Relies on the order of the enum: MapleStreet and every value above it count as posters. A
    /// new member placed there also needs a case in Paint, or only Finish runs, over an unpainted
    /// buffer.
    /// </summary>
    public static bool IsPoster(HouseArt art) => art >= HouseArt.MapleStreet;

    /// <summary>The painted picture itself (tools and tests look at it).</summary>
    public static Texture2D Picture(HouseArt art) => Of(art).Texture;

    public static Sprite Of(HouseArt art)
    {
        if (Made.TryGetValue(art, out var sprite)) return sprite;
        var painter = new Painter(art);
        painter.Paint();
        painter.Texture.Bilinear = false;
        return Made[art] = new Sprite(painter.Texture);
    }

    private sealed class Painter
    {
        private readonly HouseArt art;
        private readonly Random random;
        /// <summary>
        /// Row by row from the top left, at index y * Width + x. The picture is composed here
        /// rather than in the texture because Add, Get and Same have to read earlier pixels back.
        /// </summary>
        private readonly Color[] px = new Color[Width * Height];
        /// <summary>
        /// Scratch list for Zombie, which clears it before each use; it carries nothing from one
        /// figure to the next.
        /// </summary>
        private readonly List<(int X, int Y)> rim = new();
        public readonly Texture2D Texture;

        public Painter(HouseArt art)
        {
            this.art = art;
            // Each art gets its own repeatable sequence: the enum value 3, for example, seeds with
            // 17 + 303 = 320. Renumbering the enum therefore changes the random details of the
            // pictures.
            random = new Random(17 + (int)art * 101);
            Texture = new Texture2D(Width, Height, "house-poster-" + art.ToString().ToLowerInvariant());
        }

        public void Paint()
        {
            switch (art)
            {
                case HouseArt.MapleStreet: MapleStreet(); break;
                case HouseArt.GasStation: GasStation(); break;
                case HouseArt.Warehouse: Warehouse(); break;
                case HouseArt.Cemetery: Cemetery(); break;
                case HouseArt.Downtown: Downtown(); break;
                case HouseArt.Endless: Endless(); break;
                case HouseArt.Hard: Hard(); break;
            }
            Finish();
        }

        // ---------------- the places ----------------

        private void MapleStreet()
        {
            // The horizon of 96 is repeated in Skyline and Ground below and is fixed inside Road,
            // so all four have to move together.
            Sky(C(0x050914), C(0x1E2740), 96);
            Stars(40);
            Moon(126, 26, 9, C(0xD8DCE8));
            Skyline(96, 10, 26, C(0x0B0E16), C(0xE0A050), 0.2f);
            Ground(96, C(0x141820), C(0x0A0C10));
            Road(C(0x1C1D22), C(0xD8B040));
            for (int side = -1; side <= 1; side += 2)
            {
                // Houses with pitched roofs and warm windows either side of the road.
                for (int i = 0; i < 2; i++)
                {
                    // The house with i = 0 is the near one: 34 by 26, standing on row 114, at x =
                    // 4 on the left or 130 on the right. With i = 1 it shrinks to 24 by 18, stands
                    // on row 100 and moves in towards the road, at x = 34 or 110, which gives the
                    // depth.
                    int w = 34 - i * 10, h = 26 - i * 8, x = side < 0 ? 4 + i * 30 : Width - 4 - w - i * 30, floor = 100 + (1 - i) * 14;
                    Rect(x, floor - h, w, h, Shade(C(0x3A2E28), 0.6f + 0.2f * i));
                    Roof(x - 2, floor - h, w + 4, h / 2 + 2, C(0x201814));
                    Window(x + w / 4, floor - h + h / 3, Math.Max(3, w / 6), Math.Max(3, h / 4), C(0xF0C070));
                    Window(x + w * 2 / 3, floor - h + h / 3, Math.Max(3, w / 6), Math.Max(3, h / 4), C(0xE8B060));
                }
            }
            Lamp(40, 66, C(0xFFA040));
            Lamp(128, 66, C(0xFFA040));
            Lamp(66, 86, C(0xFFA040));
            Zombie(78, 126, 1.0f, C(0x2A3026));
            Zombie(96, 118, 0.8f, C(0x2A3026));
            Zombie(58, 134, 1.2f, C(0x242820));
        }

        private void GasStation()
        {
            Sky(C(0x06040E), C(0x1A1030), 92);
            Stars(28);
            Skyline(92, 8, 20, C(0x08060E), C(0x40E0F0), 0.15f);
            Ground(92, C(0x12101A), C(0x08070C));
            // The canopy on its pillars, a cyan strip of neon along its edge, the pumps under it.
            Rect(20, 50, 128, 12, C(0x202030));
            // The glow lights the canopy painted before it. The neon strip, pillars and pumps are
            // set afterwards and replace it, so they keep their plain colours.
            Glow(84, 62, 70, C(0x30E0F0), 0.35f);
            Rect(20, 60, 128, 3, C(0x60F4FF));
            Rect(28, 63, 6, 42, C(0x2A2A38));
            Rect(134, 63, 6, 42, C(0x2A2A38));
            for (int i = 0; i < 3; i++)
            {
                Rect(52 + i * 26, 84, 10, 20, C(0x8A2030));
                Rect(54 + i * 26, 87, 6, 4, C(0x60F4FF));
            }
            // The magenta sign on its pole.
            Rect(150, 22, 3, 78, C(0x1A1A24));
            Rect(140, 14, 24, 14, C(0x301830));
            Glow(152, 21, 28, C(0xFF40C0), 0.4f);
            Rect(142, 17, 20, 3, C(0xFF60D0));
            Rect(142, 22, 14, 3, C(0xFF60D0));
            Zombie(70, 130, 1.1f, C(0x262A24));
            Zombie(104, 124, 0.9f, C(0x262A24));
            Zombie(34, 138, 1.3f, C(0x20221E));
        }

        private void Warehouse()
        {
            Sky(C(0x05070A), C(0x1A1E24), 84);
            Skyline(84, 6, 14, C(0x0A0C10), C(0xF0F0E0), 0.05f);
            Ground(84, C(0x262A30), C(0x0E1014));
            // A long corrugated shed and a stack of containers under two floodlights.
            Rect(0, 40, 96, 48, C(0x2C3038));
            for (int x = 0; x < 96; x += 4) Rect(x, 40, 1, 48, C(0x22252C));
            Rect(10, 64, 30, 24, C(0x16181C));
            Rect(110, 58, 54, 16, C(0x5A2A20));
            Rect(116, 42, 44, 16, C(0x204A5A));
            Rect(104, 74, 60, 16, C(0x6A5A20));
            for (int x = 104; x < 164; x += 3) Rect(x, 74, 1, 16, Shade(C(0x6A5A20), 0.8f));
            // The lights come after the shed and containers because they only brighten existing
            // pixels. The hazard stripes are set later still and replace the cones' light on their
            // rows.
            Flood(70, 30, C(0xF8F8F0));
            Flood(150, 26, C(0xF8F8F0));
            // Yellow hazard stripes along the dock's edge.
            for (int x = 0; x < Width; x++)
                for (int y = 112; y < 117; y++)
                    Set(x, y, ((x + y) / 5) % 2 == 0 ? C(0xE8C020) : C(0x18181A));
            Zombie(62, 136, 1.1f, C(0x242822));
            Zombie(90, 130, 0.9f, C(0x242822));
            Zombie(120, 142, 1.3f, C(0x1E211C));
        }

        private void Cemetery()
        {
            Sky(C(0x030A10), C(0x18343A), 100);
            Stars(50);
            Moon(48, 34, 14, C(0xE0F0F0));
            // A bare tree against the moon.
            Rect(120, 30, 4, 72, C(0x06080A));
            // Branches alternate left and right, each starting 5 rows higher and reaching 3
            // columns further: the first runs from (122, 52) to (108, 36), the second from (122,
            // 47) to (139, 30).
            for (int i = 0; i < 5; i++) Line(122, 52 - i * 5, 122 + (i % 2 == 0 ? -1 : 1) * (14 + i * 3), 36 - i * 6, C(0x06080A));
            // Painted after the tree so that it covers the trunk's last two rows, 100 and 101, and
            // the trunk ends exactly at the horizon.
            Ground(100, C(0x0E1C1C), C(0x061010));
            // Headstones and crosses in rows, the near ones bigger.
            for (int row = 0; row < 3; row++)
            {
                // y is the row the stones stand on: 104, 120 and 136, with sizes 6, 10 and 14.
                // Going from back to front lets near stones cover far ones.
                int y = 104 + row * 16, size = 6 + row * 4;
                for (int i = 0; i < 6 - row; i++)
                {
                    int x = 8 + i * (30 + row * 8) + (row % 2) * 12;
                    var stone = Shade(C(0x5A6A6A), 0.5f + row * 0.15f);
                    // Picks a cross for every third stone, shifted by the row so the crosses do
                    // not line up: i = 0 and 3 in the back row, 2 in the middle one, 1 in the
                    // front one.
                    if ((i + row) % 3 == 0)
                    {
                        Rect(x + size / 2 - 1, y - size * 2, 3, size * 2, stone);
                        Rect(x, y - size * 3 / 2, size + 1, 3, stone);
                    }
                    else
                    {
                        Rect(x, y - size * 3 / 2, size, size * 3 / 2, stone);
                        Circle(x + size / 2, y - size * 3 / 2, size / 2, stone);
                    }
                }
            }
            // Mist goes over the finished stones but before the zombies, which therefore stand
            // clear of it.
            Mist(108, C(0x7AB0A8), 0.28f);
            Mist(130, C(0x7AB0A8), 0.2f);
            Zombie(86, 140, 1.2f, C(0x1C2620));
            Zombie(140, 128, 0.8f, C(0x1C2620));
        }

        private void Downtown()
        {
            Sky(C(0x0A0406), C(0x301010), 88);
            // Towers of dark glass with a few lit floors.
            for (int i = 0; i < 7; i++)
            {
                // Towers are 16 to 27 wide at a spacing of 24, so some overlap the next. The first
                // starts at x = -4 and is clipped by Set. They reach down to row 89, and Ground
                // then covers the last two rows.
                int w = 16 + random.Next(12), x = i * 24 - 4, top = 10 + random.Next(30);
                Rect(x, top, w, 90 - top, C(0x0C1016));
                for (int y = top + 4; y < 86; y += 6)
                    for (int wx = x + 2; wx < x + w - 2; wx += 4)
                        if (random.NextDouble() < 0.12) Rect(wx, y, 2, 3, C(0xD08040));
            }
            Ground(88, C(0x1A1012), C(0x0A0608));
            // The barricade: a wreck and sandbags across the street, flares and a fire on it.
            Rect(20, 96, 56, 16, C(0x3A2020));
            Rect(30, 88, 30, 10, C(0x2A1818));
            for (int i = 0; i < 9; i++) Circle(92 + i * 8, 106, 5, Shade(C(0x6A5A40), 0.6f + (i % 2) * 0.1f));
            Fire(60, 92);
            Glow(130, 96, 26, C(0xFF2020), 0.5f);
            Rect(129, 92, 3, 6, C(0xFF6060));
            Glow(14, 100, 22, C(0xFF2020), 0.4f);
            // The giant, head and shoulders over the barricade, its skull glowing.
            Zombie(104, 98, 2.6f, C(0x1A1C18));
            // Added after the giant, because the figure's own pixels would replace any light
            // painted earlier.
            Glow(104, 48, 12, C(0xFFB040), 0.6f);
            Zombie(40, 140, 1.2f, C(0x20221E));
            Zombie(150, 144, 1.3f, C(0x20221E));
        }

        private void Endless()
        {
            Sky(C(0x04060C), C(0x141A28), 80);
            Stars(30);
            Moon(28, 22, 8, C(0xD8DCE8));
            Ground(80, C(0x141820), C(0x08090C));
            // One lamp's pool of light in the middle and a crowd closing in from the dark all round.
            Glow(84, 118, 60, C(0xFFB060), 0.35f);
            Lamp(84, 62, C(0xFFB060));
            for (int row = 0; row < 4; row++)
            {
                int y = 92 + row * 18;
                // Scales run 0.5, 0.8, 1.1 and 1.4 from back to front. The back row falls under
                // the 0.7 at which Zombie starts to draw eyes, so it stays a dark crowd.
                float scale = 0.5f + row * 0.3f;
                for (int i = 0; i < 9 - row; i++)
                {
                    // Spreads the row evenly from x = 6 to 162, then shifts each figure by -4 to
                    // 4, since the upper bound of Next is exclusive. The front row has six places:
                    // 6, 37, 68, 99, 130 and 162 before the shift.
                    int x = 6 + i * (Width - 12) / Math.Max(1, 8 - row) + random.Next(-4, 5);
                    // The shift has already been drawn at this point, so skipping a figure does
                    // not disturb the random sequence for the rest. In the front row this drops
                    // the places at 68 and 99.
                    if (row >= 2 && Math.Abs(x - 84) < 24) continue; // the stand itself stays clear
                    Zombie(x, y, scale, Shade(C(0x262A24), 0.7f + row * 0.1f));
                }
            }
        }

        private void Hard()
        {
            Sky(C(0x0C0204), C(0x3A0A0A), 90);
            Skyline(90, 8, 22, C(0x100406), C(0xFF4020), 0.1f);
            Ground(90, C(0x180A0A), C(0x080304));
            // Red light behind the brute: it has to come first so that the figure covers it and
            // stands out as a dark shape.
            Glow(84, 60, 70, C(0xFF2010), 0.3f);
            // A brute filling the picture, arms wide.
            Zombie(84, 156, 3.2f, C(0x141612));
            Zombie(24, 140, 1.1f, C(0x1C1E1A));
            Zombie(146, 136, 1.0f, C(0x1C1E1A));
        }

        // ---------------- pieces ----------------

        private void Sky(Color zenith, Color horizon, int horizonY)
        {
            for (int y = 0; y < Height; y++)
            {
                // The power of 1.6 holds the zenith colour longer: halfway down, the blend is only
                // about 0.33. Rows below the horizon are clamped to the horizon colour, so Sky
                // fills the whole buffer and must be the first call of a scene.
                float t = MathF.Pow(Math.Clamp(y / (float)horizonY, 0f, 1f), 1.6f);
                var c = Color.Lerp(zenith, horizon, t);
                for (int x = 0; x < Width; x++) Set(x, y, c);
            }
        }

        /// <summary>
        /// Stars fall only in the top half, rows 0 to 79, and blend 35 to 85 percent towards white
        /// over the sky. They must follow Sky and come before whatever should hide them.
        /// </summary>
        private void Stars(int count)
        {
            for (int i = 0; i < count; i++)
            {
                int x = random.Next(Width), y = random.Next(Height / 2);
                float b = 0.35f + 0.5f * (float)random.NextDouble();
                Set(x, y, Color.Lerp(Get(x, y), Color.White, b));
            }
        }

        private void Moon(int cx, int cy, int r, Color color)
        {
            // The halo reaches four radii and is laid first; the disc then replaces its inner
            // part, so the moon's face keeps an even colour.
            Glow(cx, cy, r * 4, color, 0.25f);
            Circle(cx, cy, r, color);
            // A few darker seas on its face.
            Circle(cx - r / 3, cy - r / 4, Math.Max(1, r / 4), Shade(color, 0.85f));
            Circle(cx + r / 3, cy + r / 3, Math.Max(1, r / 5), Shade(color, 0.88f));
        }

        private void Skyline(int horizon, int low, int high, Color color, Color lights, float lit)
        {
            int x = 0;
            while (x < Width)
            {
                // Heights include both low and high, hence the + 1, and high must not be below
                // low. The last building may run past the right edge, where Set drops the excess.
                int w = 6 + random.Next(12), h = low + random.Next(high - low + 1);
                Rect(x, horizon - h, w, h, color);
                for (int y = horizon - h + 2; y < horizon - 1; y += 3)
                    for (int wx = x + 1; wx < x + w - 1; wx += 2)
                        if (random.NextDouble() < lit) Set(wx, y, lights);
                x += w;
            }
        }

        /// <summary>
        /// The far colour is used at the horizon and blends to the near one at the bottom. Every
        /// pixel from the given row down is replaced, so anything that stands on the ground has to
        /// be painted later.
        /// </summary>
        private void Ground(int from, Color near, Color far)
        {
            for (int y = from; y < Height; y++)
            {
                float t = (y - from) / (float)Math.Max(1, Height - from);
                var c = Color.Lerp(far, near, t);
                for (int x = 0; x < Width; x++) Set(x, y, c);
            }
        }

        private void Road(Color asphalt, Color line)
        {
            for (int y = 96; y < Height; y++)
            {
                float t = (y - 96) / (float)(Height - 96);
                // Half the road's width grows from 4 at the horizon to 55 on the last row, centred
                // on column 84.
                int half = (int)(4 + t * 52);
                for (int x = 84 - half; x < 84 + half; x++) Set(x, y, asphalt);
                // Six rows of line alternate with six of bare asphalt: rows 96 to 101 are painted,
                // 102 to 107 are not.
                if ((y / 6) % 2 == 0) Rect(83, y, 2, 1, line);
            }
        }

        private void Roof(int x, int y, int w, int h, Color color)
        {
            for (int i = 0; i < h; i++)
            {
                // y is the lowest row and the roof narrows upwards. With w = 38 and h = 15, the
                // bottom row is 38 wide and the top one, inset by 17 on both sides, is 4.
                int inset = i * w / (2 * Math.Max(1, h));
                Rect(x + inset, y - i, Math.Max(1, w - 2 * inset), 1, color);
            }
        }

        private void Window(int x, int y, int w, int h, Color light)
        {
            Glow(x + w / 2, y + h / 2, w * 2, light, 0.15f);
            Rect(x, y, w, h, light);
            Rect(x + w / 2, y, 1, h, Shade(light, 0.6f));
        }

        private void Lamp(int x, int y, Color light)
        {
            // The post ends on row 103 whatever y is, because the pool of light below is fixed
            // around row 105; a lamp's y has to be above that.
            Rect(x, y, 2, 100 - y + 4, C(0x14161A));
            Rect(x - 4, y, 6, 2, C(0x14161A));
            Glow(x - 3, y + 2, 16, light, 0.45f);
            Rect(x - 5, y + 2, 4, 2, Color.Lerp(light, Color.White, 0.4f));
            // Its pool on the ground.
            for (int yy = 0; yy < 10; yy++)
                for (int xx = -16; xx <= 16; xx++)
                {
                    // An ellipse 16 columns by 5 rows in radius (256 and 25 are the squares): d is
                    // 0 at its centre and 1 at the rim, where the light has faded out.
                    float d = (xx * xx) / 256f + (yy - 5) * (yy - 5) / 25f;
                    if (d < 1f) Add(x + xx, 100 + yy, light, 0.18f * (1f - d));
                }
        }

        private void Flood(int x, int y, Color light)
        {
            Rect(x - 5, y - 2, 10, 4, C(0x30343A));
            Glow(x, y, 22, light, 0.6f);
            // A cone of light down to the ground.
            for (int yy = y; yy < 120; yy++)
            {
                float t = (yy - y) / (float)(120 - y);
                // The cone widens from 3 columns either side at the lamp to about 32 near row 119.
                // Dividing by half + 1 leaves its edge faintly lit: with half = 3, the outermost
                // column still gets a quarter of the strength.
                int half = (int)(3 + t * 30);
                for (int xx = -half; xx <= half; xx++) Add(x + xx, yy, light, 0.08f * (1f - MathF.Abs(xx) / (half + 1f)));
            }
        }

        private void Fire(int x, int y)
        {
            Glow(x, y, 30, C(0xFF7020), 0.55f);
            for (int i = 0; i < 40; i++)
            {
                int fx = x + random.Next(-6, 7), fy = y - random.Next(0, 14);
                Set(fx, fy, random.NextDouble() < 0.5 ? C(0xFFC040) : C(0xFF6010));
            }
        }

        private void Mist(int y, Color color, float strength)
        {
            for (int yy = -8; yy <= 8; yy++)
                for (int x = 0; x < Width; x++)
                {
                    // The ripple moves the band's centre by up to two rows, and adding y to the
                    // phase makes bands at different heights ripple differently.
                    float wave = MathF.Sin(x * 0.08f + y) * 2f;
                    float d = MathF.Abs(yy - wave) / 8f;
                    if (d < 1f) Add(x, y + yy, color, strength * (1f - d));
                }
        }

        /// <summary>A zombie walking towards the viewer: hunched, arms reaching, eyes lit; its feet at (x, feet).</summary>
        private void Zombie(int x, int feet, float scale, Color body)
        {
            // Turns a measure of the figure, 26 units tall, into whole pixels. Halves round to the
            // even number, so 9 units at scale 0.5 give 4. Small parts can round to 0, hence the
            // Math.Max guards below.
            int s(float v) => (int)MathF.Round(v * scale);
            int height = s(26);
            int top = feet - height;
            // Legs, a torso wider at the shoulders, reaching arms, the head a little large and forward.
            Rect(x - s(4), feet - s(9), s(3) + 1, s(9), body);
            Rect(x + s(1), feet - s(9), s(3) + 1, s(9), body);
            for (int i = 0; i < s(11); i++)
            {
                // Counts up from the hips. At scale 1 half is 4 for the first six rows and 5 for
                // the other five, so the torso widens from 9 to 11 pixels.
                int half = s(3.5f) + i * s(2) / Math.Max(1, s(11));
                Rect(x - half, feet - s(9) - i, half * 2 + 1, 1, body);
            }
            Line(x - s(5), top + s(9), x - s(9), top + s(13), body);
            Line(x + s(5), top + s(9), x + s(10), top + s(12), body);
            Circle(x, top + s(3), Math.Max(1, s(3.5f)), body);
            var eye = C(0xF0E060);
            if (scale >= 0.7f)
            {
                Set(x - Math.Max(1, s(1.2f)), top + s(3), eye);
                Set(x + Math.Max(1, s(1.2f)), top + s(3), eye);
                Glow(x, top + s(3), Math.Max(2, s(3)), eye, 0.12f);
            }
            // A faint rim of cold light down its left edge, so the figure reads against the dark: the edge
            // is found first, then lit, so the lighting does not run on across the figure.
            rim.Clear();
            // The edge is a pixel of exactly the body colour whose left neighbour is not. The scan
            // goes s(10) to either side because that is the furthest an arm reaches. Where a
            // figure overlaps an earlier one of the same colour, the two merge and get no rim
            // between them.
            for (int yy = top; yy < feet; yy++)
                for (int xx = x - s(10); xx <= x + s(10); xx++)
                    if (Same(xx, yy, body) && !Same(xx - 1, yy, body)) rim.Add((xx, yy));
            foreach (var (rx, ry) in rim) Set(rx, ry, Color.Lerp(body, C(0x8090B0), 0.35f));
        }

        // ---------------- pixels ----------------

        private void Finish()
        {
            // Grain, so nothing is a flat colour, and a gentle vignette.
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    var c = px[y * Width + x];
                    // A factor between 0.96 and 1.04, applied alike to all three channels so that
                    // the grain changes brightness and not hue.
                    float n = 1f + ((float)random.NextDouble() - 0.5f) * 0.08f;
                    float dx = (x - Width / 2f) / (Width / 2f), dy = (y - Height / 2f) / (Height / 2f);
                    // The middle is left alone while the squared distance is up to 0.3. The middle
                    // of an edge, at 1, drops to about 0.755 of its brightness, and the corners to
                    // 0.65.
                    float v = 1f - 0.35f * Math.Clamp((dx * dx + dy * dy) - 0.3f, 0f, 1f);
                    c = new Color(Math.Clamp(c.R * n * v, 0f, 1f), Math.Clamp(c.G * n * v, 0f, 1f), Math.Clamp(c.B * n * v, 0f, 1f), 1f);
                    Texture.SetPixel(x, y, c);
                }
            Texture.Apply();
        }

        private static Color C(uint hex) => Color.FromHex(hex);

        private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

        /// <summary>
        /// Casting to uint turns a negative coordinate into a huge number, so a single comparison
        /// checks both ends of the range.
        /// </summary>
        private Color Get(int x, int y) => (uint)x < Width && (uint)y < Height ? px[y * Width + x] : Color.Clear;

        private bool Same(int x, int y, Color c) => (uint)x < Width && (uint)y < Height && px[y * Width + x] == c;

        /// <summary>
        /// Drops pixels outside the picture, which is what lets shapes hang over its borders
        /// without checks of their own.
        /// </summary>
        private void Set(int x, int y, Color c)
        {
            if ((uint)x < Width && (uint)y < Height) px[y * Width + x] = c;
        }

        /// <summary>
        /// Light builds up where sources overlap, and each channel stops at 1. The alpha of the
        /// added colour is ignored and the result is opaque.
        /// </summary>
        private void Add(int x, int y, Color c, float amount)
        {
            if ((uint)x >= Width || (uint)y >= Height || amount <= 0f) return;
            var o = px[y * Width + x];
            px[y * Width + x] = new Color(Math.Min(1f, o.R + c.R * amount), Math.Min(1f, o.G + c.G * amount), Math.Min(1f, o.B + c.B * amount), 1f);
        }

        /// <summary>
        /// The right and bottom ends are exclusive, and a width or height of zero or less draws
        /// nothing.
        /// </summary>
        private void Rect(int x, int y, int w, int h, Color c)
        {
            for (int yy = y; yy < y + h; yy++)
                for (int xx = x; xx < x + w; xx++) Set(xx, yy, c);
        }

        private void Circle(int cx, int cy, int r, Color c)
        {
            // The extra r / 2 rounds the outline: with r = 2 the limit becomes 5 and lets in (1,
            // 2), which a limit of 4 would leave out, with single-pixel tips. A radius of 0 still
            // draws one pixel.
            for (int y = -r; y <= r; y++)
                for (int x = -r; x <= r; x++)
                    if (x * x + y * y <= r * r + r / 2) Set(cx + x, cy + y, c);
        }

        private void Glow(int cx, int cy, int r, Color c, float strength)
        {
            for (int y = -r; y <= r; y++)
                for (int x = -r; x <= r; x++)
                {
                    float d = MathF.Sqrt(x * x + y * y) / Math.Max(1, r);
                    // Squaring the falloff keeps the light close to its source: halfway out only a
                    // quarter of the strength is left.
                    if (d < 1f) Add(cx + x, cy + y, c, strength * (1f - d) * (1f - d));
                }
        }

        private void Line(int x0, int y0, int x1, int y1, Color c)
        {
            // Stepping along the longer axis leaves no gaps. Equal end points give zero steps and
            // one point, which is why t guards against the division. The second Set below makes
            // the line two pixels wide.
            int steps = Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0));
            for (int i = 0; i <= steps; i++)
            {
                float t = steps == 0 ? 0f : i / (float)steps;
                int x = (int)MathF.Round(x0 + (x1 - x0) * t), y = (int)MathF.Round(y0 + (y1 - y0) * t);
                Set(x, y, c);
                Set(x + 1, y, c);
            }
        }
    }
}
