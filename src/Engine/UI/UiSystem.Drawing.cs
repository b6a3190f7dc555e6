/*
 * Turns the canvases into painter calls by laying out a fresh tree and walking its nodes by index,
 * parents before their children. The walk keeps a stack with one entry for each selectable whose
 * subtree it is in, carrying fade and press scale down and holding back the focus ring until that
 * subtree is finished. Images and texts work out their shapes in element units with y up; ToScreen
 * turns these into window pixels with y down. That flip reads screenHeight, so DrawWith must set
 * it before anything is drawn.
 */
using System.Numerics;

namespace LastWaypoint.Engine;

public sealed partial class UiSystem
{
    private int screenHeight;

    /// <summary>Draws every canvas, bottom first, through <see cref="Painter"/>; nothing without one.</summary>
    public void DrawOverlay()
    {
        var painter = Painter;
        if (painter is null) return;
        DrawWith(painter);
    }

    /// <summary>Draws through a given painter (tests, screenshots).</summary>
    public void DrawWith(IUiPainter painter)
    {
        // Laid out again: what the frame's updates moved since the layout of its start shows where it is now.
        CollectRoots(drawRoots);
        LayOut(drawRoots, drawTree);
        // Read after the layout and just before the walk, so the y flip uses the same height that
        // Begin is given.
        screenHeight = Screen.Height;
        painter.Begin(Screen.Width, Screen.Height);
        Draw(painter, drawTree);
        painter.End();
    }

    /// <summary>
    /// What a subtree's drawing inherits from an element above it: a disabled element's faded content, and a
    /// pressed one's scale about its centre (as a change of the layout's screen matrix, identity otherwise).
    /// </summary>
    private struct Inherited
    {
        /// <summary>
        /// Index of the first node after the subtree; the entry is popped once the walk reaches it.
        /// </summary>
        public int End;
        public float Alpha;
        /// <summary>
        /// Goes on the right of a node's world matrix, so it acts on coordinates already in screen
        /// units.
        /// </summary>
        public Matrix3x2 Press;
        public bool Pressed;
        public Selectable? Ring;
        /// <summary>
        /// World matrix as it was when the element was drawn, press scale included, so the late
        /// ring lines up with it.
        /// </summary>
        public Matrix3x2 RingWorld;
        public Vector2 RingMin, RingSize;
    }

    /// <summary>
    /// Kept between draws and doubled when full; slot 0 is the base entry and is never popped.
    /// </summary>
    private Inherited[] inherited = new Inherited[16];

    /// <summary>The drawing pass: each element's graphics in tree order, a focus ring after its subtree.</summary>
    private void Draw(IUiPainter painter, UiTree tree)
    {
        int depth = 0;
        // With End at int.MaxValue the pop loop stops here, so the stack needs no empty check.
        inherited[0] = new Inherited { End = int.MaxValue, Alpha = 1f, Press = Matrix3x2.Identity };
        for (int i = 0; i < tree.Count; i++)
        {
            while (i >= inherited[depth].End) EndSubtree(painter, ref depth);
            ref readonly var node = ref tree.Nodes[i];
            ref readonly var above = ref inherited[depth];
            // Row vectors: the layout matrix applies first, then the press change from above.
            var world = above.Pressed ? node.World * above.Press : node.World;
            float alpha = node.Alpha * above.Alpha;
            var s = node.Selectable;
            if (s is not null)
            {
                // Copies, because ApplyState changes them for this subtree while the entry above
                // must stay as it is for later siblings.
                var press = above.Press;
                bool pressed = above.Pressed;
                float fade = above.Alpha;
                ApplyState(s, node, ref world, ref alpha, ref fade, ref press, ref pressed);
                bool ring = focusVisible && ReferenceEquals(s, focused) && !Input.CursorLocked;
                if (depth + 1 == inherited.Length) Array.Resize(ref inherited, inherited.Length * 2);
                // A selectable without children is pushed too; it is popped before the next node,
                // or after the loop if it is the last one.
                inherited[++depth] = new Inherited
                {
                    End = node.End, Alpha = fade, Press = press, Pressed = pressed,
                    Ring = ring ? s : null, RingWorld = world, RingMin = node.Min, RingSize = node.Size,
                };
            }
            // Image before text, so a caption on the same element lies over its background.
            if (node.Image is not null && node.Image.Enabled) DrawImage(painter, node.Image, world, node.Min, node.Size, alpha);
            if (node.Text is not null && node.Text.Enabled) DrawText(painter, node.Text, world, node.Min, node.Size, alpha);
        }
        while (depth > 0) EndSubtree(painter, ref depth);
    }

    /// <summary>
    /// When nested subtrees end at the same index the inner one is popped first, so an outer ring
    /// is drawn over an inner one.
    /// </summary>
    private void EndSubtree(IUiPainter painter, ref int depth)
    {
        ref readonly var done = ref inherited[depth--];
        if (done.Ring is not null) DrawFocusRing(painter, done.RingWorld, done.RingMin, done.RingSize);
    }

    /// <summary>
    /// A selectable's look for its state: the tint of its target graphic, the fade of a disabled one's
    /// content, the scale of a pressed one (for itself and, through <paramref name="press"/>, its subtree).
    /// </summary>
    private static void ApplyState(Selectable s, in UiNode node, ref Matrix3x2 world, ref float alpha, ref float fade,
        ref Matrix3x2 press, ref bool pressed)
    {
        var state = SelectableState.Disabled;
        // A forced state wins over every other check; otherwise pressed beats hover, and shown
        // focus looks like hover.
        if (s.ForcedState is SelectableState forced) state = forced;
        else if (s.Interactable && s.Enabled && node.GroupsInteractable)
            state = s.pressCount > 0 ? SelectableState.Pressed : s.hovered || s.focusShown ? SelectableState.Hover : SelectableState.Normal;
        var look = s.Look;
        var target = s.TargetGraphic;
        // The tint is stored on the graphic and read when that is drawn, so a target below the
        // selectable, such as a slider's knob, gets it in the same pass.
        if (target != null) target.stateTint = look.TintFor(state);
        if (state == SelectableState.Disabled)
        {
            // alpha fades the element itself and fade its subtree. Nested disabled elements
            // multiply: 0.5 inside 0.5 gives 0.25.
            alpha *= look.DisabledContentAlpha;
            fade *= look.DisabledContentAlpha;
        }
        else if (state == SelectableState.Pressed && look.PressedScale != 1f)
        {
            var c = node.Min + node.Size * 0.5f;
            // Scales about the centre: at 0.95, an element from 0 to 100 has its centre at 50 and
            // is drawn from 2.5 to 97.5.
            var scale = Matrix3x2.CreateTranslation(-c) * Matrix3x2.CreateScale(look.PressedScale) * Matrix3x2.CreateTranslation(c);
            // The subtree's screen matrices change as its own does: by the layout matrix's inverse, the scale, the layout matrix.
            if (Matrix3x2.Invert(node.World, out var inverse)) press = inverse * scale * node.World * press;
            // If the layout matrix has no inverse, press still holds the value from above, so
            // multiplying by it stays valid.
            pressed = true;
            world = scale * world;
        }
    }

    private Vector2 ToScreen(in Matrix3x2 world, float x, float y)
    {
        // With a screen height of 720, a point at y 700 comes out at 20.
        var p = Vector2.Transform(new Vector2(x, y), world);
        return new Vector2(p.X, screenHeight - p.Y);
    }

    /// <summary>
    /// y1 is the upper edge here, so it supplies the top corners.
    /// </summary>
    private UiQuad Quad(in Matrix3x2 world, float x0, float y0, float x1, float y1)
        => new(ToScreen(world, x0, y1), ToScreen(world, x1, y1), ToScreen(world, x1, y0), ToScreen(world, x0, y0));

    private void DrawImage(IUiPainter painter, Image image, in Matrix3x2 world, Vector2 min, Vector2 size, float alpha)
    {
        var color = image.Color * image.stateTint;
        color = color with { A = color.A * alpha };
        float x0 = min.X, y0 = min.Y, x1 = min.X + size.X, y1 = min.Y + size.Y;

        // Guards only the fill: an image with a clear colour or a fill of 0 can still show its
        // outline.
        if (color.A > 0f && image.FillAmount > 0f && size.X > 0f && size.Y > 0f)
        {
            var sprite = image.Sprite;
            float u0 = 0f, v0 = 0f, u1 = 1f, v1 = 1f;
            if (sprite is not null)
            {
                var tex = sprite.Texture;
                var r = sprite.PixelRect;
                // The sprite's pixels as fractions of its texture: columns 64 to 128 of 256 give u
                // from 0.25 to 0.5.
                u0 = r.X / tex.Width; u1 = r.XMax / tex.Width;
                v0 = r.Y / tex.Height; v1 = r.YMax / tex.Height;
                // Must come before the fill cut, so that a partial fill cuts the fitted picture
                // and not the whole element.
                if (image.PreserveAspect) FitAspect(sprite.Aspect, ref x0, ref y0, ref x1, ref y1);
            }
            float fill = image.FillAmount;
            if (fill < 1f)
            {
                // Position and u are cut by the same share, so the picture is cropped, not
                // squeezed. At a fill of 0.25, x from 0 to 200 becomes 0 to 50, or 150 to 200 from
                // the right.
                if (image.FillFromRight)
                {
                    x0 = x1 - (x1 - x0) * fill;
                    u0 = u1 - (u1 - u0) * fill;
                }
                else
                {
                    x1 = x0 + (x1 - x0) * fill;
                    u1 = u0 + (u1 - u0) * fill;
                }
            }
            var quad = Quad(world, x0, y0, x1, y1);
            if (sprite is not null) painter.DrawTexturedQuad(quad, sprite.Texture, new Vector2(u0, v0), new Vector2(u1, v1), color);
            else painter.FillQuad(quad, color);
        }

        float w = image.OutlineWidth;
        var oc = image.OutlineColor * image.stateTint;
        oc = oc with { A = oc.A * alpha };
        // The element must be larger than two borders each way, or the side strips would have no
        // height and opposite strips would meet.
        if (w > 0f && oc.A > 0f && size.X > 2f * w && size.Y > 2f * w)
        {
            // Back to the full element, since the aspect fit and the fill may have moved the
            // corners.
            x0 = min.X; y0 = min.Y; x1 = min.X + size.X; y1 = min.Y + size.Y;
            painter.FillQuad(Quad(world, x0, y1 - w, x1, y1), oc);
            painter.FillQuad(Quad(world, x0, y0, x1, y0 + w), oc);
            // The side strips stop short of the top and bottom ones, so a translucent border is
            // not blended twice at the corners.
            painter.FillQuad(Quad(world, x0, y0 + w, x0 + w, y1 - w), oc);
            painter.FillQuad(Quad(world, x1 - w, y0 + w, x1, y1 - w), oc);
        }
    }

    private static void FitAspect(float aspect, ref float x0, ref float y0, ref float x1, ref float y1)
    {
        float w = x1 - x0, h = y1 - y0;
        if (w <= 0f || h <= 0f || aspect <= 0f) return;
        // Too wide a box is narrowed, otherwise it is made lower, and the rest is split evenly:
        // aspect 1 in 200 by 100 gives x from 50 to 150.
        if (w / h > aspect)
        {
            float nw = h * aspect;
            x0 += (w - nw) * 0.5f;
            x1 = x0 + nw;
        }
        else
        {
            float nh = w / aspect;
            y0 += (h - nh) * 0.5f;
            y1 = y0 + nh;
        }
    }

    private void DrawText(IUiPainter painter, Text text, in Matrix3x2 world, Vector2 min, Vector2 size, float alpha)
    {
        var color = text.Color * text.stateTint;
        color = color with { A = color.A * alpha };
        if (color.A <= 0f || text.Value.Length == 0 || text.FontSize <= 0f) return;

        // Keep this ahead of the reads of lines, drawnSize and lineWidths below, which must match
        // the element's present size.
        text.EnsureLines(painter, size.X, size.Y);
        var lines = text.lines;
        int n = lines.Length;
        if (n == 0) return;

        float fs = text.drawnSize;
        float lineH = fs * text.LineSpacing;
        // The last line adds no spacing: three lines at size 30 and spacing 1.2 take 30 + 2 * 36 =
        // 102.
        float blockH = fs + (n - 1) * lineH;
        // Upper edge of the first line, y up. In a box from 0 to 200, a centred block of 102
        // starts at 151 and ends at 49; one taller than the box sticks out equally at both ends.
        float top = text.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => min.Y + size.Y,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => min.Y + blockH,
            _ => min.Y + size.Y * 0.5f + blockH * 0.5f,
        };
        int column = text.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 2,
            _ => 1,
        };

        // Uniform scale and the turn of the element, as they appear on the screen.
        float scale = MathF.Sqrt(MathF.Abs(world.M11 * world.M22 - world.M12 * world.M21));
        // Negated because y points down on the screen: a quarter turn counterclockwise gives -90
        // degrees.
        float rotation = -MathF.Atan2(world.M12, world.M11) * (180f / MathF.PI);
        float px = fs * scale;
        if (px < 1f) return;
        if (fits is not null) NoteFit(text, world, min, size, top, column, blockH);

        var shadow = text.ShadowColor;
        // Shadow and outline take on the text's own alpha, so they fade together with it.
        shadow = shadow with { A = shadow.A * color.A };
        var outline = text.OutlineColor;
        outline = outline with { A = outline.A * color.A };
        float ow = text.OutlineWidth;
        var so = text.ShadowOffset;

        for (int i = 0; i < n; i++)
        {
            var line = lines[i];
            // An empty line draws nothing, but i still advances, so it keeps its height.
            if (line.Length == 0) continue;
            float w = text.lineWidths[i];
            float x = column == 0 ? min.X : column == 2 ? min.X + size.X - w : min.X + (size.X - w) * 0.5f;
            float y = top - i * lineH;
            if (text.Shadow && shadow.A > 0f)
                painter.DrawText(line, ToScreen(world, x + so.X, y + so.Y), px, rotation, shadow, text.Bold, text.Face);
            if (ow > 0f && outline.A > 0f)
            {
                // Eight shifted copies under the text form the outline; the count must match
                // OutlineDirections.
                for (int k = 0; k < 8; k++)
                {
                    var d = OutlineDirections[k] * ow;
                    painter.DrawText(line, ToScreen(world, x + d.X, y + d.Y), px, rotation, outline, text.Bold, text.Face);
                }
            }
            painter.DrawText(line, ToScreen(world, x, y), px, rotation, color, text.Bold, text.Face);
        }
    }

    /// <summary>
    /// The diagonals use 0.7071, about 1/√2, so all eight copies lie equally far from the text.
    /// </summary>
    private static readonly Vector2[] OutlineDirections =
    [
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];
}
