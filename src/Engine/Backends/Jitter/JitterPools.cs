using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace LastWaypoint.Engine.Backends.Jitter;

// Jitter's world, not the game's (LastWaypoint.Engine.World).
using World = Jitter2.World;

/// <summary>
/// Fills the pools and sizes the sets Jitter's step otherwise grows while contacts come and go: its pools
/// of arbiters and islands start empty, each shard of its arbiter table starts small, and a body's set of
/// contacts and list of connected bodies allocate on its first contact. All of that is done while a world and its bodies are made, so
/// a fight's steps allocate nothing for it. The members are Jitter's own (version 2.13), reached once per
/// world and body: fields of public types through accessors, the rest of its own internal types through
/// reflection on names the trimmer can see. One that is missing is left alone, and the frame report shows
/// what that costs.
/// </summary>
internal static class JitterPools
{
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
    private const DynamicallyAccessedMemberTypes Methods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;
    private const DynamicallyAccessedMemberTypes Fields = DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    /// <summary>Arbiters made ready per world: a fight's contacts at any one time, with room.</summary>
    internal const int Arbiters = 512;

    internal const int Islands = 64;

    /// <summary>Contacts a body's set holds before it grows: a casing on the ground, a crate against its neighbours.</summary>
    internal const int ContactsPerBody = 8;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")] private static extern ref Stack<Arbiter> ArbiterPool(World world);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")] private static extern ref Stack<Island> IslandPool(World world);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactivateIslands")] private static extern ref Stack<(Island, bool)> IslandsToSleep(World world);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "dispatchArbiters")] private static extern ref List<Arbiter> ArbitersToAnnounce(World world);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "retiredArbiters")] private static extern ref List<Arbiter> ArbitersRetired(World world);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")] private static extern ref HashSet<Arbiter> BodyContacts(RigidBody body);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")] private static extern ref List<RigidBody> BodyConnections(RigidBody body);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")] private static extern ref HashSet<RigidBody> IslandBodies(Island island);

    // Fields whose types are Jitter's internal ones (a sharded arbiter table, slim bags).
    private static readonly FieldInfo? ArbiterTable = typeof(World).GetField("arbiters", Members);
    private static readonly FieldInfo? MovedProxies = typeof(DynamicTree).GetField("movedProxies", Members);
    private static readonly FieldInfo? NewArbiters = typeof(World).GetField("deferredArbiters", Members);
    private static readonly FieldInfo? BrokenArbiters = typeof(World).GetField("brokenArbiters", Members);

    [DynamicallyAccessedMembers(Fields)]
    private static readonly Type? ArbiterTableType = Type.GetType("Jitter2.DataStructures.ShardedDictionary`2[[Jitter2.Dynamics.ArbiterKey, Jitter2],[Jitter2.Dynamics.Arbiter, Jitter2]], Jitter2");
    [DynamicallyAccessedMembers(Methods)]
    private static readonly Type? ArbiterBag = Type.GetType("Jitter2.DataStructures.SlimBag`1[[Jitter2.Dynamics.Arbiter, Jitter2]], Jitter2");
    [DynamicallyAccessedMembers(Methods)]
    private static readonly Type? ContactBag = Type.GetType("Jitter2.DataStructures.SlimBag`1[[Jitter2.Unmanaged.JHandle`1[[Jitter2.Dynamics.ContactData, Jitter2]], Jitter2]], Jitter2");
    [DynamicallyAccessedMembers(Methods)]
    private static readonly Type? ProxyBag = Type.GetType("Jitter2.DataStructures.SlimBag`1[[Jitter2.Collision.IDynamicTreeProxy, Jitter2]], Jitter2");

    // The search that splits an island in two keeps its queues and lists between steps, one set per thread,
    // made on first use: they are made and sized on the thread that makes (and steps) the world.
    [DynamicallyAccessedMembers(Methods)]
    private static readonly Type? IslandSplit = Type.GetType("Jitter2.Collision.IslandHelper, Jitter2");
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

    public static void Warm(World world)
    {
        WarmIslandSplit();
        EnsureBag(ArbiterBag, NewArbiters?.GetValue(world), Arbiters);
        EnsureBag(ContactBag, BrokenArbiters?.GetValue(world), Arbiters);
        // One dictionary per shard: each given its share of the arbiters.
        if (ArbiterTable?.GetValue(world) is { } table
            && ArbiterTableType?.GetField("dictionaries", Members)?.GetValue(table) is Dictionary<ArbiterKey, Arbiter>[] shards)
        {
            int each = Math.Max(16, 2 * Arbiters / Math.Max(1, shards.Length));
            foreach (var shard in shards)
            {
                shard?.EnsureCapacity(each);
                // A first lookup makes the key type's comparer, once per process: here, not at a fight's first contact.
                shard?.TryGetValue(default, out _);
            }
        }
        if (!accessors) return;
        try
        {
            var arbiters = ArbiterPool(world);
            for (int i = arbiters.Count; i < Arbiters; i++) arbiters.Push(new Arbiter());
            if (ArbitersToAnnounce(world) is { Capacity: < Arbiters } announce) announce.Capacity = Arbiters;
            if (ArbitersRetired(world) is { Capacity: < Arbiters } retired) retired.Capacity = Arbiters;
        }
        catch (MissingMemberException)
        {
            accessors = false;
        }
        TopUpIslands(world);
    }

    /// <summary>
    /// Every body added takes an island from the pool, and a step that parts two bodies takes one more: the
    /// pool is kept full as bodies are made.
    /// </summary>
    public static void TopUpIslands(World world)
    {
        if (!accessors) return;
        try
        {
            var islands = IslandPool(world);
            for (int i = islands.Count; i < Islands; i++)
            {
                var island = new Island();
                IslandBodies(island).EnsureCapacity(16);
                islands.Push(island);
            }
        }
        catch (MissingMemberException)
        {
            accessors = false;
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
        EnsureBag(ProxyBag, MovedProxies?.GetValue(world.DynamicTree), 2 * bodies);
        if (!accessors) return;
        try
        {
            IslandPool(world).EnsureCapacity(bodies + Islands);
            IslandsToSleep(world).EnsureCapacity(bodies + Islands);
        }
        catch (MissingMemberException)
        {
            accessors = false;
        }
    }

    public static void Warm(RigidBody body)
    {
        if (!accessors) return;
        try
        {
            BodyContacts(body).EnsureCapacity(ContactsPerBody);
            // Its island (from the pool, or made by Jitter when the pool ran dry) takes in the bodies it meets.
            if (body.Island is { } island) IslandBodies(island).EnsureCapacity(16);
            // The bodies it touches that are not static (which join its island).
            var connections = BodyConnections(body);
            if (connections.Capacity < ContactsPerBody) connections.Capacity = ContactsPerBody;
        }
        catch (MissingMemberException e)
        {
            accessors = false;
            WarnUnreached(e.Message);
        }
    }

    // Cleared when a later Jitter has renamed or dropped a field the accessors reach: nothing more to warm.
    private static bool accessors = true;

    /// <summary>The version of Jitter whose members are reached here; a test fails when the package moves off it.</summary>
    internal const string PinnedVersion = "2.13.0";

    /// <summary>
    /// Jitter's members this class reaches that <paramref name="world"/> (a new one) and
    /// <paramref name="body"/> do not have, or have with another type: empty on the pinned version. A test
    /// holds it empty, and the first world made (and the first body, should its members be gone) logs a
    /// warning naming any, so a Jitter update that moves them cannot make fights allocate unnoticed.
    /// </summary>
    internal static List<string> Unreached(World world, RigidBody? body)
    {
        var missing = new List<string>();
        void Need(bool ok, string what)
        {
            if (!ok) missing.Add(what);
        }
        Need(ArbiterTable?.GetValue(world) is { } table && table.GetType() == ArbiterTableType
            && ArbiterTableType?.GetField("dictionaries", Members)?.GetValue(table) is Dictionary<ArbiterKey, Arbiter>[], "World.arbiters (ShardedDictionary.dictionaries)");
        Need(ArbiterBag is not null && NewArbiters?.GetValue(world)?.GetType() == ArbiterBag
            && ArbiterBag.GetMethod("EnsureCapacity", Members, [typeof(int)]) is not null, "World.deferredArbiters (SlimBag.EnsureCapacity)");
        Need(ContactBag is not null && BrokenArbiters?.GetValue(world)?.GetType() == ContactBag
            && ContactBag.GetMethod("EnsureCapacity", Members, [typeof(int)]) is not null, "World.brokenArbiters (SlimBag.EnsureCapacity)");
        Need(ProxyBag is not null && MovedProxies?.GetValue(world.DynamicTree)?.GetType() == ProxyBag
            && ProxyBag.GetMethod("EnsureCapacity", Members, [typeof(int)]) is not null, "DynamicTree.movedProxies (SlimBag.EnsureCapacity)");
        int splitLists = 0;
        if (IslandSplit is not null)
            foreach (var getter in IslandSplit.GetMethods(BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public))
                if (getter.Name.StartsWith("get_", StringComparison.Ordinal) && getter.GetParameters().Length == 0
                    && (getter.ReturnType == typeof(Queue<RigidBody>) || getter.ReturnType == typeof(List<RigidBody>))) splitLists++;
        Need(splitLists >= 2, "IslandHelper's queue and list of bodies");
        void Reach(Action reach, string what)
        {
            try { reach(); }
            catch (MissingMemberException) { missing.Add(what); }
        }
        Reach(() => _ = ArbiterPool(world), "World.arbiterPool");
        Reach(() => _ = IslandPool(world), "World.islandPool");
        Reach(() => _ = IslandsToSleep(world), "World.inactivateIslands");
        Reach(() => _ = ArbitersToAnnounce(world), "World.dispatchArbiters");
        Reach(() => _ = ArbitersRetired(world), "World.retiredArbiters");
        Reach(() => _ = IslandBodies(new Island()), "Island.InternalBodies");
        if (body is not null)
        {
            Reach(() => _ = BodyContacts(body), "RigidBody.InternalContacts");
            Reach(() => _ = BodyConnections(body), "RigidBody.InternalConnections");
        }
        return missing;
    }

    private static int checkedOnce;

    /// <summary>Once per process: a warning naming what a newer Jitter no longer has (see <see cref="Unreached"/>).</summary>
    internal static void CheckOnce(World world)
    {
        if (Interlocked.Exchange(ref checkedOnce, 1) != 0) return;
        var missing = Unreached(world, null);
        if (missing.Count > 0) WarnUnreached(string.Join(", ", missing));
    }

    private static void WarnUnreached(string what)
        => Log.Warning($"Jitter {typeof(World).Assembly.GetName().Version} lacks what the physics pools pre-size ({what}): fights may allocate as contacts come and go.");

    private static void EnsureBag([DynamicallyAccessedMembers(Methods)] Type? bagType, object? bag, int capacity)
    {
        if (bag is null || bagType is null || bag.GetType() != bagType) return;
        bagType.GetMethod("EnsureCapacity", Members, [typeof(int)])?.Invoke(bag, [capacity]);
    }
}
