using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>
/// The interface as one laid-out tree: the layout pass walks every root canvas's hierarchy once, gives
/// each element its rectangle and the group settings that flow down to it, and writes the visited
/// elements into a flat list in drawing order (each with the end of its subtree). The hit-testing, focus
/// and drawing passes then read that list, each for its own purpose.
/// </summary>
public sealed partial class UiSystem
{
    /// <summary>One element as the layout pass left it.</summary>
    private struct UiNode
    {
        public RectTransform? Rect;
        public Image? Image;
        public Text? Text;
        public Selectable? Selectable;
        public MenuNavigation? Navigation;
        public Matrix3x2 World;
        public Vector2 Min, Size;
        public float Alpha;
        public bool Blocks, GroupsInteractable;
        public int Root;
        // The index after the last node of its subtree.
        public int End;
    }

    /// <summary>A laid-out forest: the nodes of every root, and where each root's nodes start.</summary>
    private sealed class UiTree
    {
        public UiNode[] Nodes = new UiNode[256];
        public int Count;
        public int[] RootStart = new int[9];

        public void Clear(int roots)
        {
            Count = 0;
            if (RootStart.Length < roots + 1) RootStart = new int[roots * 2 + 1];
        }

        public int Add()
        {
            if (Count == Nodes.Length) Array.Resize(ref Nodes, Nodes.Length * 2);
            return Count++;
        }
    }

    private readonly UiTree layoutTree = new();
    private readonly UiTree drawTree = new();

    /// <summary>The layout pass over <paramref name="roots"/> (each the root of its canvas), into <paramref name="tree"/>.</summary>
    private void LayOut(List<Canvas> roots, UiTree tree)
    {
        layoutFrame++;
        tree.Clear(roots.Count);
        for (int i = 0; i < roots.Count; i++)
        {
            tree.RootStart[i] = tree.Count;
            var canvas = roots[i];
            UiLayout.RootValues(canvas, out var world, out var min, out var size);
            LayOut(tree, canvas.Transform, world, min, size, isRoot: true, 1f, blocks: true, groupsInteractable: true, root: i);
        }
        tree.RootStart[roots.Count] = tree.Count;
    }

    /// <summary>
    /// One element: its rectangle from its parent's, the group settings that flow down, then its children
    /// in sibling order.
    /// </summary>
    private void LayOut(UiTree tree, Transform t, Matrix3x2 parentWorld, Vector2 pmin, Vector2 psize, bool isRoot,
        float alpha, bool blocks, bool groupsInteractable, int root)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        int at = tree.Add();
        ref var node = ref tree.Nodes[at];
        node = default;
        CanvasGroup? group = Inspect(go, ref node);

        // Elements made under an inactive parent get their rect transform on first use; give it now.
        if (node.Rect is null && !isRoot && (node.Image is not null || node.Text is not null || node.Selectable is not null))
            node.Rect = go.AddComponent<RectTransform>();

        var rt = node.Rect;
        if (isRoot || rt is null)
        {
            node.World = parentWorld;
            node.Min = pmin;
            node.Size = psize;
        }
        else
        {
            rt.ComputeLocal(pmin, psize, out var local, out node.Min, out node.Size);
            node.World = local * parentWorld;
        }
        if (rt is not null)
        {
            rt.world = node.World;
            rt.rectMin = node.Min;
            rt.rectSize = node.Size;
            rt.layoutFrame = layoutFrame;
        }
        if (group is not null && group.Enabled)
        {
            alpha *= group.Alpha;
            blocks &= group.BlocksRaycasts;
            groupsInteractable &= group.Interactable;
        }
        node.Alpha = alpha;
        node.Blocks = blocks;
        node.GroupsInteractable = groupsInteractable;
        node.Root = root;

        var world = node.World;
        var min = node.Min;
        var size = node.Size;
        int n = t.ChildCount;
        for (int i = 0; i < n; i++)
            LayOut(tree, t.GetChild(i), world, min, size, isRoot: false, alpha, blocks, groupsInteractable, root);
        // The list may have grown under the reference: end it through the index.
        tree.Nodes[at].End = tree.Count;
    }

    /// <summary>The interface components of an object, the first of each kind (a navigation only if enabled); its group.</summary>
    private static CanvasGroup? Inspect(GameObject go, ref UiNode node)
    {
        CanvasGroup? group = null;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case { IsDestroyed: true }: break;
                case RectTransform r: if (node.Rect is null) node.Rect = r; break;
                case Image im: if (node.Image is null) node.Image = im; break;
                case Text tx: if (node.Text is null) node.Text = tx; break;
                case CanvasGroup g: if (group is null) group = g; break;
                case Selectable s: if (node.Selectable is null) node.Selectable = s; break;
                case MenuNavigation nav: if (node.Navigation is null && nav.Enabled) node.Navigation = nav; break;
            }
        }
        return group;
    }

    /// <summary>The hit-testing pass: the raycast targets in drawing order, and where each root's begin.</summary>
    private void CollectTargets(UiTree tree, int rootCount)
    {
        targetCount = 0;
        if (rootTargetStart.Length < rootCount) rootTargetStart = new int[rootCount * 2];
        for (int r = 0; r < rootCount; r++)
        {
            rootTargetStart[r] = targetCount;
            for (int i = tree.RootStart[r]; i < tree.RootStart[r + 1]; i++)
            {
                ref readonly var node = ref tree.Nodes[i];
                if (!node.Blocks || node.Rect is null) continue;
                if (node.Image is not null && node.Image.Enabled && node.Image.RaycastTarget) AddTarget(node.Image, node.Rect, r, node.Alpha);
                if (node.Text is not null && node.Text.Enabled && node.Text.RaycastTarget) AddTarget(node.Text, node.Rect, r, node.Alpha);
            }
        }
    }
}
