using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>
/// Runs the interface: lays out every canvas, delivers pointer down, up, click and drag from
/// <see cref="Input"/> (the desktop mouse is the first touch) to the element under the pointer, and
/// draws the canvases through <see cref="Painter"/> after the 3D scene.
///
/// A press goes to the topmost raycast target under the pointer (highest canvas sort order, then the
/// later sibling or deeper child) and bubbles up to the nearest object with an enabled handler. The
/// release goes to the object that handled the press wherever the pointer is then, so a held button
/// always learns that it was let go; a click needs the release over the same element. While a modal
/// canvas is up, only it and canvases drawn above it receive presses.
/// </summary>
public sealed partial class UiSystem : EngineSystem, IScreenOverlay
{
    private const int MaxPointers = 8;

    private readonly List<Canvas> canvases = new(8);
    private readonly List<Canvas> roots = new(8);
    // Drawing keeps its own list so that queries between drawing and the next layout see the layout's canvases.
    private readonly List<Canvas> drawRoots = new(8);
    private Target[] targets = new Target[64];
    private int targetCount;
    private int[] rootTargetStart = new int[8];
    private int modalRoot = -1;
    private int registrationCounter;
    private int layoutFrame;
    private readonly PointerSlot[] slots = new PointerSlot[MaxPointers];
    private readonly PointerEventData simulated = new() { IsSimulated = true };
    private Selectable? hovered;

    /// <summary>The element under the pointer, if it can be pressed.</summary>
    public Selectable? Hovered => hovered is not null && hovered.IsInteractable() ? hovered : null;

    /// <summary>A button was pressed (by pointer, key or pad): the interface's press sound listens here.</summary>
    public event Action<Selectable>? ElementPressed;

    internal void NotifyPressed(Selectable s) => ElementPressed?.Invoke(s);

    private struct Target
    {
        public Graphic Graphic;
        public RectTransform Rect;
        public int Root;
        public float Alpha;
    }

    private sealed class PointerSlot
    {
        public bool InUse;
        public bool OnUi;
        public readonly PointerEventData Data = new();
        public GameObject? DownReceiver, UpReceiver, ClickCandidate, DragReceiver;
        public Selectable? Pressed;

        public void Clear()
        {
            InUse = OnUi = false;
            DownReceiver = UpReceiver = ClickCandidate = DragReceiver = null;
            Pressed = null;
            Data.PressedObject = Data.CurrentObject = null;
        }
    }

    public UiSystem()
    {
        for (int i = 0; i < slots.Length; i++) slots[i] = new PointerSlot();
    }

    /// <summary>The drawing backend the window host installs; null (as in the headless host) draws nothing.</summary>
    public static IUiPainter? Painter { get; set; }

    public static UiSystem Of(Runtime runtime) => runtime.GetSystem<UiSystem>() ?? runtime.AddSystem(new UiSystem());

    public int OverlayOrder => 0;

    /// <summary>Canvases that are laid out and drawn this frame, bottom first.</summary>
    public IReadOnlyList<Canvas> RootCanvases => roots;

    /// <summary>True while an active modal canvas takes every pointer press.</summary>
    public bool IsModalActive => modalRoot >= 0;

    internal void AddCanvas(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.registrationOrder = ++registrationCounter;
        canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => canvases.Remove(canvas);

    // ---------------- frame ----------------

    public override void EarlyUpdate()
    {
        Layout();
        UpdateHover();
        Navigate();
        DeliverPointers();
    }

    public override void SceneUnloaded()
    {
        for (int i = 0; i < slots.Length; i++) slots[i].Clear();
        if (hovered != null) hovered.hovered = false;
        hovered = null;
        targetCount = 0;
    }

    /// <summary>Lays out every canvas and collects the raycast targets and the focusable elements in drawing order.</summary>
    internal void Layout()
    {
        CollectRoots(roots);
        modalRoot = -1;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].Modal) modalRoot = i;
        LayOut(roots, layoutTree);
        CollectTargets(layoutTree, roots.Count);
        CollectFocusables(layoutTree);
    }

    private void CollectRoots(List<Canvas> into)
    {
        into.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            if (!ReferenceEquals(UiLayout.RootCanvasOf(c.Transform), c)) continue;
            // Insertion keeps the order stable: sort order, then the order the canvases appeared.
            int at = into.Count;
            while (at > 0 && Before(c, into[at - 1])) at--;
            into.Insert(at, c);
        }
    }

    private static bool Before(Canvas a, Canvas b)
        => a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.registrationOrder < b.registrationOrder;

    private void AddTarget(Graphic g, RectTransform rt, int root, float alpha)
    {
        if (targetCount == targets.Length) Array.Resize(ref targets, targets.Length * 2);
        targets[targetCount++] = new Target { Graphic = g, Rect = rt, Root = root, Alpha = alpha };
    }

    // ---------------- queries ----------------

    /// <summary>
    /// True when a press at this screen point (window pixels, y up) would land on the interface: on a
    /// raycast target, or anywhere while a modal canvas is up. Uses this frame's layout.
    /// </summary>
    public bool IsPointerOverUi(Vector2 screenPosition) => Raycast(screenPosition, out _) is not null || modalRoot >= 0;

    /// <summary>The same for the first touch, or the mouse when nothing touches.</summary>
    public bool IsPointerOverUi()
        => IsPointerOverUi(Input.PointerCount > 0 ? Input.GetPointer(0).Position : Input.MousePosition);

    /// <summary>True while the given pointer is held after a press that landed on the interface (so camera drags ignore it).</summary>
    public bool IsPointerPressOnUi(int pointerId)
    {
        for (int i = 0; i < slots.Length; i++)
            if (slots[i].InUse && slots[i].Data.PointerId == pointerId) return slots[i].OnUi;
        return false;
    }

    /// <summary>
    /// The topmost button a player could click now whose caption (a text in the button, as shown or in
    /// English, compared as <see cref="SameCaption"/> does) is <paramref name="label"/>: shown, interactable, not under a faded-out group, not
    /// covered where a press would land, and the cursor free. <paramref name="pressPoint"/> is where a
    /// press reaches it (window pixels, y up). Lays the canvases out afresh, so what the last frame
    /// changed counts.
    /// </summary>
    public Button? FindButton(string label, out Vector2 pressPoint)
    {
        pressPoint = default;
        if (Input.CursorLocked || string.IsNullOrWhiteSpace(label)) return null;
        Layout();
        var wanted = label.AsSpan().Trim();
        int floor = modalRoot >= 0 ? rootTargetStart[modalRoot] : 0;
        for (int i = targetCount - 1; i >= floor; i--)
        {
            ref var tg = ref targets[i];
            var g = tg.Graphic;
            if (tg.Alpha <= 0f || g.IsDestroyed || !g.IsActiveAndEnabled) continue;
            var button = FindUpwards<Button>(g.GameObject, roots[tg.Root].Transform);
            if (button is null || !button.IsInteractable() || !HasCaption(button.Transform, wanted)) continue;
            var p = button.RectTransform.ScreenCenter;
            var hit = Raycast(p, out int root);
            if (hit is null || !ReferenceEquals(FindHandler(hit, Kind.Click, roots[root].Transform), button.GameObject)) continue;
            pressPoint = p;
            return button;
        }
        return null;
    }

    private static bool HasCaption(Transform t, ReadOnlySpan<char> wanted)
    {
        if (!t.GameObject.ActiveInHierarchy) return false;
        var text = t.GameObject.GetComponent<Text>();
        // The caption as shown, or the English it stands for: a script clicks "PLAY" in any language.
        if (text is not null && text.Enabled && text.Value is string v
            && (SameCaption(v, wanted) || (text.English is string english && SameCaption(english, wanted)) || SameCaption(Strings.SourceOf(v), wanted))) return true;
        for (int i = 0; i < t.ChildCount; i++)
            if (HasCaption(t.GetChild(i), wanted)) return true;
        return false;
    }

    /// <summary>Equal ignoring case, outer spaces, and the width of the gaps between words ("Close  ✕" is "close ✕").</summary>
    internal static bool SameCaption(ReadOnlySpan<char> a, ReadOnlySpan<char> b)
    {
        a = a.Trim();
        b = b.Trim();
        int i = 0, j = 0;
        while (i < a.Length && j < b.Length)
        {
            bool sa = char.IsWhiteSpace(a[i]), sb = char.IsWhiteSpace(b[j]);
            if (sa != sb) return false;
            if (sa)
            {
                while (i < a.Length && char.IsWhiteSpace(a[i])) i++;
                while (j < b.Length && char.IsWhiteSpace(b[j])) j++;
                continue;
            }
            if (char.ToUpperInvariant(a[i]) != char.ToUpperInvariant(b[j])) return false;
            i++;
            j++;
        }
        return i == a.Length && j == b.Length;
    }

    /// <summary>The topmost raycast target under a screen point (window pixels, y up), honouring a modal canvas.</summary>
    public GameObject? RaycastObject(Vector2 screenPosition) => Raycast(screenPosition, out _);

    private GameObject? Raycast(Vector2 p, out int root)
    {
        int floor = modalRoot >= 0 ? rootTargetStart[modalRoot] : 0;
        for (int i = targetCount - 1; i >= floor; i--)
        {
            ref var tg = ref targets[i];
            var g = tg.Graphic;
            if (g.IsDestroyed || !g.IsActiveAndEnabled) continue;
            var rt = tg.Rect;
            if (UiLayout.Contains(rt.world, rt.rectMin, rt.rectSize, p))
            {
                root = tg.Root;
                return g.GameObject;
            }
        }
        root = -1;
        return null;
    }
}
