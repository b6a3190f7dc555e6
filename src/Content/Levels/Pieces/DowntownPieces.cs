using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>Downtown's props: the burnt-out bus and the office tower with its lit floors and red light.</summary>
public static class DowntownPieces
{
    /// <summary>A city bus burnt out across the avenue: a long box of scorched paint with a band of blackened windows, doors and wheels.</summary>
    public static void Bus(LevelBuilder b, Vector3 foot, float yaw)
    {
        var paint = Color.FromHex(0x7A6A2A);
        b.Box(foot + new Vector3(0, 1.7f, 0), new Vector3(2.6f, 2.9f, 11f), new Coat("soot", paint), yaw: yaw);
        var m = b.MeshAt(foot);
        using (m.At(foot, LevelBuilder.Yaw(yaw)))
        {
            b.On("glass").Box(new Vector3(0, 2.3f, 0), new Vector3(2.64f, 1f, 10.4f), Color.FromHex(0x121820));
            b.On("soot").Box(new Vector3(0, 3.2f, 0), new Vector3(2.5f, 0.2f, 10.8f), paint * 0.85f);
            b.On("glass").Box(new Vector3(1.33f, 1.4f, 3.5f), new Vector3(0.04f, 2f, 1.2f), Color.FromHex(0x121820));
            b.On("metal").Box(new Vector3(0, 0.5f, 5.52f), new Vector3(2.5f, 0.3f, 0.1f), Palette.Metal * 0.7f);
            b.On("rubber");
            for (int i = 0; i < 4; i++)
                using (m.At(new Vector3(i % 2 == 0 ? -1.2f : 1.2f, 0.5f, i < 2 ? 3.6f : -3.6f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)))
                    m.Cylinder(Vector3.Zero, 0.5f, 0.35f, Color.FromHex(0x131313), 10);
        }
        b.GlowBox(foot + Vector3.Transform(new Vector3(0, 3.0f, 5.52f), LevelBuilder.Yaw(yaw)), new Vector3(1.6f, 0.3f, 0.04f), Palette.Gold * 0.6f, yaw);
    }

    /// <summary>The landmark: an office tower of dark concrete over the right-hand blocks, lit floors and a red light on its roof.</summary>
    public static void Tower(LevelBuilder b, Vector3 foot)
    {
        var size = new Vector3(14f, 52f, 14f);
        var shell = Color.FromHex(0x2C3036);
        var m = b.On("concrete");
        m.Box(foot + new Vector3(0, size.Y / 2f, 0), size, shell);
        var rng = new Random(77);
        for (int floor = 0; floor < 15; floor++)
        {
            float y = 4f + floor * 3.2f;
            for (int c = 0; c < 5; c++)
            {
                float z = foot.Z - 5.6f + c * 2.8f;
                bool lit = rng.NextDouble() < 0.35;
                var at = new Vector3(foot.X - size.X / 2f - 0.03f, y, z);
                if (lit) b.GlowBox(at, new Vector3(0.05f, 1.5f, 2f), Palette.Window * 0.65f);
                else b.On("glass").Box(at, new Vector3(0.05f, 1.5f, 2f), Color.FromHex(0x12161C));
            }
        }
        b.On("concrete").Box(foot + new Vector3(0, size.Y + 1f, 0), new Vector3(6f, 2f, 6f), shell);
        b.On("metal").Cylinder(foot + new Vector3(0, size.Y + 5f, 0), 0.15f, 6f, Palette.Metal, 5);
        b.Beacon(foot + new Vector3(0, size.Y + 8.2f, 0), Palette.Danger, 20f);
    }
}
