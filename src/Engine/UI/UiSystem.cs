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

    /// <summary>Lays out every canvas and collects the raycast targets in drawing order.</summary>
    internal void Layout()
    {
        layoutFrame++;
        CollectRoots(roots);
        targetCount = 0;
        focusableCount = 0;
        navigationCount = 0;
        modalRoot = -1;
        if (rootTargetStart.Length < roots.Count) rootTargetStart = new int[roots.Count * 2];
        for (int i = 0; i < roots.Count; i++)
        {
            var canvas = roots[i];
            rootTargetStart[i] = targetCount;
            if (canvas.Modal) modalRoot = i;
            UiLayout.RootValues(canvas, out var world, out var min, out var size);
            Walk(canvas.Transform, world, min, size, isRoot: true, 1f, blocks: true, groupsInteractable: true, root: i, painter: null);
        }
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

    /// <summary>
    /// One node of the layout (and drawing) walk: the node's rectangle from its parent's, the group
    /// settings that flow down, its graphics, then its children in sibling order.
    /// </summary>
    private void Walk(Transform t, Matrix3x2 parentWorld, Vector2 pmin, Vector2 psize, bool isRoot, float alpha, bool blocks,
        bool groupsInteractable, int root, IUiPainter? painter)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;

        RectTransform? rt = null;
        Image? image = null;
        Text? text = null;
        CanvasGroup? group = null;
        Selectable? selectable = null;
        MenuNavigation? navigation = null;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case { IsDestroyed: true }: break;
                case RectTransform r: if (rt is null) rt = r; break;
                case Image im: if (image is null) image = im; break;
                case Text tx: if (text is null) text = tx; break;
                case CanvasGroup g: if (group is null) group = g; break;
                case Selectable s: if (selectable is null) selectable = s; break;
                case MenuNavigation nav: if (navigation is null && nav.Enabled) navigation = nav; break;
            }
        }

        // Elements made under an inactive parent get their rect transform on first use; give it now.
        if (rt is null && !isRoot && (image is not null || text is not null || selectable is not null))
            rt = go.AddComponent<RectTransform>();

        Matrix3x2 world;
        Vector2 min, size;
        if (isRoot || rt is null)
        {
            world = parentWorld;
            min = pmin;
            size = psize;
        }
        else
        {
            rt.ComputeLocal(pmin, psize, out var local, out min, out size);
            world = local * parentWorld;
        }
        if (rt is not null)
        {
            rt.world = world;
            rt.rectMin = min;
            rt.rectSize = size;
            rt.layoutFrame = layoutFrame;
        }

        if (group is not null && group.Enabled)
        {
            alpha *= group.Alpha;
            blocks &= group.BlocksRaycasts;
            groupsInteractable &= group.Interactable;
        }

        if (painter is not null && selectable is not null)
        {
            var state = SelectableState.Disabled;
            if (selectable.ForcedState is SelectableState forced) state = forced;
            else if (selectable.Interactable && selectable.Enabled && groupsInteractable)
                state = selectable.pressCount > 0 ? SelectableState.Pressed : selectable.hovered || selectable.focusShown ? SelectableState.Hover : SelectableState.Normal;
            var look = selectable.Look;
            var target = selectable.TargetGraphic;
            if (target != null) target.stateTint = look.TintFor(state);
            if (state == SelectableState.Disabled) alpha *= look.DisabledContentAlpha;
            else if (state == SelectableState.Pressed && look.PressedScale != 1f)
            {
                var c = min + size * 0.5f;
                world = Matrix3x2.CreateTranslation(-c) * Matrix3x2.CreateScale(look.PressedScale) * Matrix3x2.CreateTranslation(c) * world;
            }
        }

        if (painter is null && blocks && groupsInteractable && alpha > 0f)
        {
            if (selectable is not null && selectable.Enabled && selectable.Interactable && selectable.Navigable && roots[root].Navigable)
                AddFocusable(selectable, root);
            if (navigation is not null) AddNavigation(navigation, root);
        }

        if (image is not null && image.Enabled)
        {
            if (painter is not null) DrawImage(painter, image, world, min, size, alpha);
            else if (image.RaycastTarget && blocks && rt is not null) AddTarget(image, rt, root, alpha);
        }
        if (text is not null && text.Enabled)
        {
            if (painter is not null) DrawText(painter, text, world, min, size, alpha);
            else if (text.RaycastTarget && blocks && rt is not null) AddTarget(text, rt, root, alpha);
        }

        int n = t.ChildCount;
        for (int i = 0; i < n; i++)
            Walk(t.GetChild(i), world, min, size, isRoot: false, alpha, blocks, groupsInteractable, root, painter);

        if (painter is not null && selectable is not null && focusVisible && ReferenceEquals(selectable, focused) && !Input.CursorLocked)
            DrawFocusRing(painter, world, min, size);
    }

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
    /// The topmost button a player could click now whose caption (a text in the button, compared as
    /// <see cref="SameCaption"/> does) is <paramref name="label"/>: shown, interactable, not under a faded-out group, not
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
        if (text is not null && text.Enabled && text.Value is string v && SameCaption(v, wanted)) return true;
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
