using System.Numerics;
using SharpGLTF.Schema2;

namespace LastWaypoint.Engine;

/// <summary>
/// Reads a glTF 2.0 binary (<c>.glb</c>) into one CPU <see cref="Mesh"/>: every mesh node of the file's
/// default scene, placed by its world transform, each primitive a sub-mesh named by its material (its
/// slot name); primitives with the same material name share one sub-mesh. Pure CPU work, so the headless
/// host gets colliders and navigation from the same files. glTF is right-handed with −X to the right;
/// our world is left-handed with +X to the right, so X is mirrored and triangle winding reversed on the
/// way in (<see cref="GlbWriter"/> in the asset tool does the opposite). Missing normals are worked out
/// from the faces, missing colours are white, missing texture coordinates zero.
/// </summary>
public static class GlbMesh
{
    /// <summary>The mesh in <paramref name="bytes"/>; <see cref="ContentFileException"/> names <paramref name="path"/> when it is no usable glb.</summary>
    public static Mesh Read(byte[] bytes, string path, string? name = null)
    {
        name ??= Path.GetFileNameWithoutExtension(path);
        var scene = SceneOf(Parse(bytes, path), path);
        return FromNodes(scene.VisualChildren, path, name) ?? throw new ContentFileException(path, "has no triangles in its scene");
    }

    /// <summary>
    /// Each node at the root of the file's scene as a mesh of its own (with its children), by node name: the
    /// rigid parts of a character or the pieces of a gun, kept apart so each can move. Nodes without
    /// triangles are left out; two root nodes of one name are refused.
    /// </summary>
    public static IReadOnlyDictionary<string, Mesh> ReadParts(byte[] bytes, string path)
    {
        var scene = SceneOf(Parse(bytes, path), path);
        var parts = new Dictionary<string, Mesh>(StringComparer.Ordinal);
        foreach (var node in scene.VisualChildren)
        {
            string name = node.Name ?? "";
            if (name.Length == 0) throw new ContentFileException(path, "has a part (a node at the root of its scene) without a name");
            var mesh = FromNodes([node], path, name);
            if (mesh is null) continue;
            if (!parts.TryAdd(name, mesh)) throw new ContentFileException(path, $"has two parts named '{name}'");
        }
        if (parts.Count == 0) throw new ContentFileException(path, "has no triangles in its scene");
        return parts;
    }

    private static ModelRoot Parse(byte[] bytes, string path)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length < 12 || bytes[0] != 'g' || bytes[1] != 'l' || bytes[2] != 'T' || bytes[3] != 'F')
            throw new ContentFileException(path, "is not a glTF binary (.glb): it does not start with the 'glTF' header");
        try
        {
            var settings = new ReadSettings { Validation = SharpGLTF.Validation.ValidationMode.Skip };
            return ModelRoot.ParseGLB(new ArraySegment<byte>(bytes), settings);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new ContentFileException(path, $"is not a valid glTF binary: {FirstLine(e.Message)}");
        }
    }

    private static Scene SceneOf(ModelRoot model, string path)
        => model.DefaultScene ?? (model.LogicalScenes.Count > 0 ? model.LogicalScenes[0] : null) ?? throw new ContentFileException(path, "has no scene");

    // The triangles of every mesh under the nodes, in one mesh; null when there are none.
    private static Mesh? FromNodes(IEnumerable<Node> nodes, string path, string name)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var uvs = new List<Vector2>();
        var slotNames = new List<string>();
        var slotTriangles = new List<List<int>>();

        foreach (var node in nodes) AddNode(node);

        if (positions.Count == 0) return null;
        if (positions.Count > Mesh.MaxVertices)
            throw new ContentFileException(path, $"has {positions.Count} vertices; a mesh holds at most {Mesh.MaxVertices}");

        int total = 0;
        foreach (var t in slotTriangles) total += t.Count;
        var indices = new ushort[total];
        var subs = new SubMesh[slotTriangles.Count];
        int at = 0;
        for (int s = 0; s < slotTriangles.Count; s++)
        {
            subs[s] = new SubMesh(at, slotTriangles[s].Count);
            foreach (int i in slotTriangles[s]) indices[at++] = (ushort)i;
        }
        return new Mesh(positions.ToArray(), normals.ToArray(), colors.ToArray(), uvs.ToArray(), indices, subs, name)
        {
            MaterialSlots = slotNames.ToArray(),
        };

        void AddNode(Node node)
        {
            if (node.Mesh is not null) AddMesh(node.Mesh, node.WorldMatrix);
            foreach (var child in node.VisualChildren) AddNode(child);
        }

        void AddMesh(SharpGLTF.Schema2.Mesh mesh, Matrix4x4 world)
        {
            // A mirrored node (negative determinant) turns its faces inside out; swap their winding back.
            bool mirrored = world.GetDeterminant() < 0f;
            // Files as the asset tool writes them sit at the origin: their values pass through untouched.
            bool identity = world.IsIdentity;
            Matrix4x4.Invert(world, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            // Primitives that share their vertex data (as ours do) share the vertices too.
            var shared = new Dictionary<(int, int, int, int), int>();
            foreach (var prim in mesh.Primitives)
            {
                if (prim.DrawPrimitiveType != PrimitiveType.TRIANGLES)
                    throw new ContentFileException(path, $"mesh '{mesh.Name}' draws {prim.DrawPrimitiveType}: only triangles are supported");
                var posAccessor = prim.GetVertexAccessor("POSITION") ?? throw new ContentFileException(path, $"mesh '{mesh.Name}' has a primitive without POSITION");
                IList<Vector3> p = Floats<Vector3>(posAccessor, 3) ?? (IList<Vector3>)posAccessor.AsVector3Array();
                var key = (posAccessor.LogicalIndex, Index(prim.GetVertexAccessor("NORMAL")), Index(prim.GetVertexAccessor("COLOR_0")), Index(prim.GetVertexAccessor("TEXCOORD_0")));
                bool known = shared.TryGetValue(key, out int baseVertex);
                if (!known) shared[key] = baseVertex = positions.Count;
                if (!known && baseVertex + p.Count > Mesh.MaxVertices)
                    throw new ContentFileException(path, $"has more than {Mesh.MaxVertices} vertices; a mesh holds at most that many");
                var nAccessor = prim.GetVertexAccessor("NORMAL");
                IList<Vector3>? n = nAccessor is null ? null : Floats<Vector3>(nAccessor, 3) ?? (IList<Vector3>)nAccessor.AsVector3Array();
                var c = prim.GetVertexAccessor("COLOR_0");
                var uvAccessor = prim.GetVertexAccessor("TEXCOORD_0");
                IList<Vector2>? uv = uvAccessor is null ? null : Floats<Vector2>(uvAccessor, 2) ?? (IList<Vector2>)uvAccessor.AsVector2Array();
                IList<Vector4>? c4 = c is null ? null : c.Dimensions == SharpGLTF.Schema2.DimensionType.VEC4 ? Floats<Vector4>(c, 4) ?? (IList<Vector4>)c.AsVector4Array() : null;
                IList<Vector3>? c3 = c is not null && c.Dimensions == SharpGLTF.Schema2.DimensionType.VEC3 ? c.AsVector3Array() : null;
                for (int i = 0; !known && i < p.Count; i++)
                {
                    var wp = identity ? p[i] : Vector3.Transform(p[i], world);
                    positions.Add(new Vector3(-wp.X, wp.Y, wp.Z));
                    var wn = n is null ? Vector3.Zero : n[i];
                    if (!identity && n is not null)
                    {
                        wn = Vector3.TransformNormal(wn, normalMatrix);
                        if (wn.LengthSquared() > 1e-12f) wn = Vector3.Normalize(wn);
                    }
                    normals.Add(new Vector3(-wn.X, wn.Y, wn.Z));
                    colors.Add(c4 is not null ? new Color(c4[i].X, c4[i].Y, c4[i].Z, c4[i].W) : c3 is not null ? new Color(c3[i].X, c3[i].Y, c3[i].Z) : Color.White);
                    uvs.Add(uv is null ? Vector2.Zero : uv[i]);
                }

                string slot = prim.Material?.Name ?? "";
                int s = slotNames.IndexOf(slot);
                if (s < 0)
                {
                    slotNames.Add(slot);
                    slotTriangles.Add(new List<int>());
                    s = slotNames.Count - 1;
                }
                var tris = slotTriangles[s];
                var idx = prim.IndexAccessor is null ? Enumerable.Range(0, p.Count).Select(i => (uint)i).ToArray() : ShortIndices(prim.IndexAccessor) ?? prim.GetIndices().ToArray();
                if (idx.Length % 3 != 0) throw new ContentFileException(path, $"mesh '{mesh.Name}' has {idx.Length} indices, not whole triangles");
                for (int t = 0; t < idx.Length; t += 3)
                {
                    if (idx[t] >= p.Count || idx[t + 1] >= p.Count || idx[t + 2] >= p.Count)
                        throw new ContentFileException(path, $"mesh '{mesh.Name}' has an index out of range");
                    // Mirroring X reverses the winding: swap the last two corners (once more for a mirrored node).
                    int a = baseVertex + (int)idx[t];
                    int b = baseVertex + (int)idx[t + 1];
                    int cc = baseVertex + (int)idx[t + 2];
                    if (mirrored) (b, cc) = (cc, b);
                    tris.Add(a);
                    tris.Add(cc);
                    tris.Add(b);
                }
                if (n is null && !known) FaceNormals(baseVertex, p.Count, tris);
            }
        }

        void FaceNormals(int first, int count, List<int> tris)
        {
            // Area-weighted face normals summed at each vertex of this primitive.
            for (int t = 0; t < tris.Count; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                if (a < first || a >= first + count) continue;
                var fn = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
                normals[a] += fn;
                normals[b] += fn;
                normals[c] += fn;
            }
            for (int i = first; i < first + count; i++)
                normals[i] = normals[i].LengthSquared() > 1e-12f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        }
    }

    // Tightly packed float data (what the asset tool and most exporters write) straight from the buffer:
    // the accessor's own element-by-element views cost most of a read. Anything else takes the slow road.
    private static T[]? Floats<T>(Accessor a, int components) where T : unmanaged
    {
        if (a.Encoding != EncodingType.FLOAT || a.Normalized || a.IsSparse) return null;
        var view = a.SourceBufferView;
        int size = components * sizeof(float);
        if (view is null || (view.ByteStride != 0 && view.ByteStride != size) || System.Runtime.CompilerServices.Unsafe.SizeOf<T>() != size) return null;
        var content = view.Content;
        long length = (long)a.Count * size;
        if (a.ByteOffset < 0 || a.ByteOffset + length > content.Count) return null;
        return System.Runtime.InteropServices.MemoryMarshal.Cast<byte, T>(content.AsSpan(a.ByteOffset, (int)length)).ToArray();
    }

    private static uint[]? ShortIndices(Accessor a)
    {
        if (a.Encoding != EncodingType.UNSIGNED_SHORT || a.IsSparse) return null;
        var view = a.SourceBufferView;
        if (view is null || (view.ByteStride != 0 && view.ByteStride != 2)) return null;
        var content = view.Content;
        long length = (long)a.Count * 2;
        if (a.ByteOffset < 0 || a.ByteOffset + length > content.Count) return null;
        var shorts = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, ushort>(content.AsSpan(a.ByteOffset, (int)length));
        var result = new uint[shorts.Length];
        for (int i = 0; i < shorts.Length; i++) result[i] = shorts[i];
        return result;
    }

    private static int Index(Accessor? a) => a is null ? -1 : a.LogicalIndex;

    private static string FirstLine(string s)
    {
        int i = s.IndexOfAny(['\r', '\n']);
        return i < 0 ? s : s[..i];
    }
}
