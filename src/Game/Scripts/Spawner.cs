using System.Globalization;
using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>
/// The scene's pools of short-lived objects (projectiles, hulls, impacts, holes): hidden copies made at
/// start and handed out in turn. Templates no pool lists are copied and destroyed as usual.
/// </summary>
public sealed class Spawner : Component
{
    public static Spawner? spawner;

    public ObjectCache[] caches = [];
    public Dictionary<GameObject, bool> activeCachedObjects = new();

    protected override void Awake()
    {
        spawner = this;
        int total = 0;
        for (int i = 0; i < caches.Length; i++)
        {
            var cache = caches[i];
            if (cache == null) continue;
            // A pool that cannot hold a copy cannot serve a spawn: its template is copied as if unpooled.
            if (cache.cacheSize < 1)
            {
                Log.Error("Cache of " + (cache.template != null ? cache.template.Name : "(no template)") + " has size "
                    + cache.cacheSize.ToString(CultureInfo.InvariantCulture) + "; its template is served unpooled.", this);
                continue;
            }
            cache.Initialize();
            total += cache.cacheSize;
        }
        activeCachedObjects = new Dictionary<GameObject, bool>(total, ReferenceEqualityComparer.Instance);
        // Every copy goes through its first activation now, with the scene: a shot in the fight only enables.
        var all = new List<GameObject>(total);
        for (int i = 0; i < caches.Length; i++)
            if (caches[i] is { IsReady: true } c) all.AddRange(c.objects);
        Prepare(all.ToArray());
    }

    public static GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation)
    {
        var s = spawner;
        if (s != null)
        {
            var caches = s.caches;
            for (int i = 0; i < caches.Length; i++)
            {
                var cache = caches[i];
                if (cache == null || !cache.IsReady || !ReferenceEquals(cache.template, template)) continue;
                var obj = cache.GetNextObjectInCache();
                if (obj == null) break; // the template itself is gone: copied as if unpooled
                obj.Transform.SetPositionAndRotation(position, rotation);
                obj.SetActive(true);
                s.activeCachedObjects[obj] = true;
                return obj;
            }
        }
        var copy = Instantiate(template, position, rotation);
        copy.SetActive(true);
        return copy;
    }

    public static void Destroy(GameObject obj)
    {
        if (obj == null) return;
        var s = spawner;
        if (s != null && s.activeCachedObjects.ContainsKey(obj))
        {
            obj.SetActive(false);
            s.activeCachedObjects[obj] = false;
            return;
        }
        EngineObject.Destroy(obj);
    }

    [SerializableRecord]
    public sealed class ObjectCache
    {
        public GameObject? template;
        public int cacheSize = 10;
        public GameObject[] objects = [];
        public int cacheIndex;

        internal bool IsReady => objects.Length > 0 && objects.Length == cacheSize;

        public void Initialize()
        {
            objects = new GameObject[cacheSize];
            if (template == null)
            {
                objects = [];
                return;
            }
            var prefix = template.Name + "_";
            for (int i = 0; i < cacheSize; i++)
            {
                var copy = Instantiate(template, template.Transform.Position, template.Transform.Rotation);
                copy.SetActive(false);
                copy.Name = prefix + i.ToString(CultureInfo.InvariantCulture);
                objects[i] = copy;
            }
        }

        /// <summary>The next free copy, a live one; null only when the template itself was destroyed.</summary>
        public GameObject? GetNextObjectInCache()
        {
            GameObject obj = null!;
            for (int i = 0; i < cacheSize; i++)
            {
                obj = objects[cacheIndex];
                if (obj == null) return Replace(cacheIndex);
                if (!obj.ActiveInHierarchy) break;
                cacheIndex = (cacheIndex + 1) % cacheSize;
            }
            if (obj.ActiveInHierarchy)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "Spawn of {0} exceeds cache size of {1}! Reusing active object.",
                    template != null ? template.Name : "", cacheSize), obj);
                Spawner.Destroy(obj);
            }
            cacheIndex = (cacheIndex + 1) % cacheSize;
            return obj;
        }

        // A copy destroyed outside the pool (with its scene parent, say) is dropped, and a fresh one takes its slot.
        private GameObject? Replace(int index)
        {
            if (template == null) return null;
            Log.Warning($"A pooled copy of {template.Name} was destroyed outside its pool; a fresh copy takes its place.");
            var copy = Instantiate(template, template.Transform.Position, template.Transform.Rotation);
            copy.SetActive(false);
            copy.Name = template.Name + "_" + index.ToString(CultureInfo.InvariantCulture);
            objects[index] = copy;
            cacheIndex = (index + 1) % cacheSize;
            return copy;
        }
    }
}
