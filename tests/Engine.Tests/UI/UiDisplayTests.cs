/*
 * Draws a small set of widgets through the raylib painter in a real window and judges the result
 * by the pixels read back. The widgets are built and laid out on a headless host first, and only
 * then is the window opened and the painter created. Eight frames are drawn to check that drawing
 * allocates nothing, then one more is captured as an image. The rectangles that the layout
 * computed tell where in that image to look for a widget.
 */
using System.Numerics;
using LastWaypoint.Engine.Backends.Raylib;
using LastWaypoint.Engine.Tests.UI.Support;
using LastWaypoint.Testing;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LastWaypoint.Engine.Tests.UI;

/// <summary>The interface drawn for real through raylib in a window, read back from the screen.</summary>
public sealed class UiDisplayTests
{
    [DisplayFact]
    public void Raylib_painter_draws_widgets_where_the_layout_puts_them()
    {
        using var host = new HeadlessHost();
        var canvas = UiTestKit.Canvas();
        canvas.Navigable = false; // the widgets' own looks, without the keyboard focus's
        var background = new GameObject("bg", canvas.Transform).AddComponent<Image>();
        background.Color = Color.Black;
        background.RectTransform.Stretch();

        var normal = UiSkin.Button(canvas.Transform, "Play");
        normal.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-300f, 150f), new Vector2(300f, 80f));
        var disabled = UiSkin.Button(canvas.Transform, "Locked");
        disabled.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(300f, 150f), new Vector2(300f, 80f));
        disabled.Interactable = false;

        var bar = UiSkin.HealthBar(canvas.Transform);
        bar.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(400f, 40f));
        bar.Value = 0.5f;

        var faded = new GameObject("faded", canvas.Transform).AddComponent<Image>();
        faded.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -120f), new Vector2(120f, 60f));
        // Half opacity over the black background should leave about half of 255, near 128, which
        // the grey check below allows 10 either way.
        faded.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;

        var shownLater = UiSkin.Title(canvas.Transform, "");
        shownLater.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 220f), new Vector2(600f, 80f));
        var label = UiSkin.Title(canvas.Transform, "Widgets ✓ 漢");
        label.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(600f, 80f));
        // Layout has to be finished before drawing, since the checks read ScreenRect from the
        // widgets.
        host.Step(2);

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // The window takes the size the layout worked with, so a ScreenRect position can be used
        // as a pixel position in the screenshot.
        RL.InitWindow(Screen.Width, Screen.Height, "ui display test");
        try
        {
            // The painter needs the window's graphics context, so it is created after InitWindow.
            // Its using ends with the try block, which disposes it before the finally block closes
            // the window.
            using var painter = new RaylibUiPainter();
            Assert.False(painter.Fonts.IsFallback);
            // A real font's exact width isn't fixed here, so only a plausible range for seven
            // characters at size 30 is asked for.
            Assert.InRange(painter.MeasureText("Widgets", 30f, false).X, 60f, 200f);

            var ui = UiSystem.Of(host.Runtime);
            // Frames through the real painter allocate nothing, a counter shown anew each frame included
            // (its texts are made ahead, as the fight's counters are), and a label empty until a fight
            // shows it, now and then.
            var counts = new string[8];
            for (int i = 0; i < counts.Length; i++) counts[i] = (120 - i).ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Other tests' casts can grow the runtime's process-wide cast table on this thread mid-measure.
            CastCache.Fill();
            long allocated = 0;
            for (int frame = 0; frame < 8; frame++)
            {
                label.Value = counts[frame];
                // Frames 2 and 5 show the word and the others show nothing, so both of its
                // appearances fall among the measured frames.
                shownLater.Value = frame % 3 == 2 ? "RELOADING" : "";
                // Read after the two values are set, so the cost of setting them isn't counted,
                // only that of drawing.
                long before = GC.GetAllocatedBytesForCurrentThread();
                RL.BeginDrawing();
                RL.ClearBackground(new Raylib_cs.Color(255, 0, 255, 255));
                ui.DrawWith(painter);
                RL.EndDrawing();
                // Frames 0 and 1 are left out as a warm-up for caches and first-time compilation.
                // Frames 2 to 7 are added up and must come to exactly zero.
                if (frame >= 2) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            Assert.Equal(0, allocated);
            label.Value = "Widgets ✓ 漢";

            RL.BeginDrawing();
            // Magenta appears in none of the widgets' expected colours, so an uncovered spot would
            // show up by its full red.
            RL.ClearBackground(new Raylib_cs.Color(255, 0, 255, 255));
            ui.DrawWith(painter);
            // Raylib collects draw calls in a batch. It has to be flushed before the screen is
            // read, and the read has to come before EndDrawing swaps the buffers.
            Rlgl.DrawRenderBatchActive();
            var shot = RL.LoadImageFromScreen();
            RL.EndDrawing();
            try
            {
                // The picture is saved before the pixel checks, so it is there to look at when one
                // of them fails.
                var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
                Directory.CreateDirectory(dir);
                RL.ExportImage(shot, Path.Combine(dir, "ui-widgets.png"));

                // Screen points are y up; the image's rows run down.
                Raylib_cs.Color At(Vector2 p) => RL.GetImageColor(shot, (int)p.X, shot.Height - 1 - (int)p.Y);
                static int Sum(Raylib_cs.Color c) => c.R + c.G + c.B;

                var nr = normal.RectTransform.ScreenRect;
                // Twelve pixels in from the left edge lies on the button's fill, clear of the
                // centred caption.
                var inside = new Vector2(nr.X + 12f, nr.Center.Y);
                var accent = UiSkin.Accent.ToBytes();
                var n = At(inside);
                Assert.InRange(n.R, accent.R - 12, accent.R + 12);
                Assert.InRange(n.G, accent.G - 12, accent.G + 12);
                Assert.InRange(n.B, accent.B - 12, accent.B + 12);
                var dr = disabled.RectTransform.ScreenRect;
                Assert.True(Sum(At(new Vector2(dr.X + 12f, dr.Center.Y))) < Sum(n) * 0.6f, "a locked button is visibly darker");

                // The track is the parent of the fill. With a value of 0.5, the points at a
                // quarter and three quarters of its width fall well inside the filled and the
                // empty half.
                var track = bar.FillRect!.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
                var red = At(new Vector2(track.X + track.Width * 0.25f, track.Center.Y));
                Assert.True(red.R > 180 && red.G < 90, $"the filled half is red, got {red.R},{red.G},{red.B}");
                Assert.True(Sum(At(new Vector2(track.X + track.Width * 0.75f, track.Center.Y))) < 60, "the empty half is dark");

                var grey = At(faded.RectTransform.ScreenCenter);
                Assert.InRange(grey.R, 118, 138);

                var lr = label.RectTransform.ScreenRect;
                int bright = 0;
                // Every second pixel is sampled in both directions, so 200 bright samples stand
                // for roughly 800 pixels. A sum above 600 out of 765 accepts near-white only,
                // which leaves out the background and most of the blended glyph edges.
                for (int y = (int)lr.Y; y < (int)lr.YMax; y += 2)
                    for (int x = (int)lr.X; x < (int)lr.XMax; x += 2)
                        if (Sum(At(new Vector2(x, y))) > 600) bright++;
                Assert.True(bright > 200, $"the label's glyphs show ({bright} bright samples)");
                // Nothing left uncovered by the full-window background.
                Assert.NotEqual(255, At(new Vector2(3f, 3f)).R);
            }
            finally
            {
                // The image lives in native memory that the garbage collector doesn't free, so it
                // is released even when a check fails.
                RL.UnloadImage(shot);
            }
        }
        finally
        {
            RL.CloseWindow();
        }
    }
}
