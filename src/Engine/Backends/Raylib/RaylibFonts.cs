using Raylib_cs;

namespace LastWaypoint.Engine.Backends.Raylib;

/// <summary>
/// The game's two faces, shipped under assets/fonts, loaded once a window exists: the body font, and the
/// condensed display font of titles and big numbers (the body font stands in when it is missing). Only the
/// glyphs listed here are rasterised; any other character is drawn as a hollow box so a gap never hides.
/// </summary>
public sealed class RaylibFonts : IDisposable
{
    public const string FontFileName = "DejaVuSans-Bold.ttf";

    public const string DisplayFontFileName = "BebasNeue-Bold.otf";

    /// <summary>Atlas size in pixels: large enough that titles downscale (bilinear) rather than blur.</summary>
    public const int AtlasSize = 64;

    public const int Placeholder = 0x25A1;

    private static readonly int[] Extra =
    [
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2212, 0x221E,
        0x2190, 0x2191, 0x2192, 0x2193, 0x25A1, 0x25B6, 0x25C0, 0x2605, 0x2630, 0x2713, 0x2715, 0x2717, 0x2764, 0xFFFD,
    ];

    private readonly HashSet<int> loaded = new();
    private bool ownsFont;
    private bool ownsDisplay;
    private bool disposed;

    private RaylibFonts(Font font, bool ownsFont, string? path)
    {
        Font = font;
        Display = font;
        this.ownsFont = ownsFont;
        Path = path;
    }

    public Font Font { get; }

    /// <summary>The display face; the body font when the display font could not be loaded.</summary>
    public Font Display { get; private set; }

    public Font FontOf(TextFace face) => face == TextFace.Display ? Display : Font;

    /// <summary>The file the font came from; null when the built-in fallback font is in use.</summary>
    public string? Path { get; }

    public bool IsFallback => Path is null;

    /// <summary>
    /// A pixel of plain white in the font's own texture (or the fallback font's), where untextured quads
    /// take their colour: quads and text then share a texture and raylib draws them in one batch.
    /// </summary>
    public Rectangle WhitePixel { get; private init; }

    /// <summary>Whether the character has a glyph of its own (else the placeholder is drawn).</summary>
    public bool Has(int codepoint) => loaded.Contains(codepoint);

    /// <summary>The code points rasterised from the font file.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>(512);
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) list.Add(c);
        list.AddRange(Extra);
        return list.ToArray();
    }

    /// <summary>Needs a window (a GL context). Falls back to raylib's built-in font, with an error in the log, when the file is missing or unreadable.</summary>
    public static RaylibFonts Load(string? path = null)
    {
        path ??= FindFontFile();
        var codepoints = Codepoints();
        if (path is not null)
        {
            var font = Raylib_cs.Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
            if (Raylib_cs.Raylib.IsFontValid(font) && font.GlyphCount > 0)
            {
                font.Texture = WithWhiteBlock(font.Texture, out var white);
                Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                var fonts = new RaylibFonts(font, ownsFont: true, path) { WhitePixel = white };
                foreach (var c in codepoints) fonts.loaded.Add(c);
                fonts.LoadDisplay(System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path) ?? ".", DisplayFontFileName), codepoints);
                return fonts;
            }
            Log.Error($"Font '{path}' could not be loaded; text uses the built-in font.");
        }
        else
        {
            Log.Error($"Font file {FontFileName} not found beside the game (assets/fonts); text uses the built-in font.");
        }
        // raylib's own font carries a white corner for shapes already.
        var fallback = new RaylibFonts(Raylib_cs.Raylib.GetFontDefault(), ownsFont: false, null) { WhitePixel = Raylib_cs.Raylib.GetShapesTextureRectangle() };
        for (int c = 0x20; c <= 0x7E; c++) fallback.loaded.Add(c);
        return fallback;
    }

    // The display face's titles are drawn large, so its atlas is rasterised larger than the body's.
    private void LoadDisplay(string path, int[] codepoints)
    {
        if (!File.Exists(path))
        {
            Log.Error($"Font file {DisplayFontFileName} not found beside the game (assets/fonts); titles use the body font.");
            return;
        }
        var display = Raylib_cs.Raylib.LoadFontEx(path, AtlasSize * 3 / 2, codepoints, codepoints.Length);
        if (!Raylib_cs.Raylib.IsFontValid(display) || display.GlyphCount == 0)
        {
            Log.Error($"Font '{path}' could not be loaded; titles use the body font.");
            return;
        }
        Raylib_cs.Raylib.SetTextureFilter(display.Texture, TextureFilter.Bilinear);
        Display = display;
        ownsDisplay = true;
    }

    /// <summary>The atlas with four more rows at the bottom holding a 3×3 white block (its centre pixel is <paramref name="white"/>).</summary>
    private static Raylib_cs.Texture2D WithWhiteBlock(Raylib_cs.Texture2D atlas, out Rectangle white)
    {
        var image = Raylib_cs.Raylib.LoadImageFromTexture(atlas);
        Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var grown = Raylib_cs.Raylib.GenImageColor(image.Width, image.Height + 4, new Raylib_cs.Color(255, 255, 255, 0));
        Raylib_cs.Raylib.ImageDraw(ref grown, image, new Rectangle(0, 0, image.Width, image.Height), new Rectangle(0, 0, image.Width, image.Height), Raylib_cs.Color.White);
        Raylib_cs.Raylib.ImageDrawRectangle(ref grown, 0, image.Height + 1, 3, 3, Raylib_cs.Color.White);
        white = new Rectangle(1, image.Height + 2, 1, 1);
        var texture = Raylib_cs.Raylib.LoadTextureFromImage(grown);
        Raylib_cs.Raylib.UnloadImage(image);
        Raylib_cs.Raylib.UnloadImage(grown);
        Raylib_cs.Raylib.UnloadTexture(atlas);
        return texture;
    }

    /// <summary>assets/fonts beside the program, or in a folder above it (runs from the source tree).</summary>
    public static string? FindFontFile()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "assets", "fonts", FontFileName);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (ownsDisplay && Raylib_cs.Raylib.IsWindowReady()) Raylib_cs.Raylib.UnloadFont(Display);
        ownsDisplay = false;
        if (ownsFont && Raylib_cs.Raylib.IsWindowReady()) Raylib_cs.Raylib.UnloadFont(Font);
        ownsFont = false;
    }
}
