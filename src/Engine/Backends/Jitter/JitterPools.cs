using System.Collections;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace LastWaypoint.Engine.Backends.Jitter;

/// <summary>
/// Fills the pools and sizes the sets Jitter's step otherwise grows while contacts come and go: its pools
/// of arbiters and islands start empty, each shard of its arbiter table starts small, and a body's set of
/// contacts and list of connected bodies allocate on its first contact. All of that is done while a world and its bodies are made, so
/// a fight's steps allocate nothing for it. The members are Jitter's own (version 2.13), reached once per
/// world and body; one that is missing is left alone, and the frame report shows what that costs.
/// </summary>
internal static class JitterPools
{
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    /// <summary>Arbiters made ready per world: a fight's contacts at any one time, with room.</summary>
    internal const int Arbiters = 512;

    internal const int Islands = 64;

    /// <summary>Contacts a body's set holds before it grows: a casing on the ground, a crate against its neighbours.</summary>
    internal const int ContactsPerBody = 8;

    private static readonly FieldInfo? ArbiterPool = typeof(World).GetField("arbiterPool", Members);
    private static readonly FieldInfo? IslandPool = typeof(World).GetField("islandPool", Members);
    private static readonly FieldInfo? ArbiterTable = typeof(World).GetField("arbiters", Members);
    private static readonly FieldInfo? BodyContacts = typeof(RigidBody).GetField("InternalContacts", Members);
    private static readonly FieldInfo? BodyConnections = typeof(RigidBody).GetField("InternalConnections", Members);
    private static readonly FieldInfo? IslandBodies = typeof(Island).GetField("InternalBodies", Members);

    private static readonly FieldInfo? MovedProxies = typeof(DynamicTree).GetField("movedProxies", Members);
    private static readonly FieldInfo? NewArbiters = typeof(World).GetField("deferredArbiters", Members);
    private static readonly FieldInfo? BrokenArbiters = typeof(World).GetField("brokenArbiters", Members);

    // The search that splits an island in two keeps its queues and lists between steps, one set per thread,
    // made on first use: they are made and sized on the thread that makes (and steps) the world.
    private static readonly Type? IslandSplit = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper");
    [ThreadStatic] private static bool splitWarmed;

    private static void WarmIslandSplit()
    {
        if (splitWarmed || IslandSplit is null) return;
        splitWarmed = true;
        foreach (var getter in IslandSplit.GetMethods(BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public))
        {
            if (!getter.Name.StartsWith("get_", StringComparison.Ordinal) || getter.GetParameters().Length != 0) continue;
            switch (getter.Invoke(null, null))
            {
                case Queue<RigidBody> queue: queue.EnsureCapacity(256); break;
                case List<RigidBody> list when list.Capacity < 256: list.Capacity = 256; break;
            }
        }
    }

    private static readonly FieldInfo? IslandsToSleep = typeof(World).GetField("inactivateIslands", Members);
    private static readonly FieldInfo? ArbitersToAnnounce = typeof(World).GetField("dispatchArbiters", Members);
    private static readonly FieldInfo? ArbitersRetired = typeof(World).GetField("retiredArbiters", Members);

    public static void Warm(World world)
    {
        WarmIslandSplit();
        if (ArbiterPool?.GetValue(world) is Stack<Arbiter> arbiters)
            for (int i = arbiters.Count; i < Arbiters; i++) arbiters.Push(new Arbiter());
        TopUpIslands(world);
        EnsureBag(NewArbiters?.GetValue(world), Arbiters);
        EnsureBag(BrokenArbiters?.GetValue(world), Arbiters);
        foreach (var field in (ReadOnlySpan<FieldInfo?>)[ArbitersToAnnounce, ArbitersRetired])
            if (field?.GetValue(world) is List<Arbiter> list && list.Capacity < Arbiters) list.Capacity = Arbiters;
        // One dictionary per shard: each given its share of the arbiters.
        if (ArbiterTable?.GetValue(world) is { } table
            && table.GetType().GetField("dictionaries", Members)?.GetValue(table) is IList shards)
        {
            int each = Math.Max(16, 2 * Arbiters / Math.Max(1, shards.Count));
            foreach (var shard in shards)
                shard?.GetType().GetMethod("EnsureCapacity", [typeof(int)])?.Invoke(shard, [each]);
        }
    }

    /// <summary>
    /// Every body added takes an island from the pool, and a step that parts two bodies takes one more: the
    /// pool is kept full as bodies are made.
    /// </summary>
    public static void TopUpIslands(World world)
    {
        if (IslandPool?.GetValue(world) is not Stack<Island> islands) return;
        for (int i = islands.Count; i < Islands; i++)
        {
            var island = new Island();
            if (IslandBodies?.GetValue(island) is HashSet<RigidBody> bodies) bodies.EnsureCapacity(16);
            islands.Push(island);
        }
    }

    /// <summary>
    /// Room for a world of this many bodies: in the tree's list of proxies that left their boxes in a step
    /// (two shapes a body), in the island pool, which takes back an island whenever two merge, and in the
    /// stack of islands going to sleep or waking, which can hold every island at once (a level's crowd of
    /// bodies settling together in one step).
    /// </summary>
    public static void Reserve(World world, int bodies)
    {
        EnsureBag(MovedProxies?.GetValue(world.DynamicTree), 2 * bodies);
        if (IslandPool?.GetValue(world) is Stack<Island> islands) islands.EnsureCapacity(bodies + Islands);
        if (IslandsToSleep?.GetValue(world) is Stack<(Island, bool)> sleeping) sleeping.EnsureCapacity(bodies + Islands);
    }

    private static void EnsureBag(object? bag, int capacity)
        => bag?.GetType().GetMethod("EnsureCapacity", Members, [typeof(int)])?.Invoke(bag, [capacity]);

    public static void Warm(RigidBody body)
    {
        if (BodyContacts?.GetValue(body) is HashSet<Arbiter> contacts) contacts.EnsureCapacity(ContactsPerBody);
        // Its island (from the pool, or made by Jitter when the pool ran dry) takes in the bodies it meets.
        if (IslandBodies?.GetValue(body.Island) is HashSet<RigidBody> islandBodies) islandBodies.EnsureCapacity(16);
        // The bodies it touches that are not static (which join its island).
        if (BodyConnections?.GetValue(body) is List<RigidBody> connections && connections.Capacity < ContactsPerBody)
            connections.Capacity = ContactsPerBody;
    }
}
