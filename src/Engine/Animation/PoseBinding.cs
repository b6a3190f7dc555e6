/*
 * Resolves the targets of a BindingLayout to transform slots and colour targets once, then writes
 * sampled poses to them by index. Bind looks up each path from the root and records the value
 * found there; Sample later evaluates one or two clips per target and hands the result to Write.
 * The arrays run parallel, keyed by the layout's target index, so an unresolved target keeps its
 * place and Write skips it.
 */
using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>
/// One player's targets resolved against its own hierarchy, with the rest value of each (the value
/// found when binding), which a clip that does not animate a target puts back.
/// </summary>
internal sealed class PoseBinding
{
    private readonly BindingLayout layout;
    // Transform targets by store slot and the slot's generation when bound: a crowd's bone writes then go
    // straight to the packed values without touching one transform object each.
    private readonly int[] slots;
    /// <summary>
    /// Taken from the first transform target bound and used for all slots; stays null when only
    /// colour targets resolve.
    /// </summary>
    private TransformStore? store;
    private readonly int[] generations;
    private readonly IColorTarget?[] colorTargets;
    private readonly Vector4[] rest;

    private PoseBinding(BindingLayout layout)
    {
        this.layout = layout;
        int n = layout.TargetCount;
        slots = new int[n];
        generations = new int[n];
        // Slot 0 passes the s >= 0 test in Write, so unbound entries need −1 to be skipped.
        Array.Fill(slots, -1);
        colorTargets = new IColorTarget?[n];
        rest = new Vector4[n];
    }

    public BindingLayout Layout => layout;

    /// <summary>
    /// Rest values are read as the hierarchy stands at this call, so binding again in the middle of
    /// a clip makes that pose the new rest.
    /// </summary>
    public static PoseBinding Bind(BindingLayout layout, Transform root, string playerKind)
    {
        var b = new PoseBinding(layout);
        for (int i = 0; i < layout.TargetCount; i++)
        {
            string path = layout.Paths[i];
            var t = path.Length == 0 ? root : root.Find(path);
            if (t is null)
            {
                ReportMissing(layout, i, root, playerKind, "no child at that path");
                continue;
            }
            switch (layout.Properties[i])
            {
                case AnimatedProperty.Position:
                    b.Target(i, t);
                    b.rest[i] = new Vector4(t.LocalPosition, 0f);
                    break;
                case AnimatedProperty.Rotation:
                    b.Target(i, t);
                    var q = t.LocalRotation;
                    b.rest[i] = new Vector4(q.X, q.Y, q.Z, q.W);
                    break;
                case AnimatedProperty.Scale:
                    b.Target(i, t);
                    b.rest[i] = new Vector4(t.LocalScale, 0f);
                    break;
                default:
                    var target = t.GameObject.GetComponent<IColorTarget>();
                    if (target is null)
                    {
                        ReportMissing(layout, i, root, playerKind, "no colour target there");
                        continue;
                    }
                    b.colorTargets[i] = target;
                    b.rest[i] = target.Color.ToVector4();
                    // Alpha curves keep their value in X, so the rest value needs the same shape
                    // for blending and for Write, which reads v.X.
                    if (layout.Properties[i] == AnimatedProperty.Alpha) b.rest[i] = new Vector4(target.Color.A, 0f, 0f, 0f);
                    break;
            }
        }
        return b;
    }

    /// <summary>
    /// Writes clip <paramref name="a"/> at <paramref name="timeA"/> seconds, blended towards clip
    /// <paramref name="b"/> at <paramref name="timeB"/> by <paramref name="weightB"/> when b is given.
    /// </summary>
    public void Sample(AnimationClip? a, int slotA, float timeA, AnimationClip? b, int slotB, float timeB, float weightB)
    {
        // The slot is the clip's row in this layout, so it must index the clip list the layout was
        // built from. A null clip or negative slot yields rest values.
        var curvesA = a is not null && slotA >= 0 ? layout.Curves[slotA] : null;
        var curvesB = b is not null && slotB >= 0 ? layout.Curves[slotB] : null;
        bool blend = b is not null;
        var props = layout.Properties;
        for (int i = 0; i < rest.Length; i++)
        {
            var prop = props[i];
            var ca = curvesA is null ? null : curvesA[i];
            Vector4 v = ca is null ? rest[i] : ca.Evaluate(timeA);
            if (blend)
            {
                var cb = curvesB is null ? null : curvesB[i];
                // With 2 from clip a, rest 0, no curve in b and weightB 0.25, a position's X
                // becomes 2 + (0 − 2) × 0.25 = 1.5: the target eases to rest as the weight nears
                // 1.
                v = ClipCurve.Blend(prop, v, cb is null ? rest[i] : cb.Evaluate(timeB), weightB);
            }
            // Targets without a curve are written too, which undoes what another clip left there
            // and overwrites values set elsewhere since the last sample.
            Write(i, prop, v);
        }
    }

    private void Target(int i, Transform t)
    {
        int s = t.Slot;
        slots[i] = s;
        store ??= t.Store;
        // Write drops the value when the store's generation for this slot no longer matches, so a
        // slot that has changed hands is not moved by this player.
        if (s >= 0) generations[i] = store.Generation[s];
    }

    private void Write(int i, AnimatedProperty prop, Vector4 v)
    {
        switch (prop)
        {
            case AnimatedProperty.Position:
            {
                int s = slots[i];
                if (s >= 0 && store!.Generation[s] == generations[i]) store.SetLocalPosition(s, new Vector3(v.X, v.Y, v.Z));
                break;
            }
            case AnimatedProperty.Rotation:
            {
                int s = slots[i];
                if (s >= 0 && store!.Generation[s] == generations[i]) store.SetLocalRotation(s, new Quaternion(v.X, v.Y, v.Z, v.W));
                break;
            }
            case AnimatedProperty.Scale:
            {
                int s = slots[i];
                if (s >= 0 && store!.Generation[s] == generations[i]) store.SetLocalScale(s, new Vector3(v.X, v.Y, v.Z));
                break;
            }
            case AnimatedProperty.Color:
            {
                var c = colorTargets[i];
                if (c is not null && !IsGone(c)) c.Color = new Color(v.X, v.Y, v.Z, v.W);
                break;
            }
            default:
            {
                var c = colorTargets[i];
                if (c is not null && !IsGone(c)) c.Color = c.Color.WithAlpha(v.X);
                break;
            }
        }
    }

    /// <summary>
    /// The interface does not expose destruction, so the check goes through EngineObject; a target
    /// of another kind never counts as gone.
    /// </summary>
    private static bool IsGone(IColorTarget target) => target is EngineObject o && o.IsDestroyed;

    // Missing targets are content faults; a shared layout (one controller, many copies) reports each once.
    private static void ReportMissing(BindingLayout layout, int target, Transform root, string playerKind, string why)
    {
        // The flags live in the layout, so a newly built layout can report the same target again.
        if (layout.MissingReported[target]) return;
        layout.MissingReported[target] = true;
        Log.Warning($"{playerKind} on '{root.Name}': cannot animate {layout.Properties[target]} of '{layout.Paths[target]}' ({why})", root.GameObject);
    }
}
