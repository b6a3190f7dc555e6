using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>
/// Keeps what can be seen (cameras, renderers, lights, particle systems, decals) while it is enabled and
/// active, steps particles after LateUpdate, and sorts a camera's view into draw lists for a window
/// backend. Needs no GPU: the headless host runs it too.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    /// <summary>Point lights one frame may use (each draw takes the few that reach it).</summary>
    public const int MaxPointLights = DrawList.MaxLights;

    /// <summary>Contact shadows further than this from the viewer are too small to matter and are not drawn.</summary>
    public const float BlobShadowDistance = 40f;

    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();
    private readonly Registry<MeshRenderer> renderers = new();
    private readonly Registry<ParticleSystem> particleSystems = new();
    private readonly Registry<Decal> decals = new();
    private readonly Registry<BlobShadow> blobs = new();
    private readonly List<Camera> drawOrder = new();
    private readonly float[] lightScores = new float[MaxPointLights];

    public static RenderSystem Of(Runtime runtime) => runtime.GetSystem<RenderSystem>() ?? runtime.AddSystem(new RenderSystem());

    public RenderEnvironment Environment { get; } = new();

    public IReadOnlyList<Camera> Cameras => cameras;

    public IReadOnlyList<Light> Lights => lights;

    public int RendererCount => renderers.Count;

    public int ParticleSystemCount => particleSystems.Count;

    public int DecalCount => decals.Count;

    public MeshRenderer GetRenderer(int i) => renderers[i];

    public ParticleSystem GetParticleSystem(int i) => particleSystems[i];

    public Decal GetDecal(int i) => decals[i];

    // ---------------- registration (components call these on enable and disable) ----------------

    internal void Add(Camera c)
    {
        if (!cameras.Contains(c)) cameras.Add(c);
    }

    internal void Remove(Camera c) => cameras.Remove(c);

    internal void Add(Light l)
    {
        if (!lights.Contains(l)) lights.Add(l);
    }

    internal void Remove(Light l) => lights.Remove(l);

    // The most renderers enabled at once (a load's prepared copies are all enabled for a moment): draw lists are sized to it.
    private int mostRenderers;

    /// <summary>Grows whenever a renderer on a static object comes or goes: a cached shadow map of the place is then stale.</summary>
    public int StaticVersion { get; private set; }

    internal void Add(MeshRenderer r)
    {
        if (r.GameObject.IsStatic && (r.registrySlot < 0 || r.registrySlot >= renderers.Count || !ReferenceEquals(renderers[r.registrySlot], r))) StaticVersion++;
        renderers.Add(r, ref r.registrySlot);
        if (renderers.Count > mostRenderers) mostRenderers = renderers.Count;
        if (collectUploads) QueueUploads(r);
    }

    // ---------------- uploads ahead of the first draw ----------------

    private bool collectUploads;

    /// <summary>Meshes and textures not yet on the GPU, for a window backend to upload before they are first drawn.</summary>
    internal readonly List<Mesh> PendingMeshes = new(256);

    internal readonly List<Texture2D> PendingTextures = new(32);

    /// <summary>
    /// A window backend asks to hear of every mesh and texture a renderer brings (when it is enabled or
    /// prepared), so that it uploads them while the scene loads rather than in the frame they first show.
    /// </summary>
    public void CollectUploads()
    {
        if (collectUploads) return;
        collectUploads = true;
        for (int i = 0; i < renderers.Count; i++) QueueUploads(renderers[i]);
    }

    private void QueueUploads(MeshRenderer r)
    {
        Queue(r.Mesh);
        foreach (var lod in r.Lods) Queue(lod.Mesh);
        foreach (var m in r.Materials) Queue(m?.Texture);
    }

    private void Queue(Texture2D? texture)
    {
        if (texture is { NativeHandle: null }) PendingTextures.Add(texture);
    }

    private void Queue(Mesh? mesh)
    {
        if (mesh is { NativeHandle: null, VertexCount: > 0 }) PendingMeshes.Add(mesh);
    }

    internal void Remove(MeshRenderer r)
    {
        if (r.GameObject.IsStatic && r.registrySlot >= 0) StaticVersion++;
        renderers.Remove(r, ref r.registrySlot, static (x, s) => x.registrySlot = s);
    }

    internal void Add(ParticleSystem p)
    {
        particleSystems.Add(p, ref p.registrySlot);
        if (collectUploads) Queue(p.DrawMaterial.Texture);
    }

    internal void Remove(ParticleSystem p) => particleSystems.Remove(p, ref p.registrySlot, static (x, s) => x.registrySlot = s);

    private int mostDecals;

    /// <summary>A pool of <paramref name="n"/> decals exists: the draw lists make room for all of them at once before a fight shows them.</summary>
    public void ExpectDecals(int n)
    {
        mostDecals = Math.Max(mostDecals, decals.Count + n);
        decals.Reserve(mostDecals);
    }

    internal void Add(Decal d)
    {
        decals.Add(d, ref d.registrySlot);
        if (decals.Count > mostDecals) mostDecals = decals.Count;
        if (collectUploads) Queue(d.Material?.Texture);
    }

    internal void Remove(Decal d) => decals.Remove(d, ref d.registrySlot, static (x, s) => x.registrySlot = s);

    private int mostBlobs;

    internal void Add(BlobShadow b)
    {
        blobs.Add(b, ref b.registrySlot);
        if (blobs.Count > mostBlobs) mostBlobs = blobs.Count;
    }

    internal void Remove(BlobShadow b) => blobs.Remove(b, ref b.registrySlot, static (x, s) => x.registrySlot = s);

    public int BlobShadowCount => blobs.Count;

    // ---------------- queries ----------------

    /// <summary>The enabled camera on an object tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (!c.IsActiveAndEnabled) continue;
                if (c.GameObject.CompareTag("MainCamera")) return c;
                if (first == null) first = c;
            }
            return first;
        }
    }

    /// <summary>Enabled cameras, lowest <see cref="Camera.Depth"/> first (ties in registration order).</summary>
    public IReadOnlyList<Camera> CamerasInDrawOrder()
    {
        drawOrder.Clear();
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.IsActiveAndEnabled) continue;
            int at = drawOrder.Count;
            while (at > 0 && drawOrder[at - 1].Depth > c.Depth) at--;
            drawOrder.Insert(at, c);
        }
        return drawOrder;
    }

    /// <summary>The first enabled directional light: the scene's moon or sun.</summary>
    public Light? Sun
    {
        get
        {
            for (int i = 0; i < lights.Count; i++)
                if (lights[i].Type == LightType.Directional && lights[i].IsActiveAndEnabled) return lights[i];
            return null;
        }
    }

    /// <summary>
    /// Up to <see cref="MaxPointLights"/> enabled point lights that matter most at <paramref name="viewer"/>:
    /// those the viewer stands in first, then the nearest edges of light. Returns how many were written.
    /// </summary>
    public int SelectPointLights(Vector3 viewer, Light[] into)
    {
        int n = 0;
        int cap = Math.Min(into.Length, MaxPointLights);
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Type == LightType.Directional || !l.IsActiveAndEnabled || l.Intensity <= 0f || l.Range <= 0f) continue;
            float score = Vector3.Distance(l.Transform.Position, viewer) - l.Range;
            // Insertion into a short sorted array: best (lowest) score first.
            int at = n;
            while (at > 0 && lightScores[at - 1] > score) at--;
            if (at >= cap) continue;
            int last = Math.Min(n, cap - 1);
            for (int k = last; k > at; k--)
            {
                into[k] = into[k - 1];
                lightScores[k] = lightScores[k - 1];
            }
            into[at] = l;
            lightScores[at] = score;
            if (n < cap) n++;
        }
        return n;
    }

    // ---------------- the frame ----------------

    public override void LateUpdate(float dt)
    {
        for (int i = 0; i < particleSystems.Count; i++) particleSystems[i].Step(dt);
    }

    public override void SceneUnloaded() => Environment.Reset();

    private readonly List<ParticleSystem> preparing = new();
    private readonly List<MeshRenderer> preparingRenderers = new();

    /// <summary>Particle pools of a prepared copy are sized now, and its meshes and textures queued for upload.</summary>
    public override void Prepare(GameObject root)
    {
        root.GetComponentsInChildren(preparing, includeInactive: true);
        foreach (var p in preparing)
        {
            p.Reserve();
            if (collectUploads) Queue(p.DrawMaterial.Texture);
        }
        preparing.Clear();
        if (!collectUploads) return;
        root.GetComponentsInChildren(preparingRenderers, includeInactive: true);
        foreach (var r in preparingRenderers) QueueUploads(r);
        preparingRenderers.Clear();
    }

    /// <summary>
    /// Fills <paramref name="list"/> with what <paramref name="camera"/> sees: opaque sub-meshes grouped by
    /// material then mesh, decals grouped by material, and blended sub-meshes and particle systems from
    /// the farthest to the nearest.
    /// </summary>
    public void BuildDrawList(Camera camera, DrawList list)
    {
        list.Reset(camera);
        list.Reserve(mostRenderers);
        list.ReserveDecals(mostDecals, mostBlobs);
        var frustum = new ViewFrustum(camera);
        int mask = camera.CullingMask;
        var viewPos = list.ViewPosition;
        list.LightCount = SelectPointLights(viewPos, list.lights);
        float lodBias = RenderSettings.Preset.LodBias;
        float lodScale = lodBias * lodBias;

        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is null || (mask & (1 << r.GameObject.Layer)) == 0) continue;
            var b = r.Bounds;
            float radius = b.Extents.Length();
            if (!frustum.SeesSphere(b.Center, radius)) continue;
            float dist2 = Vector3.DistanceSquared(b.Center, viewPos) * lodScale;
            var mesh = r.MeshAt(dist2);
            if (mesh is null || mesh.VertexCount == 0) continue;
            ulong lightSet = ChooseLights(list, b.Center, radius);
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                if (mesh.SubMeshes[s].IndexCount == 0) continue;
                var m = r.MaterialFor(s);
                var item = new DrawItem(r, null, mesh, s, m, dist2) { Lights = m.Unlit ? DrawList.NoLights : lightSet };
                if (m.IsBlended) list.AddBlended(item);
                else list.AddOpaque(item);
            }
        }

        for (int i = 0; i < particleSystems.Count; i++)
        {
            var p = particleSystems[i];
            if (p.count == 0 || (mask & (1 << p.GameObject.Layer)) == 0) continue;
            var pos = p.Transform.Position;
            list.AddBlended(new DrawItem(null, p, null, 0, p.DrawMaterial, Vector3.DistanceSquared(pos, viewPos)));
        }

        int maxDecals = RenderSettings.Preset.MaxDecals;
        for (int i = 0; i < decals.Count; i++)
        {
            var d = decals[i];
            if ((mask & (1 << d.GameObject.Layer)) == 0) continue;
            var pos = d.Transform.Position;
            float radius = MathF.Max(d.Size.X, d.Size.Y) * MaxAbs(d.Transform.LossyScale);
            if (!frustum.SeesSphere(pos, radius)) continue;
            list.AddDecal(d);
        }
        list.KeepNewestDecals(maxDecals);

        for (int i = 0; i < blobs.Count; i++)
        {
            var bs = blobs[i];
            if ((mask & (1 << bs.GameObject.Layer)) == 0) continue;
            var c = bs.Centre;
            if (Vector3.DistanceSquared(c, viewPos) > BlobShadowDistance * BlobShadowDistance || !frustum.SeesSphere(c, bs.WorldRadius)) continue;
            list.AddBlob(bs);
        }

        list.Sort();
    }

    /// <summary>
    /// Fills <paramref name="list"/> with what casts into the key light's map for <paramref name="camera"/>'s
    /// view: renderers the camera's mask takes that cast shadows (<paramref name="which"/>: all of them, those of
    /// static objects alone — the place — or the others, which move), inside <paramref name="view"/>'s box, each
    /// at the level of detail the camera picks by distance, only their opaque lit sub-meshes whose material casts.
    /// </summary>
    public void BuildShadowCasters(Camera camera, in ShadowView view, ShadowCasterList list, float shadowDistance, ShadowCasters which = ShadowCasters.All)
    {
        float lodBias = RenderSettings.Preset.LodBias;
        float lodScale = lodBias * lodBias;
        list.Reset();
        list.View = view;
        // Sub-meshes, not renderers, are the casters: room for a few a renderer.
        list.Reserve(mostRenderers * 2);
        int mask = camera.CullingMask;
        var viewPos = camera.Transform.Position;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.CastShadows || r.Mesh is null || (mask & (1 << r.GameObject.Layer)) == 0) continue;
            if (which != ShadowCasters.All && r.GameObject.IsStatic != (which == ShadowCasters.Place)) continue;
            var b = r.Bounds;
            float radius = b.Extents.Length();
            float dist2 = Vector3.DistanceSquared(b.Center, viewPos);
            // Past the shadow distance shadows have faded out: such casters can only reach in from the light's side.
            float reach = shadowDistance + radius;
            if (dist2 > reach * reach && !TallerThanFade(b, radius)) continue;
            if (!view.Holds(b.Center, radius)) continue;
            if (r.ShadowMesh is { } merged)
            {
                if (merged.SubMeshCount > 0 && merged.SubMeshes[0].IndexCount > 0 && FirstCaster(r) is { } caster)
                    list.Add(new DrawItem(r, null, merged, 0, caster, 0f));
                continue;
            }
            // A shadow needs no detail: the level of detail for twice the distance, the camera's own where that drops the part.
            var mesh = r.MeshAt(dist2 * lodScale * 4f) ?? r.MeshAt(dist2 * lodScale);
            if (mesh is null || mesh.VertexCount == 0) continue;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                if (mesh.SubMeshes[s].IndexCount == 0) continue;
                var m = r.MaterialFor(s);
                if (m.IsBlended || m.Unlit || !m.CastsShadows) continue;
                list.Add(new DrawItem(r, null, mesh, s, m, 0f));
            }
        }
        list.Sort();
    }

    private static Material? FirstCaster(MeshRenderer r)
    {
        var materials = r.Materials;
        for (int i = 0; i < materials.Length; i++)
            if (materials[i] is { IsBlended: false, Unlit: false, CastsShadows: true } m) return m;
        return null;
    }

    // Big static things (a place's cells, a building) may cast far into the box from beyond the fade.
    private static bool TallerThanFade(in Bounds b, float radius) => radius > 6f;

    /// <summary>
    /// Up to <see cref="DrawList.LightsPerDraw"/> of the frame's point lights whose range reaches the sphere,
    /// those reaching deepest first, packed one index per byte (0xFF: none).
    /// </summary>
    internal static ulong ChooseLights(DrawList list, Vector3 center, float radius)
    {
        Span<float> depth = stackalloc float[DrawList.LightsPerDraw];
        Span<byte> chosen = stackalloc byte[DrawList.LightsPerDraw];
        int n = 0;
        for (int i = 0; i < list.LightCount; i++)
        {
            var l = list.lights[i];
            float reach = l.Range + radius;
            float d2 = Vector3.DistanceSquared(l.Transform.Position, center);
            if (d2 >= reach * reach) continue;
            // How far inside the light's range the sphere's nearest point lies, as a share of the range.
            float inside = 1f - (MathF.Sqrt(d2) - radius) / l.Range;
            int at = n;
            while (at > 0 && depth[at - 1] < inside) at--;
            if (at >= DrawList.LightsPerDraw) continue;
            for (int k = Math.Min(n, DrawList.LightsPerDraw - 1); k > at; k--)
            {
                depth[k] = depth[k - 1];
                chosen[k] = chosen[k - 1];
            }
            depth[at] = inside;
            chosen[at] = (byte)i;
            if (n < DrawList.LightsPerDraw) n++;
        }
        ulong packed = DrawList.NoLights;
        for (int k = 0; k < n; k++) packed = (packed & ~(0xFFUL << (8 * k))) | ((ulong)chosen[k] << (8 * k));
        return packed;
    }

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// <summary>A swap-remove list whose members remember their slot.</summary>
    private sealed class Registry<T> where T : class
    {
        private T?[] items = new T?[64];

        public int Count { get; private set; }

        public T this[int i] => items[i]!;

        public void Reserve(int n)
        {
            if (n > items.Length) Array.Resize(ref items, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)n));
        }

        public void Add(T item, ref int slot)
        {
            if (slot >= 0 && slot < Count && ReferenceEquals(items[slot], item)) return;
            if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
            items[Count] = item;
            slot = Count++;
        }

        public void Remove(T item, ref int slot, Action<T, int> setSlot)
        {
            int s = slot;
            if (s < 0 || s >= Count || !ReferenceEquals(items[s], item)) return;
            var last = items[--Count]!;
            items[s] = last;
            setSlot(last, s);
            items[Count] = null;
            slot = -1;
        }
    }
}

/// <summary>The sides of a camera's view, for sphere tests in view space.</summary>
internal readonly struct ViewFrustum
{
    private readonly Matrix4x4 view;
    private readonly float near, far;
    private readonly Vector2 sideX, sideY; // (cos, sin) of the half-angles

    public ViewFrustum(Camera camera)
    {
        view = camera.WorldToCameraMatrix;
        near = camera.NearClip;
        far = camera.FarClip;
        float tanY = MathF.Tan(camera.FieldOfView * Mathx.Deg2Rad * 0.5f);
        float tanX = tanY * camera.Aspect;
        sideX = Vector2.Normalize(new Vector2(1f, tanX));
        sideY = Vector2.Normalize(new Vector2(1f, tanY));
    }

    public bool SeesSphere(Vector3 center, float radius)
    {
        var v = Vector3.Transform(center, view);
        if (v.Z + radius < near || v.Z - radius > far) return false;
        // Distance to a side plane through the eye: |x| cos − z sin, for that side's half-angle.
        if (MathF.Abs(v.X) * sideX.X - v.Z * sideX.Y > radius) return false;
        if (MathF.Abs(v.Y) * sideY.X - v.Z * sideY.Y > radius) return false;
        return true;
    }
}
