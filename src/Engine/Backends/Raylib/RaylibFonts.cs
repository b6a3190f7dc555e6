using System.Numerics;
using System.Text;
using Raylib_cs;

namespace LastWaypoint.Engine.Backends.Raylib;

/// <summary>
/// The game's two faces, shipped under assets/fonts, loaded once a window exists: the body font, and the
/// condensed display font of titles and big numbers (the body font stands in when it is missing). Only the
/// glyphs listed here are rasterised; any other character is drawn as a hollow box so a gap never hides.
/// </summary>
public sealed unsafe class RaylibFonts : IDisposable
{
    public const string FontFileName = "DejaVuSans-Bold.ttf";

    public const string DisplayFontFileName = "BebasNeue-Bold.otf";

    /// <summary>Atlas size in pixels: large enough that titles downscale (bilinear) rather than blur.</summary>
    public const int AtlasSize = 64;

    public const int Placeholder = 0x25A1;

    private static readonly int[] Extra =
    [
        // Dotted b, f, m, p (the layout test's pseudo-language), the low quotes of German („…“, ‚…‘).
        0x1E02, 0x1E03, 0x1E1E, 0x1E1F, 0x1E40, 0x1E41, 0x1E56, 0x1E57, 0x201A, 0x201E,
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2212, 0x221E,
        0x2190, 0x2191, 0x2192, 0x2193, 0x25A1, 0x25B6, 0x25C0, 0x2605, 0x2630, 0x2713, 0x2715, 0x2717, 0x2764, 0xFFFD,
    ];

    // The characters each face has a glyph for: asked for and found in its file (a missing one draws nothing).
    private readonly HashSet<int> loaded = new();
    private HashSet<int> displayLoaded;
    private bool ownsFont;
    private bool ownsDisplay;
    private bool glyphsOnly;
    private bool disposed;

    private RaylibFonts(Font font, bool ownsFont, string? path)
    {
        Font = font;
        Display = font;
        this.ownsFont = ownsFont;
        Path = path;
        displayLoaded = loaded;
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

    /// <summary>Whether the body face has a glyph of its own for the character (else the placeholder is drawn).</summary>
    public bool Has(int codepoint) => loaded.Contains(codepoint);

    /// <summary>Whether a face has a glyph of its own for the character.</summary>
    public bool Has(TextFace face, int codepoint) => (face == TextFace.Display ? displayLoaded : loaded).Contains(codepoint);

    // A glyph with no advance is one the file lacks: raylib gives it an empty image.
    private static unsafe void Found(Font font, HashSet<int> into)
    {
        for (int i = 0; i < font.GlyphCount; i++)
            if (font.Glyphs[i].AdvanceX > 0 || font.Glyphs[i].Image.Width > 0) into.Add(font.Glyphs[i].Value);
    }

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
                Found(font, fonts.loaded);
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

    /// <summary>
    /// The same two faces read without a window (glyph sizes only, no texture): what a headless run or a test
    /// needs to lay text out exactly as the window does. Null when the font file is not there.
    /// </summary>
    public static RaylibFonts? LoadForMeasuring(string? path = null)
    {
        path ??= FindFontFile();
        if (path is null || !File.Exists(path)) return null;
        var codepoints = Codepoints();
        var fonts = new RaylibFonts(ReadGlyphs(path, AtlasSize, codepoints), ownsFont: true, path) { glyphsOnly = true };
        Found(fonts.Font, fonts.loaded);
        var display = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path) ?? ".", DisplayFontFileName);
        if (File.Exists(display))
        {
            fonts.Display = ReadGlyphs(display, AtlasSize * 3 / 2, codepoints);
            fonts.ownsDisplay = true;
            fonts.displayLoaded = new HashSet<int>();
            Found(fonts.Display, fonts.displayLoaded);
        }
        return fonts;
    }

    // What LoadFontEx does short of the texture: the glyphs and their places in an atlas made on the CPU.
    private static Font ReadGlyphs(string path, int size, int[] codepoints)
    {
        var bytes = File.ReadAllBytes(path);
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib_cs.Raylib.LoadFontData(data, bytes.Length, size, cps, codepoints.Length, FontType.Default);
            Rectangle* recs;
            var atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, 4, 0);
            Raylib_cs.Raylib.UnloadImage(atlas);
            return new Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = 4, Glyphs = glyphs, Recs = recs };
        }
    }

    /// <summary>Size of one line of text, as the painter draws it (characters the font lacks as the placeholder box).</summary>
    public Vector2 Measure(string text, float size, bool bold, TextFace face, ref byte[] buffer)
    {
        if (text.Length == 0 || size <= 0f) return new Vector2(0f, size);
        var bytes = Encode(text, face, ref buffer);
        Vector2 m;
        fixed (byte* p = bytes) m = Raylib_cs.Raylib.MeasureTextEx(FontOf(face), (sbyte*)p, size, 0f);
        if (bold) m.X += BoldOffset(size);
        return m;
    }

    /// <summary>How far the second stroke of bold text is drawn to the right.</summary>
    public static float BoldOffset(float pixelSize) => MathF.Max(1f, pixelSize * 0.035f);

    /// <summary>
    /// Zero-terminated UTF-8 for a string, with characters the face lacks replaced by the placeholder box,
    /// in one buffer reused for every text: encoding again each frame costs less than a cache entry per
    /// distinct string (ammunition and coin counts change all fight long), and allocates nothing.
    /// </summary>
    public byte[] Encode(string text, TextFace face, ref byte[] buffer)
    {
        var has = face == TextFace.Display ? displayLoaded : loaded;
        int placeholder = has.Contains(Placeholder) ? Placeholder : '?';
        int need = text.Length * 4 + 1;
        if (buffer.Length < need) buffer = new byte[Math.Max(need, buffer.Length * 2)];
        int n = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp >= 0x20 && !has.Contains(cp)) cp = placeholder;
            n += new Rune(cp).EncodeToUtf8(buffer.AsSpan(n));
        }
        buffer[n] = 0;
        return buffer;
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
        displayLoaded = new HashSet<int>();
        Found(display, displayLoaded);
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
        if (glyphsOnly)
        {
            if (ownsDisplay) FreeGlyphs(Display);
            if (ownsFont) FreeGlyphs(Font);
            ownsDisplay = ownsFont = false;
            return;
        }
        if (ownsDisplay && Raylib_cs.Raylib.IsWindowReady()) Raylib_cs.Raylib.UnloadFont(Display);
        ownsDisplay = false;
        if (ownsFont && Raylib_cs.Raylib.IsWindowReady()) Raylib_cs.Raylib.UnloadFont(Font);
        ownsFont = false;
    }

    private static void FreeGlyphs(Font font)
    {
        Raylib_cs.Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
        Raylib_cs.Raylib.MemFree(font.Recs);
    }
}
