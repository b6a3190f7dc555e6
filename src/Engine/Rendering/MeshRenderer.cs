using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>From <see cref="Distance"/> metres on, a renderer draws <see cref="Mesh"/> (null: nothing).</summary>
public readonly record struct MeshLod(float Distance, Mesh? Mesh);

/// <summary>A world transform as instanced draws take it: three rows (the shader makes the normals' transform from them).</summary>
internal struct InstanceTransform
{
    public Vector4 X, Y, Z;
}

/// <summary>
/// Draws a mesh at the object's transform. Sub-mesh i is drawn with <see cref="Materials"/>[i] (the last
/// entry serves any further sub-meshes; a missing material draws plain white). Slots can be swapped
/// at run time, singly or as a whole array.
/// </summary>
public sealed class MeshRenderer : Component
{
    internal int registrySlot = -1;
    private Material?[] materials = [null];
    private long boundsVersion = -1;
    private Mesh? boundsMesh;
    private int boundsMeshVersion;
    private Bounds worldBounds;
    private InstanceTransform instance;
    private long matricesVersion = -1;

    public Mesh? Mesh { get; set; }

    /// <summary>Drawn into the key light's shadow map (where its materials cast shadows); off for the view model, sky cards, glows.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>
    /// Drawn into the shadow map in place of <see cref="Mesh"/> (and its levels of detail): its first sub-mesh,
    /// as the first of <see cref="Materials"/> that casts does (none: it casts nothing). A mesh of many sub-meshes that all cast (a place's cell, a surface to a
    /// sub-mesh) gives the map one draw instead of one per sub-mesh. Null: the mesh itself.
    /// </summary>
    public Mesh? ShadowMesh { get; set; }

    /// <summary>
    /// Distance levels of detail, nearest first: from <see cref="MeshLod.Distance"/> metres (camera to the
    /// bounds' centre) on, <see cref="MeshLod.Mesh"/> draws instead of <see cref="Mesh"/>; a null mesh draws
    /// nothing. Empty: <see cref="Mesh"/> at every distance. A shared array is fine: it is only read.
    /// </summary>
    [field: NonCopied] // copies share it too
    public MeshLod[] Lods { get; set; } = [];

    /// <summary>The mesh drawn at <paramref name="distanceSquared"/> from the camera (null: nothing).</summary>
    public Mesh? MeshAt(float distanceSquared)
    {
        var mesh = Mesh;
        var lods = Lods;
        for (int i = 0; i < lods.Length; i++)
        {
            float d = lods[i].Distance;
            if (distanceSquared < d * d) break;
            mesh = lods[i].Mesh;
        }
        return mesh;
    }

    /// <summary>The first material slot.</summary>
    public Material? Material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (materials.Length == 0) materials = new Material?[1];
            materials[0] = value;
        }
    }

    /// <summary>The material slots, live: writing an entry or the whole array changes what draws next frame.</summary>
    public Material?[] Materials
    {
        get => materials;
        set => materials = value ?? [null];
    }

    /// <summary>The material that draws sub-mesh <paramref name="subMesh"/>.</summary>
    public Material MaterialFor(int subMesh)
    {
        if (materials.Length == 0) return Material.Default;
        var m = materials[Math.Min(subMesh, materials.Length - 1)];
        return m ?? Material.Default;
    }

    public void SetMaterial(int slot, Material? material)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        if (slot >= materials.Length) Array.Resize(ref materials, slot + 1);
        materials[slot] = material;
    }

    /// <summary>World-space box around the mesh; empty at the object's position without a mesh.</summary>
    public Bounds Bounds
    {
        get
        {
            var t = Transform;
            var m = t.LocalToWorldMatrix;
            var mesh = Mesh;
            if (boundsVersion != t.Version || !ReferenceEquals(boundsMesh, mesh) || (mesh is not null && boundsMeshVersion != mesh.Version))
            {
                worldBounds = mesh is null ? new Bounds(t.Position, Vector3.Zero) : Mesh.TransformBounds(mesh.Bounds, m);
                boundsVersion = t.Version;
                boundsMesh = mesh;
                boundsMeshVersion = mesh is null ? 0 : mesh.Version;
            }
            return worldBounds;
        }
    }

    /// <summary>The world transform in the form an instanced draw takes it, cached per transform change.</summary>
    internal ref readonly InstanceTransform InstanceMatrices
    {
        get
        {
            var t = Transform;
            if (matricesVersion != t.Version)
            {
                var m = t.LocalToWorldMatrix;
                // Row-vector convention: world = (p, 1) · M, so world.x is p against M's first column.
                instance.X = new Vector4(m.M11, m.M21, m.M31, m.M41);
                instance.Y = new Vector4(m.M12, m.M22, m.M32, m.M42);
                instance.Z = new Vector4(m.M13, m.M23, m.M33, m.M43);
                matricesVersion = t.Version;
            }
            return ref instance;
        }
    }

    protected override void OnEnable() => RenderSystem.Of(Runtime.Current).Add(this);

    protected override void OnDisable() => RenderSystem.Of(Runtime.Current).Remove(this);

    protected override void OnCopiedFromTemplate()
    {
        registrySlot = -1;
        boundsVersion = matricesVersion = -1;
    }
}
