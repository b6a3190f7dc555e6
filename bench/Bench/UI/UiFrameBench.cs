/*
 * Measures the processor cost of a fight interface without a window or real drawing. Setup builds
 * the HUD in a headless host, aims a fake pointer at the fire button and runs a few frames. A
 * frame polls that pointer into the input state, lets the UI system update from it, then draws
 * through a painter that only counts calls. The benchmarks time the two halves apart and together,
 * sharing the same interface, pointer and painter.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using LastWaypoint.Engine;

namespace LastWaypoint.Bench.UI;

/// <summary>
/// One frame of a fight HUD-sized interface (35 shown elements, 14 more on hidden result panels): layout, hover and pointer events
/// with the fire button pressed and released on alternate frames, and drawing through a painter that
/// only counts. Steady frames must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBench
{
    private HeadlessHost host = null!;
    private UiSystem ui = null!;
    /// <summary>
    /// One painter and one pointer serve the whole run, so frames create neither, and the pointer
    /// can remember its button state from one frame to the next.
    /// </summary>
    private readonly CountingPainter painter = new();
    private readonly TogglingPointer pointer = new();

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var canvas = UiSkin.CreateCanvas("HUD");
        BuildHud(canvas.Transform, out var fire);
        host.Step(2);
        ui = UiSystem.Of(host.Runtime);
        // The position is copied once, after the host has stepped, so moving the fire button later
        // would leave the pointer behind.
        pointer.At = fire.RectTransform.ScreenCenter;
        // Warm the text caches and the pointer path once.
        for (int i = 0; i < 4; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>
    /// The poll must come first, since the update works from the input state it fills. Each call
    /// flips the button, so presses and releases are averaged together.
    /// </summary>
    [Benchmark]
    public void LayoutAndPointer()
    {
        Input.Poll(pointer);
        ui.EarlyUpdate();
    }

    /// <summary>
    /// Draws whatever state the last update left. With no poll or update here, the interface stays
    /// the same from call to call.
    /// </summary>
    [Benchmark]
    public void Draw() => ui.DrawWith(painter);

    /// <summary>
    /// Setup also calls this to warm up. Its four calls are two full press and release pairs, so
    /// measuring starts with the button up.
    /// </summary>
    [Benchmark]
    public void Frame()
    {
        Input.Poll(pointer);
        ui.EarlyUpdate();
        ui.DrawWith(painter);
    }

    /// <summary>
    /// Builds the interface under root and hands back the fire button, which Setup needs as the
    /// pointer's target.
    /// </summary>
    private static void BuildHud(Transform root, out Button fire)
    {
        var health = UiSkin.HealthBar(root);
        // Anchors run from (0, 0) at the bottom left to (1, 1) at the top right, so this offset
        // moves the bar 24 right and 24 down from the top left corner.
        health.RectTransform.Place(new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(320f, 28f));
        health.Value = 0.7f;
        UiSkin.Label(health.Transform, "HP", UiSkin.SmallSize, TextAnchor.MiddleLeft);

        var coins = UiSkin.Group(root, "Coins");
        coins.Place(Vector2.One, new Vector2(-24f, -20f), new Vector2(220f, 52f));
        UiSkin.Icon(coins.Transform, UiSkin.CoinSprite(32));
        UiSkin.CoinLabel(coins.Transform, "1250");

        var wave = UiSkin.Label(root, "Wave 2 / 5", UiSkin.BodySize);
        wave.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(300f, 40f));

        var crosshair = UiSkin.Group(root, "Crosshair");
        crosshair.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        foreach (var (name, pos, size) in new[]
        {
            ("top", new Vector2(0f, 10f), new Vector2(2f, 12f)), ("bottom", new Vector2(0f, -10f), new Vector2(2f, 12f)),
            ("left", new Vector2(-10f, 0f), new Vector2(12f, 2f)), ("right", new Vector2(10f, 0f), new Vector2(12f, 2f)),
        })
        {
            var line = new GameObject(name, crosshair.Transform).AddComponent<Image>();
            // The crosshair bars are decoration and must not take pointer events.
            line.RaycastTarget = false;
            line.OutlineColor = UiSkin.ShadowColor;
            line.OutlineWidth = 0.5f;
            line.RectTransform.Place(new Vector2(0.5f, 0.5f), pos, size);
        }
        var marker = new GameObject("Hitmarker", root).AddComponent<Image>();
        marker.RaycastTarget = false;
        marker.Color = Color.White.WithAlpha(0.5f);
        marker.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(24f, 24f));

        fire = UiSkin.Button(root, "FIRE", ButtonStyle.Danger);
        fire.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-40f, 120f), new Vector2(160f, 160f));
        var reload = UiSkin.Button(root, "RELOAD", ButtonStyle.Secondary);
        reload.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-220f, 40f), new Vector2(150f, 70f));
        var swap = UiSkin.Button(root, "SWAP", ButtonStyle.Secondary);
        swap.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-220f, 130f), new Vector2(150f, 70f));
        var swing = UiSkin.Button(root, "SWING", ButtonStyle.Secondary);
        swing.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-220f, 220f), new Vector2(150f, 70f));
        var pause = UiSkin.Button(root, "II", ButtonStyle.Secondary);
        pause.RectTransform.Place(new Vector2(0f, 1f), new Vector2(24f, -70f), new Vector2(60f, 60f));

        var ammo = UiSkin.Panel(root, "Ammo");
        ammo.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-40f, 300f), new Vector2(200f, 60f));
        UiSkin.Label(ammo.Transform, "24 / 120", UiSkin.BodySize);

        var slots = UiSkin.Group(root, "Weapon Slots");
        slots.Place(new Vector2(0f, 0f), new Vector2(24f, 24f), new Vector2(260f, 90f));
        for (int i = 0; i < 2; i++)
        {
            var slot = UiSkin.Panel(slots.Transform, "Slot");
            // Slots are 120 wide at a step of 130: the second starts at 130 and ends at 250,
            // inside the group's 260.
            slot.RectTransform.Place(Vector2.Zero, new Vector2(i * 130f, 0f), new Vector2(120f, 90f));
            UiSkin.Icon(slot.Transform, UiSkin.CoinSprite(16));
            UiSkin.Label(slot.Transform, i == 0 ? "Pistol" : "Rifle", UiSkin.SmallSize);
        }

        var blood = new GameObject("Blood", root).AddComponent<Image>();
        // This image stretches over the whole canvas and is added after the buttons, so as a
        // raycast target it could take the presses meant for the fire button.
        blood.RaycastTarget = false;
        blood.Color = new Color(0.6f, 0f, 0f, 0.2f);
        blood.RectTransform.Stretch();

        // The hidden result panels a fight scene carries.
        foreach (var title in new[] { "VICTORY", "DEFEAT" })
        {
            var panel = UiSkin.Panel(root, title);
            UiSkin.Title(panel.Transform, title);
            UiSkin.CoinLabel(panel.Transform, "0");
            UiSkin.Button(panel.Transform, "Next");
            UiSkin.Button(panel.Transform, "Home", ButtonStyle.Secondary);
            // Hidden after its children are added, the panel stays in the tree for every frame
            // without being shown.
            panel.GameObject.SetActive(false);
        }
    }

    /// <summary>Presses the left button on one frame and releases it on the next, without allocating.</summary>
    private sealed class TogglingPointer : IInputSource
    {
        /// <summary>
        /// Starts up, so the first poll is a press, the second a release, and so on.
        /// </summary>
        private bool down;

        public Vector2 At;

        public void Poll(InputState state)
        {
            down = !down;
            state.SetMouse(At, Vector2.Zero, 0f);
            state.SetMouseButton(MouseButton.Left, down);
        }
    }

    /// <summary>
    /// Takes the place of a real renderer, so the drawing benchmarks time the interface's own work
    /// and not a graphics backend.
    /// </summary>
    private sealed class CountingPainter : IUiPainter
    {
        public int Calls;

        /// <summary>
        /// Resetting here makes the count cover one frame, not the whole run.
        /// </summary>
        public void Begin(int screenWidth, int screenHeight) => Calls = 0;

        public void FillQuad(in UiQuad quad, Color color) => Calls++;

        public void DrawTexturedQuad(in UiQuad quad, Texture2D texture, Vector2 uvMin, Vector2 uvMax, Color tint) => Calls++;

        public void DrawText(string text, Vector2 topLeft, float pixelSize, float rotationDegrees, Color color, bool bold, TextFace face = TextFace.Body) => Calls++;

        /// <summary>
        /// Width depends only on length and size, so layout needs no font: "24 / 120" has 8
        /// characters and at size 20 measures 88 by 20. Empty text is 0 wide but keeps its height.
        /// Bold and face change nothing.
        /// </summary>
        public Vector2 MeasureText(string text, float size, bool bold, TextFace face = TextFace.Body) => new(text.Length * size * 0.55f, size);

        public void End() { }
    }
}
