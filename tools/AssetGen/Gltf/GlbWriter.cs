using System.Numerics;
using System.Runtime.InteropServices;
using LastWaypoint.Engine;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;
using EngineMesh = LastWaypoint.Engine.Mesh;

namespace LastWaypoint.AssetGen;

/// <summary>
/// Writes a CPU <see cref="EngineMesh"/> as a glTF 2.0 binary that <see cref="GlbMesh.Read"/> gives back
/// exactly: one node, one mesh, one primitive per sub-mesh named by its material slot, all primitives
/// sharing the vertex data (positions, normals, colours, texture coordinates). Our left-handed world is
/// mirrored in X (and the winding reversed) into glTF's right-handed one, so the file opens the right
/// way round in any glTF tool. The bytes depend on the mesh alone.
/// </summary>
public static class GlbWriter
{
    /// <summary>A sub-mesh without triangles is left out (glTF has no empty primitive).</summary>
    /// <param name="slots">The material slot name of each sub-mesh; missing ones are the mesh's own names, else "slot0", "slot1", ….</param>
    public static byte[] Write(EngineMesh mesh, IReadOnlyList<string>? slots = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var model = ModelRoot.CreateModel();
        model.UseScene(0).CreateNode(mesh.Name).Mesh = AddMesh(model, mesh, slots, new Dictionary<string, SharpGLTF.Schema2.Material>(StringComparer.Ordinal));
        return ToBytes(model);
    }

    /// <summary>
    /// Several meshes in one file, each on its own node at the root of the scene named by the part (what
    /// <see cref="GlbMesh.ReadParts"/> reads back): a character's rigid parts, the pieces of a gun. Parts
    /// share materials of the same slot name.
    /// </summary>
    public static byte[] WriteParts(IEnumerable<(string Name, EngineMesh Mesh, IReadOnlyList<string>? Slots)> parts)
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene(0);
        var materials = new Dictionary<string, SharpGLTF.Schema2.Material>(StringComparer.Ordinal);
        foreach (var (name, mesh, slots) in parts) scene.CreateNode(name).Mesh = AddMesh(model, mesh, slots, materials);
        return ToBytes(model);
    }

    private static byte[] ToBytes(ModelRoot model)
    {
        // One buffer, as a .glb holds it.
        model.MergeBuffers();
        using var stream = new MemoryStream();
        model.WriteGLB(stream, new WriteSettings { Validation = SharpGLTF.Validation.ValidationMode.Strict });
        return stream.ToArray();
    }

    private static SharpGLTF.Schema2.Mesh AddMesh(ModelRoot model, EngineMesh mesh, IReadOnlyList<string>? slots, Dictionary<string, SharpGLTF.Schema2.Material> materials)
    {
        int n = mesh.VertexCount;
        var positions = new Vector3[n];
        var normals = new Vector3[n];
        var colors = new Vector4[n];
        for (int i = 0; i < n; i++)
        {
            var p = mesh.Positions[i];
            positions[i] = new Vector3(-p.X, p.Y, p.Z);
            var nn = mesh.Normals[i];
            normals[i] = new Vector3(-nn.X, nn.Y, nn.Z);
            colors[i] = mesh.Colors[i].ToVector4();
        }

        var gmesh = model.CreateMesh(mesh.Name);
        var pos = VertexAccessor(model, AsBytes(positions), n, DimensionType.VEC3, "POSITION");
        var nor = VertexAccessor(model, AsBytes(normals), n, DimensionType.VEC3, "NORMAL");
        var col = VertexAccessor(model, AsBytes(colors), n, DimensionType.VEC4, "COLOR_0");
        var uv = VertexAccessor(model, AsBytes(mesh.Uvs.ToArray()), n, DimensionType.VEC2, "TEXCOORD_0");
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var sub = mesh.SubMeshes[s];
            // glTF has no empty primitive; a slot without triangles draws nothing either way.
            if (sub.IndexCount == 0) continue;
            var indices = new ushort[sub.IndexCount];
            for (int t = 0; t < sub.IndexCount; t += 3)
            {
                // Reversed winding: the mirror turns clockwise fronts into glTF's counter-clockwise ones.
                indices[t] = mesh.Indices[sub.IndexStart + t];
                indices[t + 1] = mesh.Indices[sub.IndexStart + t + 2];
                indices[t + 2] = mesh.Indices[sub.IndexStart + t + 1];
            }
            string slot = SlotName(mesh, slots, s);
            if (!materials.TryGetValue(slot, out var material)) materials[slot] = material = model.CreateMaterial(slot);
            var prim = gmesh.CreatePrimitive();
            prim.SetVertexAccessor("POSITION", pos);
            prim.SetVertexAccessor("NORMAL", nor);
            prim.SetVertexAccessor("COLOR_0", col);
            prim.SetVertexAccessor("TEXCOORD_0", uv);
            var view = model.UseBufferView(AsBytes(indices), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
            var idx = model.CreateAccessor();
            idx.SetIndexData(view, 0, indices.Length, IndexEncodingType.UNSIGNED_SHORT);
            prim.SetIndexAccessor(idx);
            prim.Material = material;
        }
        return gmesh;
    }

    private static string SlotName(EngineMesh mesh, IReadOnlyList<string>? slots, int s)
    {
        if (slots is not null && s < slots.Count && !string.IsNullOrEmpty(slots[s])) return slots[s];
        if (s < mesh.MaterialSlots.Count && !string.IsNullOrEmpty(mesh.MaterialSlots[s])) return mesh.MaterialSlots[s];
        return "slot" + s;
    }

    private static Accessor VertexAccessor(ModelRoot model, byte[] data, int count, DimensionType dimensions, string attribute)
    {
        var view = model.UseBufferView(data, 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor(attribute);
        accessor.SetVertexData(view, 0, count, new AttributeFormat(dimensions, EncodingType.FLOAT, false));
        return accessor;
    }

    private static byte[] AsBytes<T>(T[] values) where T : unmanaged => MemoryMarshal.AsBytes(values.AsSpan()).ToArray();
}
