/*
 * Turns interface calls into vertices in raylib's shared batch, between Begin, which sets the 2D
 * drawing state, and End, which flushes it. The constructor makes a white pixel of the font
 * texture raylib's shapes texture; Begin reads it back each frame into the fields that FillQuad
 * draws with, so Begin has to come first. Images pass through Upload, which keeps one GPU copy per
 * engine texture and refreshes it when the version changes. Text drawing and measuring share one
 * encode buffer, so encoded bytes hold only until the next such call.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace LastWaypoint.Engine.Backends.Raylib;

/// <summary>
/// Draws the interface with raylib's immediate-mode batch: quads through rlgl (so rotated and
/// scaled elements need no special path), text with the shipped font. Needs a window. Text is encoded
/// to UTF-8 into one reused buffer and images are uploaded once per texture version, so a frame
/// allocates nothing.
/// </summary>
public sealed unsafe class RaylibUiPainter : IUiPainter, IDisposable
{
    private readonly RaylibFonts fonts;
    /// <summary>
    /// Keyed by reference, so two images with equal pixels still get an upload each. Entries stay
    /// until Dispose.
    /// </summary>
    private readonly Dictionary<Texture2D, Uploaded> textures = new(ReferenceEqualityComparer.Instance);
    private byte[] encodeBuffer = new byte[1024];
    private Raylib_cs.Texture2D shapes;
    private Vector2 shapesUv;
    /// <summary>
    /// Texture of the last counted draw; 0 at the start of a frame, so the first draw counts as a
    /// change.
    /// </summary>
    private uint batchTexture;
    private bool disposed;

    private sealed class Uploaded
    {
        public Raylib_cs.Texture2D Texture;
        public int Version;
        /// <summary>
        /// The filter last set on the GPU copy, kept so that the filter call is made only when the
        /// wish differs.
        /// </summary>
        public bool Bilinear;
    }

    public RaylibUiPainter(string? fontPath = null)
    {
        fonts = RaylibFonts.Load(fontPath);
        // Untextured quads sample the font's white pixel, so panels, bars and text go out in one draw.
        RL.SetShapesTexture(fonts.Font.Texture, fonts.WhitePixel);
    }

    public RaylibFonts Fonts => fonts;

    /// <summary>Draws raylib's batch made for the interface in the last frame: one per change of texture.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Two for each quad. Text counts one quad per UTF-16 unit, twice when bold, whether or not the
    /// unit yields a visible glyph.
    /// </summary>
    public int Triangles { get; private set; }

    public void Begin(int screenWidth, int screenHeight)
    {
        // The 3D pass may leave culling on; mirrored elements must still show.
        Rlgl.DrawRenderBatchActive();
        // The batch is flushed before this because pending vertices are drawn with the state in
        // force at the flush, and 3D leftovers still need their own.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        DrawCalls = Triangles = 0;
        batchTexture = 0;
        shapes = RL.GetShapesTexture();
        var r = RL.GetShapesTextureRectangle();
        // The middle of the rectangle, as a fraction of the texture, keeps filtering away from
        // neighbouring glyphs: a 2 × 2 rectangle at (10, 20) in a 256 × 256 texture gives (11/256,
        // 21/256). A width of 0 would divide by zero.
        shapesUv = shapes.Width > 0
            ? new Vector2((r.X + r.Width * 0.5f) / shapes.Width, (r.Y + r.Height * 0.5f) / shapes.Height)
            : Vector2.Zero;
    }

    public void End()
    {
        // Flushed while culling is still off, or mirrored quads waiting in the batch would vanish.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void FillQuad(in UiQuad quad, Engine.Color color)
    {
        var c = ToRaylib(color);
        if (c.A == 0) return;
        // Makes room for all four corners before the quad starts, flushing a full batch if need
        // be.
        Rlgl.CheckRenderBatchLimit(4);
        Count(shapes.Id, 1);
        Rlgl.SetTexture(shapes.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Vertex(quad.TopLeft, shapesUv.X, shapesUv.Y);
        Vertex(quad.BottomLeft, shapesUv.X, shapesUv.Y);
        Vertex(quad.BottomRight, shapesUv.X, shapesUv.Y);
        Vertex(quad.TopRight, shapesUv.X, shapesUv.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawTexturedQuad(in UiQuad quad, Engine.Texture2D texture, Vector2 uvMin, Vector2 uvMax, Engine.Color tint)
    {
        var c = ToRaylib(tint);
        if (c.A == 0) return;
        var tex = Upload(texture);
        // A failed upload draws nothing; the next call tries it again, since Upload reloads while
        // the id is 0.
        if (tex.Id == 0) return;
        Rlgl.CheckRenderBatchLimit(4);
        Count(tex.Id, 1);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Vertex(quad.TopLeft, uvMin.X, uvMin.Y);
        Vertex(quad.BottomLeft, uvMin.X, uvMax.Y);
        Vertex(quad.BottomRight, uvMax.X, uvMax.Y);
        Vertex(quad.TopRight, uvMax.X, uvMin.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawText(string text, Vector2 topLeft, float pixelSize, float rotationDegrees, Engine.Color color, bool bold, TextFace face = TextFace.Body)
    {
        var c = ToRaylib(color);
        if (c.A == 0 || text.Length == 0) return;
        var bytes = Utf8(text, face);
        var font = fonts.FontOf(face);
        Count(font.Texture.Id, (bold ? 2 : 1) * text.Length);
        // Raylib reads from the pointer to a zero byte, and the array must not move meanwhile.
        fixed (byte* p = bytes)
        {
            var s = (sbyte*)p;
            if (MathF.Abs(rotationDegrees) < 0.01f)
            {
                // Whole pixels keep small text crisp.
                var at = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
                RL.DrawTextEx(font, s, at, pixelSize, 0f, c);
                // Bold is the same text drawn again, shifted slightly to the right.
                if (bold) RL.DrawTextEx(font, s, at + new Vector2(BoldOffset(pixelSize), 0f), pixelSize, 0f, c);
            }
            else
            {
                RL.DrawTextPro(font, s, topLeft, Vector2.Zero, rotationDegrees, pixelSize, 0f, c);
                if (bold)
                {
                    float a = rotationDegrees * MathF.PI / 180f;
                    // The shift follows the turned baseline: at 90 degrees it is (0, offset),
                    // straight down the screen.
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * BoldOffset(pixelSize);
                    RL.DrawTextPro(font, s, topLeft + d, Vector2.Zero, rotationDegrees, pixelSize, 0f, c);
                }
            }
        }
    }

    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float pixelSize, Engine.Color color)
    {
        var c = ToRaylib(color);
        if (c.A == 0 || text.Length == 0) return;
        // One byte per character plus the closing zero, at most 256 on the stack: a text of 300
        // characters shows its first 255.
        Span<byte> bytes = stackalloc byte[Math.Min(text.Length, 255) + 1];
        int n = bytes.Length - 1;
        for (int i = 0; i < n; i++)
        {
            char ch = text[i];
            // Printable ASCII only, so that one character stays one byte; 'é' becomes '?', and a
            // surrogate pair becomes two.
            bytes[i] = ch >= 0x20 && ch < 0x7F ? (byte)ch : (byte)'?';
        }
        bytes[n] = 0;
        Count(fonts.Font.Texture.Id, n);
        fixed (byte* p = bytes)
            RL.DrawTextEx(fonts.Font, (sbyte*)p, new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)), pixelSize, 0f, c);
    }

    public Vector2 MeasureText(string text, float size, bool bold, TextFace face = TextFace.Body) => fonts.Measure(text, size, bold, face, ref encodeBuffer);

    /// <summary>Raylib's batch starts a new draw whenever the texture changes.</summary>
    private void Count(uint texture, int quads)
    {
        // Textures A, A, B, A count as three draws. Flushes forced by a full batch are not
        // counted.
        if (texture != batchTexture)
        {
            DrawCalls++;
            batchTexture = texture;
        }
        Triangles += quads * 2;
    }

    private static float BoldOffset(float pixelSize) => RaylibFonts.BoldOffset(pixelSize);

    private static void Vertex(Vector2 p, float u, float v)
    {
        // Rlgl stores the current texture coordinate with each vertex, so it has to be set first.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static RColor ToRaylib(Engine.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    private byte[] Utf8(string text, TextFace face) => fonts.Encode(text, face, ref encodeBuffer);

    private Raylib_cs.Texture2D Upload(Engine.Texture2D texture)
    {
        if (!textures.TryGetValue(texture, out var up))
        {
            up = new Uploaded { Version = int.MinValue };
            textures[texture] = up;
        }
        if (up.Texture.Id == 0 || up.Version != texture.Version)
        {
            fixed (byte* p = texture.Pixels)
            {
                // Pixels can be replaced in place only at the same size; otherwise the old texture
                // is freed and a new one made.
                if (up.Texture.Id == 0 || up.Texture.Width != texture.Width || up.Texture.Height != texture.Height)
                {
                    if (up.Texture.Id != 0) RL.UnloadTexture(up.Texture);
                    uint id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                    up.Texture = new Raylib_cs.Texture2D
                    {
                        Id = id,
                        Width = texture.Width,
                        Height = texture.Height,
                        Mipmaps = 1,
                        Format = PixelFormat.UncompressedR8G8B8A8,
                    };
                    // Recorded as the opposite of what is wanted, so the check below sets the
                    // filter on every new texture.
                    up.Bilinear = !texture.Bilinear;
                }
                else
                {
                    RL.UpdateTexture(up.Texture, p);
                }
            }
            up.Version = texture.Version;
        }
        // Outside the version check, so a changed filter takes effect without uploading the pixels
        // again.
        if (up.Bilinear != texture.Bilinear && up.Texture.Id != 0)
        {
            RL.SetTextureFilter(up.Texture, texture.Bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
            up.Bilinear = texture.Bilinear;
        }
        return up.Texture;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Unloading needs the GL context, which is gone once the window has closed.
        if (RL.IsWindowReady())
            foreach (var up in textures.Values)
                if (up.Texture.Id != 0) RL.UnloadTexture(up.Texture);
        textures.Clear();
        // Shapes go back to raylib's default texture before the fonts are disposed, so later shape
        // drawing does not sample the font's.
        if (RL.IsWindowReady())
            RL.SetShapesTexture(new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, new Rectangle(0, 0, 1, 1));
        fonts.Dispose();
    }
}
