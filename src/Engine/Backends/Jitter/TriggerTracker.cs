using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace LastWaypoint.Engine.Backends.Jitter;

/// <summary>
/// Finds the colliders overlapping each trigger after a step and raises enter and leave when that changes.
/// Triggers never make contacts (the broad-phase filter drops their pairs), so nothing is pushed; the
/// overlap is tested here exactly, which also covers pairs the solver never looks at (static or kinematic
/// against static, sleeping bodies).
/// The candidates are the pairs whose boxes in Jitter's tree overlap: the tree offers every such pair to
/// its filter when a proxy is inserted or re-inserted, and the boxes of proxies that are not re-inserted do
/// not change, so a pair is kept until its boxes part or a proxy leaves the tree. A crowd's triggers then
/// cost a test per neighbour and step, with no tree query.
/// </summary>
internal sealed class TriggerTracker(World world)
{
    private struct Pair
    {
        public ColliderBinding A, B;
        public BodyBinding? BodyA, BodyB;
    }

    private struct Candidate
    {
        public RigidBodyShape Trigger, Other;
        public ColliderBinding TriggerOwner, OtherOwner;
        public long Key;
        public bool Touching;
    }

    /// <summary>A collider pair touching through one or more of its shape pairs (a mesh has many).</summary>
    private struct Touch
    {
        public int Shapes;
        public Pair Pair;
    }

    private Candidate[] candidates = new Candidate[256];
    private int candidateCount;
    private int step;
    private bool unsorted;
    private readonly HashSet<(ulong, ulong)> known = new();
    private readonly Dictionary<long, Touch> touching = new(64);
    // Offers arrive from the tree, on worker threads in a multithreaded step.
    private readonly object offerLock = new();
    private readonly List<(RigidBodyShape Trigger, RigidBodyShape Other)> offers = new(64);
    private readonly List<long> parting = new(16);
    private readonly List<Pair> enters = new(16);
    private readonly List<Pair> exits = new(16);

    /// <summary>The tree found the boxes of a trigger's shape and another shape overlapping.</summary>
    public void Offer(RigidBodyShape trigger, RigidBodyShape other)
    {
        lock (offerLock) offers.Add((trigger, other));
    }

    public void Update(HashSet<long> ignored)
    {
        TakeOffers();
        step++;
        // Grouped by trigger, a trigger's shape and body are read once for all its candidates.
        if (unsorted && (step & 31) == 0)
        {
            candidates.AsSpan(0, candidateCount).Sort(ByTrigger);
            unsorted = false;
        }
        var nodes = world.DynamicTree.Nodes;
        for (int k = 0; k < candidateCount; k++)
        {
            ref var c = ref candidates[k];
            int na = ((IDynamicTreeProxy)c.Trigger).NodePtr, nb = ((IDynamicTreeProxy)c.Other).NodePtr;
            var ra = c.Trigger.RigidBody;
            var rb = c.Other.RigidBody;
            // Pairs whose tree boxes parted are dropped an eighth at a time: until then they only fail the
            // box test below, and the tree's nodes stay out of the loop.
            if (na < 0 || nb < 0 || ra is null || rb is null || ReferenceEquals(ra, rb)
                || (((k + step) & 7) == 0 && TreeBox.Disjoint(in nodes[na].ExpandedBox, in nodes[nb].ExpandedBox)))
            {
                // Gone from the tree or apart: the tree offers the pair again if they meet once more.
                if (c.Touching) Part(c.Key);
                known.Remove(KeyOf(c.Trigger, c.Other));
                c = candidates[--candidateCount];
                candidates[candidateCount] = default;
                k--;
                continue;
            }
            bool now = (ignored.Count == 0 || !ignored.Contains(c.Key))
                && !JBoundingBox.Disjoint(c.Trigger.WorldBoundingBox, c.Other.WorldBoundingBox)
                && Overlaps(c.Trigger, ra, c.Other, rb);
            if (now == c.Touching) continue;
            c.Touching = now;
            if (now) Meet(in c, rb);
            else Part(c.Key);
        }

        // A collider pair leaves only when none of its shape pairs touch at the end of the step, so a collider
        // whose shapes were rebuilt (resized, made a trigger) stays inside.
        for (int i = 0; i < parting.Count; i++)
        {
            long key = parting[i];
            if (touching.TryGetValue(key, out var t) && t.Shapes == 0)
            {
                touching.Remove(key);
                exits.Add(t.Pair);
            }
        }
        parting.Clear();

        // Leaves first, so that a collider that left one trigger and entered another reads in order.
        for (int i = 0; i < exits.Count; i++) Deliver(exits[i], enter: false);
        for (int i = 0; i < enters.Count; i++) Deliver(enters[i], enter: true);
        enters.Clear();
        exits.Clear();
    }

    private void TakeOffers()
    {
        lock (offerLock)
        {
            for (int i = 0; i < offers.Count; i++)
            {
                var (trigger, other) = offers[i];
                if (!known.Add(KeyOf(trigger, other))) continue;
                var to = JitterWorld.OwnerOf(trigger)!;
                var oo = JitterWorld.OwnerOf(other)!;
                if (candidateCount == candidates.Length) Array.Resize(ref candidates, candidateCount * 2);
                unsorted = true;
                candidates[candidateCount++] = new Candidate
                {
                    Trigger = trigger, Other = other, TriggerOwner = to, OtherOwner = oo,
                    Key = JitterWorld.PairKey(to.Id, oo.Id),
                };
            }
            offers.Clear();
        }
    }

    // A cached delegate: sorting with it allocates nothing.
    private static readonly Comparison<Candidate> ByTrigger = static (x, y) =>
    {
        int c = x.Trigger.ShapeId.CompareTo(y.Trigger.ShapeId);
        return c != 0 ? c : x.Other.ShapeId.CompareTo(y.Other.ShapeId);
    };

    private static (ulong, ulong) KeyOf(RigidBodyShape a, RigidBodyShape b) =>
        a.ShapeId < b.ShapeId ? (a.ShapeId, b.ShapeId) : (b.ShapeId, a.ShapeId);

    private void Meet(in Candidate c, RigidBody other)
    {
        if (touching.TryGetValue(c.Key, out var t))
        {
            t.Shapes++;
            touching[c.Key] = t;
            return;
        }
        var pair = new Pair { A = c.TriggerOwner, B = c.OtherOwner, BodyA = c.TriggerOwner.Body, BodyB = other.Tag as BodyBinding };
        touching.Add(c.Key, new Touch { Shapes = 1, Pair = pair });
        enters.Add(pair);
    }

    private void Part(long key)
    {
        if (!touching.TryGetValue(key, out var t)) return;
        t.Shapes--;
        touching[key] = t;
        if (t.Shapes == 0) parting.Add(key);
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
