using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace LastWaypoint.Engine.Backends.Jitter;

/// <summary>
/// Finds the colliders overlapping each trigger after a step and raises enter and leave from the
/// difference with the step before. Triggers never make contacts (the broad-phase filter drops their
/// pairs), so nothing is pushed; the overlap is tested here with the tree and an exact shape test, which
/// also covers pairs the solver never looks at (static or kinematic against static, sleeping bodies).
/// </summary>
internal sealed class TriggerTracker(World world)
{
    private struct Pair
    {
        public ColliderBinding A, B;
        public BodyBinding? BodyA, BodyB;
    }

    private struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    private Dictionary<long, Pair> current = new(64);
    private Dictionary<long, Pair> previous = new(64);
    private readonly List<IDynamicTreeProxy> candidates = new(64);
    private readonly List<Pair> enters = new(16);
    private readonly List<Pair> exits = new(16);

    public void Update(List<ColliderBinding> triggers, HashSet<long> ignored)
    {
        (current, previous) = (previous, current);
        current.Clear();
        var tree = world.DynamicTree;
        for (int i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            if (trigger.Body is not { } body) continue;
            var shapes = trigger.Shapes;
            for (int s = 0; s < shapes.Length; s++)
            {
                var shape = shapes[s];
                var box = shape.WorldBoundingBox;
                candidates.Clear();
                var sink = new ProxySink(candidates);
                tree.Query(ref sink, in box);
                // A crowd packs many candidates round each trigger: each is tested through the shape and its
                // Jitter body only, and the bindings behind it are looked at for the pairs that overlap.
                var ownBody = body.Body;
                for (int k = 0; k < candidates.Count; k++)
                {
                    if (candidates[k] is not RigidBodyShape other) continue;
                    var otherRb = other.RigidBody;
                    if (otherRb is null || ReferenceEquals(otherRb, ownBody)) continue;
                    int otherId;
                    ColliderBinding? ob;
                    switch (other)
                    {
                        case ColliderShape cs: ob = cs.Owner; otherId = cs.OwnerId; break;
                        case MeshTriangleShape ms: ob = ms.Owner; otherId = ms.OwnerId; break;
                        default: continue;
                    }
                    if (ReferenceEquals(ob, trigger)) continue;
                    long key = JitterWorld.PairKey(trigger.Id, otherId);
                    if (current.ContainsKey(key) || (ignored.Count > 0 && ignored.Contains(key))) continue;
                    if (!Overlaps(shape, ownBody, other, otherRb)) continue;
                    current.Add(key, new Pair { A = trigger, B = ob, BodyA = body, BodyB = otherRb.Tag as BodyBinding });
                }
            }
        }
        candidates.Clear();

        enters.Clear();
        exits.Clear();
        foreach (var kv in current)
            if (!previous.ContainsKey(kv.Key)) enters.Add(kv.Value);
        foreach (var kv in previous)
            if (!current.ContainsKey(kv.Key)) exits.Add(kv.Value);

        // Leaves first, so that a collider that left one trigger and entered another reads in order.
        for (int i = 0; i < exits.Count; i++) Deliver(exits[i], enter: false);
        for (int i = 0; i < enters.Count; i++) Deliver(enters[i], enter: true);
        enters.Clear();
        exits.Clear();
    }

    private static bool Overlaps(RigidBodyShape a, RigidBody ra, RigidBodyShape b, RigidBody rb)
    {
        JQuaternion oa = ra.Orientation, ob = rb.Orientation;
        JVector pa = ra.Position, pb = rb.Position;
        if (a is ColliderShape { IsRound: true } sa && b is ColliderShape { IsRound: true } sb)
        {
            // A crowd's heads and bodies: segment distance instead of the general convex test.
            var ca = (Vector3)(pa + JVector.Transform(sa.Translation, oa));
            var cb = (Vector3)(pb + JVector.Transform(sb.Translation, ob));
            var ha = (Vector3)JVector.Transform(sa.HalfSegment, oa);
            var hb = (Vector3)JVector.Transform(sb.HalfSegment, ob);
            float reach = sa.RoundRadius + sb.RoundRadius;
            return SegmentDistanceSquared(ca - ha, ca + ha, cb - hb, cb + hb) <= reach * reach;
        }
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    /// <summary>Squared distance between segments p1–q1 and p2–q2 (either may be a point).</summary>
    internal static float SegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        if (a <= eps && e <= eps) return r.LengthSquared();
        if (a <= eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    private static void Deliver(in Pair pair, bool enter)
    {
        var a = pair.A.Collider;
        var b = pair.B.Collider;
        DeliverTo(a.GameObject, b, enter);
        if (pair.BodyA?.Owner is { } ra && !ReferenceEquals(ra.GameObject, a.GameObject)) DeliverTo(ra.GameObject, b, enter);
        DeliverTo(b.GameObject, a, enter);
        if (pair.BodyB?.Owner is { } rb && !ReferenceEquals(rb.GameObject, b.GameObject)) DeliverTo(rb.GameObject, a, enter);
    }

    private static void DeliverTo(GameObject go, Collider other, bool enter)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed || c.DestroyPending || !c.Enabled) continue;
            if (enter ? !c.hooks.OnTriggerEnter : !c.hooks.OnTriggerExit) continue;
            try
            {
                if (enter) c.CallOnTriggerEnter(other);
                else c.CallOnTriggerExit(other);
            }
            catch (Exception e)
            {
                Runtime.ReportHookFailure(c, enter ? "OnTriggerEnter" : "OnTriggerExit", e);
            }
            if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        }
    }
}
