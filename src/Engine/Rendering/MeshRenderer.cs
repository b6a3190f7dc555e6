using System.Numerics;

namespace LastWaypoint.Engine;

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
    private ModelMatrices matrices;
    private long matricesVersion = -1;

    public Mesh? Mesh { get; set; }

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

    /// <summary>The model matrix and the forms shaders take (column-vector model and normal matrices), cached per transform change.</summary>
    internal ref readonly ModelMatrices ShaderMatrices
    {
        get
        {
            var t = Transform;
            var m = t.LocalToWorldMatrix;
            if (matricesVersion != t.Version)
            {
                matrices.Model = m;
                matrices.ModelColumns = Matrix4x4.Transpose(m);
                // The normal matrix is the inverse transpose; in column form that is the plain inverse of the row form.
                Matrix4x4.Invert(m, out matrices.NormalColumns);
                matricesVersion = t.Version;
            }
            return ref matrices;
        }
    }

    internal struct ModelMatrices
    {
        public Matrix4x4 Model;
        public Matrix4x4 ModelColumns;
        public Matrix4x4 NormalColumns;
    }

    protected override void OnEnable() => RenderSystem.Of(Runtime.Current).Add(this);

    protected override void OnDisable() => RenderSystem.Of(Runtime.Current).Remove(this);

    protected override void OnCopiedFromTemplate()
    {
        registrySlot = -1;
        boundsVersion = matricesVersion = -1;
    }
}
