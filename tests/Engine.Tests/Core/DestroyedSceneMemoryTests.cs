/*
 * Builds a small scene, leaves a static pointing at one of its components, switches scenes and
 * then asks weak references what a forced collection has left alive.
 */
using System.Runtime.CompilerServices;
using LastWaypoint.Engine;

namespace LastWaypoint.Engine.Tests.Core;

/// <summary>
/// A reference left pointing at one destroyed object (a static of the last scene's) must not keep the
/// rest of that scene in memory: its parent, its siblings and their meshes are given back.
/// </summary>
public sealed class DestroyedSceneMemoryTests : IDisposable
{
    private sealed class Holder : Component;

    /// <summary>
    /// Static, so it is a root for the collector; Dispose clears it so that it doesn't outlast the
    /// test.
    /// </summary>
    private static Component? stale;

    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        stale = null;
        host.Dispose();
    }

    /// <summary>
    /// Kept out of line so that its locals are gone when it returns. Inlined, they could stay on
    /// the caller's frame and keep the scene alive by themselves.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference Root, WeakReference Sibling, WeakReference Mesh) Build()
    {
        var root = new GameObject("level");
        var holder = new GameObject("holder", root.Transform).AddComponent<Holder>();
        var sibling = new GameObject("prop", root.Transform);
        var renderer = sibling.AddComponent<MeshRenderer>();
        renderer.Mesh = new Mesh(new System.Numerics.Vector3[3], new System.Numerics.Vector3[3], new Color[3], new System.Numerics.Vector2[3], [0, 1, 2]);
        stale = holder;
        return (new WeakReference(root), new WeakReference(sibling), new WeakReference(renderer.Mesh));
    }

    [Fact]
    public void A_stale_reference_to_a_destroyed_object_keeps_nothing_else_of_its_scene()
    {
        host.Scenes.Register("Next", () => new GameObject("next"));
        var (root, sibling, mesh) = Build();
        host.Step();
        host.Scenes.LoadScene("Next");
        host.Step(2);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection takes what the finalizers of the first had still held.
        GC.Collect();
        // The two checks differ: "is not null" looks at the reference itself, while == is the
        // component's own comparison, under which a destroyed one equals null.
        Assert.True(stale is not null && stale == null, "the holder is destroyed and reads as missing");
        Assert.False(root.IsAlive, "the destroyed scene's root is kept");
        Assert.False(sibling.IsAlive, "a destroyed sibling is kept");
        Assert.False(mesh.IsAlive, "a destroyed sibling's mesh is kept");
    }
}
