/*
 * Checks that meshes survive the trip through GLB files and that those files follow glTF's
 * conventions. Most tests build a mesh with MeshBuilder, write it with GlbWriter and read it back
 * with GlbMesh, comparing exactly. Two tests put SharpGLTF on one side instead, once as the reader
 * and once as the writer, because a mistake shared by our own writer and reader would cancel out
 * in a round trip. The engine and glTF frames differ by the sign of X, which also turns triangle
 * winding round.
 */
using System.Numerics;
using LastWaypoint.Engine;
using SharpGLTF.Schema2;
using EngineMesh = LastWaypoint.Engine.Mesh;

namespace LastWaypoint.AssetGen.Tests;

public class GlbRoundTripTests
{
    private static EngineMesh TwoSlotProp()
    {
        var b = new MeshBuilder { ShadeJitter = 0.1f };
        b.Box(new Vector3(1f, 0.5f, 2f), new Vector3(1f, 1f, 2f), Color.FromHex(0x804020));
        // The builder keeps the current slot as state: the box above stays in the first submesh
        // and the cylinder below goes to the second, matching the order of the slot names passed
        // to the writer.
        b.SubMesh = 1;
        b.Cylinder(new Vector3(-2f, 1f, 0f), 0.3f, 2f, new Color(0.2f, 0.9f, 0.4f, 0.5f), 7);
        return b.Build("prop");
    }

    [Fact]
    public void AMeshWrittenAndReadBackIsTheSameMeshWithItsSlotNames()
    {
        var mesh = TwoSlotProp();
        var back = GlbMesh.Read(GlbWriter.Write(mesh, ["paint", "glow"]), "meshes/prop.glb");

        // Exact equality holds although X is negated on the way out and again on the way in, since
        // changing a float's sign loses no bits.
        Assert.Equal(mesh.Positions, back.Positions);
        Assert.Equal(mesh.Normals, back.Normals);
        Assert.Equal(mesh.Colors, back.Colors);
        Assert.Equal(mesh.Uvs, back.Uvs);
        Assert.Equal(mesh.Indices, back.Indices);
        Assert.Equal(mesh.SubMeshes, back.SubMeshes);
        Assert.Equal(["paint", "glow"], back.MaterialSlots);
        Assert.Equal("prop", back.Name);
        Assert.Equal(mesh.Bounds, back.Bounds);
    }

    [Fact]
    public void PartsWrittenInOneFileComeBackApartByName()
    {
        var prop = TwoSlotProp();
        var ball = new MeshBuilder().Icosphere(Vector3.Zero, 0.2f, Color.White, 1).Build("ball");
        var parts = GlbMesh.ReadParts(GlbWriter.WriteParts([("Body", prop, ["paint", "glow"]), ("Head", ball, ["skin"])]), "meshes/zombie.glb");

        Assert.Equal(["Body", "Head"], parts.Keys.Order());
        Assert.Equal(prop.Positions, parts["Body"].Positions);
        Assert.Equal(prop.Indices, parts["Body"].Indices);
        Assert.Equal(["paint", "glow"], parts["Body"].MaterialSlots);
        Assert.Equal(ball.Positions, parts["Head"].Positions);
        Assert.Equal(["skin"], parts["Head"].MaterialSlots);

        // The writer accepts the repeated name; it is the reader that must refuse it, since parts
        // are looked up by name.
        var twice = GlbWriter.WriteParts([("Head", prop, null), ("Head", ball, null)]);
        var e = Assert.Throws<ContentFileException>(() => GlbMesh.ReadParts(twice, "meshes/zombie.glb"));
        Assert.Contains("two parts named 'Head'", e.Message);
    }

    [Fact]
    public void TheSameMeshGivesTheSameBytes()
    {
        // The prop is built afresh for each side, so the builder's jittered shades must repeat as
        // well as the writer's output.
        Assert.Equal(GlbWriter.Write(TwoSlotProp(), ["a", "b"]), GlbWriter.Write(TwoSlotProp(), ["a", "b"]));
    }

    [Fact]
    public void TheFileIsRightHandedAsGltfToolsExpect()
    {
        // A box on our right (+X), its top facing up, must be on glTF's right (−X) with its top's
        // counter-clockwise winding facing up, so the file opens the right way round elsewhere.
        var b = new MeshBuilder();
        b.Box(new Vector3(5f, 0f, 0f), Vector3.One, Color.White);
        var model = ModelRoot.ParseGLB(new ArraySegment<byte>(GlbWriter.Write(b.Build("box"))));
        var prim = model.LogicalMeshes[0].Primitives[0];
        var p = prim.GetVertexAccessor("POSITION").AsVector3Array();
        var n = prim.GetVertexAccessor("NORMAL").AsVector3Array();
        Assert.All(p, v => Assert.True(v.X < 0f));
        var idx = prim.GetIndices();
        for (int t = 0; t < idx.Count; t += 3)
        {
            var a = p[(int)idx[t]];
            // Negating one axis alone would turn each triangle over, so the writer must also
            // reverse the winding; if it did not, this cross product would point against the
            // stored normal.
            var face = Vector3.Cross(p[(int)idx[t + 1]] - a, p[(int)idx[t + 2]] - a);
            Assert.True(Vector3.Dot(face, n[(int)idx[t]]) > 0f, "a counter-clockwise front faces along its normal");
        }
    }

    [Fact]
    public void AnotherToolsFileWithNodesAndNoNormalsOrColoursReads()
    {
        // One triangle in glTF's frame, under a parent node moved 2 m up, and a mirrored copy (scale −1 in X).
        var model = ModelRoot.CreateModel();
        var gm = model.CreateMesh("tri");
        // Only positions are set on this primitive, with no indices, normals or colours, so the
        // reader has to supply all three.
        var prim = gm.CreatePrimitive();
        var pos = model.CreateAccessor();
        var data = new Vector3[] { new(0, 0, 0), new(-1, 0, 0), new(0, 0, 1) }; // CCW seen from +Y in glTF
        var bytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(data.AsSpan()).ToArray();
        pos.SetVertexData(model.UseBufferView(bytes), 0, 3, new SharpGLTF.Memory.AttributeFormat(DimensionType.VEC3));
        prim.SetVertexAccessor("POSITION", pos);
        prim.Material = model.CreateMaterial("leaf");
        var scene = model.UseScene(0);
        var parent = scene.CreateNode("parent");
        parent.LocalTransform = new SharpGLTF.Transforms.AffineTransform(Matrix4x4.CreateTranslation(0, 2, 0));
        parent.CreateNode("child").Mesh = gm;
        var mirror = scene.CreateNode("mirror");
        mirror.LocalTransform = new SharpGLTF.Transforms.AffineTransform(Matrix4x4.CreateScale(-1, 1, 1));
        mirror.Mesh = gm;
        using var stream = new MemoryStream();
        model.WriteGLB(stream);

        var mesh = GlbMesh.Read(stream.ToArray(), "meshes/tri.glb");

        // One mesh hung on two nodes is read as two copies of 3 vertices, joined in one submesh
        // because they share a material.
        Assert.Equal(6, mesh.VertexCount);
        Assert.Single(mesh.SubMeshes);
        Assert.Equal(["leaf"], mesh.MaterialSlots);
        // Vertex 1 starts at (−1, 0, 0), the parent lifts it to (−1, 2, 0), and the change of
        // frame negates X.
        Assert.Equal(new Vector3(1f, 2f, 0f), mesh.Positions[1]); // glTF's −X is our +X
        // Index 4 is vertex 1 of the second copy: the node's scale makes its X +1, then the change
        // of frame makes it −1.
        Assert.Equal(new Vector3(-1f, 0f, 0f), mesh.Positions[4]);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            // In vertex order the first copy's edges (1, 0, 0) and (0, 0, 1) cross to (0, −1, 0),
            // so its indices must be reversed. The mirrored copy is flipped twice: (−1, 0, 0) and
            // (0, 0, 1) cross to (0, 1, 0), so its order must stay. A reader that reversed both,
            // or neither, would fail here.
            var face = Vector3.Cross(mesh.Positions[mesh.Indices[t + 1]] - a, mesh.Positions[mesh.Indices[t + 2]] - a);
            Assert.True(face.Y > 0f, "both copies face up");
            Assert.Equal(Vector3.UnitY, mesh.Normals[mesh.Indices[t]]);
        }
        Assert.All(mesh.Colors, c => Assert.Equal(Color.White, c));
    }
}
