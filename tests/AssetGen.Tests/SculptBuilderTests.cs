using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.AssetGen.Tests;

public sealed class SculptBuilderTests
{
    public static TheoryData<bool> Mirrored() => new() { false, true };

    // Every face must point the way its vertex normals do and away from the inside of its form:
    // a reversed face is culled and leaves a hole in the body.
    [Theory]
    [MemberData(nameof(Mirrored))]
    public void Tubes_and_ellipsoids_face_outwards_and_shade_smoothly_under_any_pose(bool mirrored)
    {
        var s = new SculptBuilder();
        var pose = Matrix4x4.CreateScale(mirrored ? -1f : 1f, 1f, 1f) * Matrix4x4.CreateRotationX(0.7f) * Matrix4x4.CreateTranslation(1, 2, 3);
        using (s.At(pose))
        {
            // A bent, tapered limb with a torn end, then a head.
            s.Tube([
                new Ring(new Vector3(0, 0, 0), 0.1f, 0.08f, Color.White),
                new Ring(new Vector3(0, -0.3f, 0.05f), 0.08f, 0.07f, Color.White),
                new Ring(new Vector3(0, -0.6f, 0.2f), 0.05f, 0.05f, Color.White, -0.03f),
            ], 7);
            s.Ellipsoid(new Vector3(0, 0.5f, 0), new Vector3(0.15f, 0.18f, 0.16f), Color.White, 9, 6);
        }
        var mesh = s.Build("test");
        var centres = new[] { Vector3.Transform(new Vector3(0, -0.3f, 0.07f), pose), Vector3.Transform(new Vector3(0, 0.5f, 0), pose) };
        int tubeVertices = 3 * (7 + 1) + 2;

        var p = mesh.Positions;
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
            var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
            var mid = (p[a] + p[b] + p[c]) / 3f;
            var centre = centres[a < tubeVertices ? 0 : 1];
            Assert.True(Vector3.Dot(face, mid - centre) > 0f, $"face {i / 3} points inwards");
            foreach (int v in new[] { a, b, c }) Assert.True(Vector3.Dot(face, mesh.Normals[v]) > 0f, $"face {i / 3} disagrees with its normals");
        }
        // Smooth: ring vertices are shared by the faces around them, not one set per face (one more a ring closes the texture).
        Assert.Equal(tubeVertices + 6 * (9 + 1) + 2, mesh.Positions.Length);
    }

    [Fact]
    public void Tubes_wrap_a_whole_number_of_texture_tiles_and_shade_alike_across_the_seam()
    {
        var s = new SculptBuilder { TileMetres = 0.25f };
        s.Tube([new Ring(new Vector3(0, 0, 0), 0.1f, Color.White), new Ring(new Vector3(0, 0.4f, 0), 0.08f, Color.White)], 9, capStart: false, capEnd: false);
        var mesh = s.Build("limb");
        // Round: 2πr ≈ 0.63 m, so 3 tiles of 0.25 m; the seam's two vertices meet at 0 and 0.75.
        Assert.Equal(0f, mesh.Uvs[0].X);
        Assert.Equal(0.75f, mesh.Uvs[9].X, 4);
        Assert.Equal(mesh.Positions[0], mesh.Positions[9]);
        Assert.Equal(mesh.Normals[0], mesh.Normals[9]);
        // Along: metres travelled from the first ring.
        Assert.Equal(0.4f, mesh.Uvs[10].Y, 4);
    }
}
