using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>Queries and settings of the current runtime's physics world.</summary>
public static class Physics
{
    /// <summary>Whether ray casts with <see cref="QueryTriggerInteraction.UseGlobal"/> hit trigger colliders.</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    public static Vector3 Gravity
    {
        get => PhysicsSystem.Of(Runtime.Current).Gravity;
        set => PhysicsSystem.Of(Runtime.Current).Gravity = value;
    }

    /// <summary>
    /// Nearest hit along the ray within <paramref name="maxDistance"/>, against the layers in
    /// <paramref name="layerMask"/>. Colliders that contain the origin are not hit; a zero or
    /// non-finite direction hits nothing. The colliders of <paramref name="ignore"/> are never hit: a moving
    /// body casting along its own path would otherwise find itself.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, Rigidbody? ignore = null)
    {
        hit = default;
        if (!Runtime.HasCurrent) return false;
        var system = Runtime.Current.GetSystem<PhysicsSystem>();
        if (system is null) return false;
        bool triggers = queryTriggerInteraction switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => QueriesHitTriggers,
        };
        return system.Simulation.Raycast(origin, direction, maxDistance, layerMask, triggers, out hit, ignore);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Makes every collider of one layer pass through those of the other (and raise no trigger events with
    /// them) until undone; the two may be the same layer. Ray casts are not affected: they have masks.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => LayerMatrix.Set(layer1, layer2, !ignore);

    /// <summary>
    /// Takes the game's layers: names them (<see cref="LayerMask.NameToLayer"/>) and keeps the pairs it
    /// lists apart. Giving the same table again changes nothing.
    /// </summary>
    public static void UseLayers(LayerTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        foreach (var (layer, name) in table.Names) LayerMask.SetLayerName(layer, name);
        foreach (var (a, b) in table.Apart) LayerMatrix.Set(a, b, meet: false);
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        LayerMatrix.Check(layer1, nameof(layer1));
        LayerMatrix.Check(layer2, nameof(layer2));
        return !LayerMatrix.Meets(layer1, layer2);
    }

    /// <summary>Makes the two colliders pass through each other (and raise no trigger events) until undone.</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a == null || b == null || ReferenceEquals(a, b)) return;
        PhysicsSystem.Of(Runtime.Current).Simulation.SetIgnored(a, b, ignore);
    }

    public static bool GetIgnoreCollision(Collider a, Collider b)
    {
        if (a == null || b == null) return false;
        var system = Runtime.Current.GetSystem<PhysicsSystem>();
        return system is not null && system.Simulation.IsIgnored(a, b);
    }
}
