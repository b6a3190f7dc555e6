/*
 * Checks the geometry that MeshBuilder produces and the arrays that Mesh accepts, using only
 * vertex, normal and index data, so no window is opened. A table of named shapes feeds one theory,
 * which walks the triangles of each shape and compares winding, normals and a known inner point.
 * The remaining tests build small scenes with hand-computable sizes and check bounds, sub meshes,
 * mirrored parts, splitting by vertex limit or by ground cell, and constructor errors. A builder
 * collects shapes until a Build method is called, and its SubMesh value applies to the shapes
 * added after it is set.
 */
using System.Numerics;

namespace LastWaypoint.Engine.Tests.Rendering;

public sealed class MeshBuilderTests
{
    /// <summary>
    /// Each entry pairs a build step with a point that must lie behind every face of the result. A
    /// new shape has to be convex, or have such a point, for the outward test to hold. The lathe
    /// profile pairs are height then radius: (2, 0.2) is a ring of radius 0.2 at height 2, which
    /// puts (0, 1, 0) on the axis halfway up.
    /// </summary>
    private static readonly Dictionary<string, (Func<MeshBuilder, MeshBuilder> Build, Vector3 Inside)> Shapes = new()
    {
        ["box"] = (b => b.Box(new Vector3(1, 2, 3), new Vector3(2, 1, 0.5f), Color.Gray), new Vector3(1, 2, 3)),
        ["icosphere"] = (b => b.Icosphere(new Vector3(0, 1, 0), 0.8f, Color.Gray, 2), new Vector3(0, 1, 0)),
        ["sphere"] = (b => b.Sphere(Vector3.Zero, 1f, Color.Gray, 10, 7), Vector3.Zero),
        ["capsule"] = (b => b.Capsule(new Vector3(0, 1, 0), 0.3f, 2f, Color.Gray, 8, 3), new Vector3(0, 1, 0)),
        ["cylinder"] = (b => b.Cylinder(Vector3.Zero, 0.5f, 2f, Color.Gray, 7), Vector3.Zero),
        ["cone"] = (b => b.Cone(Vector3.Zero, 0.5f, 1.5f, Color.Gray, 9), new Vector3(0, 0.4f, 0)),
        ["plane"] = (b => b.Plane(Vector3.Zero, new Vector2(4, 2), Color.Gray, 3), new Vector3(0, -1, 0)),
        ["prism, clockwise outline"] = (b => b.Prism(new Vector3(0, 1, 2), [new(-1, 0), new(0, 1.2f), new(1, 0)], 3f, Color.Gray), new Vector3(0, 1.3f, 2)),
        ["prism, counter-clockwise outline"] = (b => b.Prism(Vector3.Zero, [new(-1, -1), new(1, -1), new(0.6f, 1), new(-0.6f, 1)], 0.4f, Color.Gray), Vector3.Zero),
        ["tapered lathe"] = (b => b.Lathe(Vector3.Zero, [(0f, 0f), (0f, 0.4f), (2f, 0.2f), (2f, 0f)], Color.Gray, 6), new Vector3(0, 1, 0)),
        ["rotated, scaled and mirrored box"] = (b =>
        {
            // The scale factors multiply to -1 × 2 × 0.5 = -1, and a negative product mirrors the
            // shape, which reverses winding unless the builder compensates. The using block ends
            // the transform before the builder is returned.
            using (b.At(new Vector3(5, 0, 0), Mathx.FromEuler(30, 40, 10), new Vector3(-1, 2, 0.5f)))
                b.Box(Vector3.Zero, Vector3.One, Color.Gray);
            return b;
        }, new Vector3(5, 0, 0)),
    };

    /// <summary>
    /// Only the names travel as theory data; the test looks the delegates up again by key.
    /// </summary>
    public static TheoryData<string> Primitives => new(Shapes.Keys);

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Faces_are_flat_and_point_outward_with_their_winding(string name)
    {
        var (build, inside) = Shapes[name];
        var mesh = build(new MeshBuilder()).Build(name);
        // Guards the loop below, which would pass without checking anything on an empty mesh.
        Assert.True(mesh.TriangleCount >= 2, name);
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var a = mesh.Positions[idx[t]];
            var b = mesh.Positions[idx[t + 1]];
            var c = mesh.Positions[idx[t + 2]];
            // The winding alone decides this normal. A triangle with no area normalizes to NaN,
            // and since comparisons with NaN are false, it fails the assertions below.
            var faceNormal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            for (int k = 0; k < 3; k++)
            {
                var n = mesh.Normals[idx[t + k]];
                Assert.Equal(1f, n.Length(), 3);
                // Both vectors have unit length, so the dot product is the cosine of their angle;
                // 0.999 allows about 2.6 degrees.
                Assert.True(Vector3.Dot(n, faceNormal) > 0.999f, $"{name}: triangle {t / 3} is not flat-shaded along its winding");
            }
            // Convex primitives (and a plane over a point below it): every face looks away from the inside point.
            Assert.True(Vector3.Dot(faceNormal, (a + b + c) / 3f - inside) > 0f, $"{name}: triangle {t / 3} faces inward");
        }
    }

    /// <summary>
    /// The box covers y 0 to 1 and the cylinder 1.5 to 2.5, so together they span 0 to 2.5 with
    /// centre 1.25. The cylinder's radius of 0.25 stays within the box's width of 1.
    /// </summary>
    [Fact]
    public void Bounds_enclose_the_primitive_and_sub_meshes_split_by_slot()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0.5f, 0), Vector3.One, Color.White);
        b.SubMesh = 1;
        b.Cylinder(new Vector3(0, 2, 0), 0.25f, 1f, Color.Red);
        var mesh = b.Build();
        Assert.Equal(new Vector3(0, 1.25f, 0), mesh.Bounds.Center);
        Assert.Equal(new Vector3(1, 2.5f, 1), mesh.Bounds.Size);
        Assert.Equal(2, mesh.SubMeshCount);
        // Six faces of two triangles with three indices each make 36.
        Assert.Equal(36, mesh.SubMeshes[0].IndexCount);
        Assert.Equal(mesh.Indices.Length, mesh.SubMeshes[1].IndexStart + mesh.SubMeshes[1].IndexCount);
    }

    [Fact]
    public void Adding_a_mesh_keeps_it_facing_outward_under_a_mirroring_transform()
    {
        var part = MeshBuilder.CreateBox(Vector3.One, Color.White);
        // Row-vector order applies the scale first, then the move, so the box ends up centred on
        // (3, 0, 0). Swapping the factors would centre it on x = -6.
        var mesh = new MeshBuilder().Add(part, Matrix4x4.CreateScale(-2f, 1f, 1f) * Matrix4x4.CreateTranslation(3, 0, 0), Color.Red).Build();
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var a = mesh.Positions[idx[t]];
            var n = Vector3.Cross(mesh.Positions[idx[t + 1]] - a, mesh.Positions[idx[t + 2]] - a);
            var centroid = (a + mesh.Positions[idx[t + 1]] + mesh.Positions[idx[t + 2]]) / 3f;
            Assert.True(Vector3.Dot(n, centroid - new Vector3(3, 0, 0)) > 0f);
            Assert.True(Vector3.Dot(mesh.Normals[idx[t]], n) > 0f);
        }
        Assert.Equal(Color.Red, mesh.Colors[0]);
    }

    [Fact]
    public void Geometry_past_sixteen_bit_indices_refuses_one_mesh_and_splits_into_chunks()
    {
        var b = new MeshBuilder();
        // 24 vertices a box: 3,000 boxes need 72,000.
        for (int i = 0; i < 3000; i++) b.Box(new Vector3(i, 0, 0), Vector3.One, Color.White);
        // The failed Build must leave the collected boxes in place, because BuildChunks uses the
        // same builder next.
        Assert.Throws<InvalidOperationException>(() => b.Build());
        var chunks = b.BuildChunks("yard");
        Assert.Equal(2, chunks.Length);
        int triangles = 0;
        foreach (var c in chunks)
        {
            Assert.True(c.VertexCount <= Mesh.MaxVertices);
            triangles += c.TriangleCount;
        }
        // An exact total shows that no triangle was lost or duplicated at the split.
        Assert.Equal(3000 * 12, triangles);
    }

    [Fact]
    public void Splitting_by_cells_puts_each_triangle_in_the_cell_under_it_and_keeps_every_sub_mesh()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(1, 0, 1), Vector3.One, Color.White);
        b.Box(new Vector3(30, 0, 1), Vector3.One, Color.White);
        b.SubMesh = 1;
        b.Box(new Vector3(2, 0, 2), Vector3.One, Color.White);
        b.Box(new Vector3(1, 0, -20), Vector3.One, Color.White);
        // With cells 12 wide, x = 30 falls in column 2 (30 / 12 = 2.5) and z = -20 in row -2,
        // while the boxes at (1, 1) and (2, 2) share cell (0, 0). That gives three cells for four
        // boxes.
        var cells = b.BuildCells(12f, "street");
        Assert.Equal(3, cells.Length);
        Assert.Equal(4 * 12, cells.Sum(c => c.TriangleCount));
        var near = Assert.Single(cells, c => c.Bounds.Center.X < 12 && c.Bounds.Center.Z > 0);
        Assert.Equal(2, near.SubMeshCount);
        Assert.Equal(12, near.SubMeshes[0].IndexCount / 3);
        Assert.Equal(12, near.SubMeshes[1].IndexCount / 3);
        // The shared cell spans 0.5 to 2.5, an extent of 1; taking in the box at x = 30 would
        // raise it to 15.
        foreach (var c in cells) Assert.True(c.Bounds.Extents.X < 2f && c.Bounds.Extents.Z < 2f, "a cell took another cell's box");
    }

    /// <summary>
    /// The cases are an index beyond three vertices, an incomplete triangle, too few normals, and a
    /// sub mesh of six indices over three. Assert.Throws wants exactly ArgumentException, so a
    /// derived type would fail.
    /// </summary>
    [Fact]
    public void A_mesh_rejects_indices_and_arrays_that_do_not_fit()
    {
        Vector3[] p = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        Vector3[] n = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ];
        Color[] c = [Color.White, Color.White, Color.White];
        Vector2[] uv = [Vector2.Zero, Vector2.Zero, Vector2.Zero];
        Assert.Throws<ArgumentException>(() => new Mesh(p, n, c, uv, [0, 1, 3]));
        Assert.Throws<ArgumentException>(() => new Mesh(p, n, c, uv, [0, 1]));
        Assert.Throws<ArgumentException>(() => new Mesh(p, n[..2], c, uv, [0, 1, 2]));
        Assert.Throws<ArgumentException>(() => new Mesh(p, n, c, uv, [0, 1, 2], [new SubMesh(0, 6)]));
    }
}
