using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>What the weapon screen shows of each weapon: its name, its numbers and a model to turn on the stand.</summary>
public static class MenuWeapons
{
    public readonly record struct Info(string Name, string Damage, string Rate, string Clip, string Mode, Color Accent);

    public static readonly Info[] All =
    [
        new("PISTOL", "25", "4 / s", "12", "SEMI", Color.FromHex(0x9AA4B0)),
        new("SMG", "16", "11 / s", "30", "AUTO", Color.FromHex(0x3F8FD8)),
        new("SHOTGUN", "9 x 8", "1.2 / s", "6", "PUMP", Color.FromHex(0xC8742E)),
        new("RIFLE", "34", "7 / s", "30", "BURST", Color.FromHex(0x5FAE4E)),
        new("MINIGUN", "20", "18 / s", "100", "AUTO", Color.FromHex(0xD8342C)),
    ];

    public static float LengthOf(int weapon) => weapon switch { 0 => 0.55f, 1 => 0.85f, 2 => 1.25f, 3 => 1.2f, _ => 1.35f };

    /// <summary>The model on the stand, its origin at its middle, pointing along +X.</summary>
    public static GameObject CreateModel(int weapon, Transform parent)
    {
        var info = All[weapon];
        var go = new GameObject("Model " + info.Name, parent);
        var b = new MeshBuilder();
        var metal = Color.FromHex(0x2B2F36);
        var grip = Color.FromHex(0x1C1E22);
        float length = LengthOf(weapon);
        float barrel = weapon switch { 2 => 0.075f, 4 => 0.05f, _ => 0.035f };
        // Receiver, grip, barrel; the longer guns get a stock and a magazine, the minigun a barrel cluster.
        b.Box(new Vector3(-length * 0.1f, 0, 0), new Vector3(length * 0.55f, 0.16f, 0.09f), metal);
        using (b.At(new Vector3(-length * 0.22f, -0.16f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.25f)))
            b.Box(Vector3.Zero, new Vector3(0.09f, 0.22f, 0.075f), grip);
        var alongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        if (weapon == 4)
        {
            for (int i = 0; i < 6; i++)
            {
                float a = i * MathF.PI / 3f;
                using (b.At(new Vector3(length * 0.18f, MathF.Sin(a) * 0.06f, MathF.Cos(a) * 0.06f), alongX))
                    b.Cylinder(Vector3.Zero, barrel * 0.5f, length * 0.55f, metal);
            }
        }
        else
        {
            using (b.At(new Vector3(length * 0.18f, 0.03f, 0), alongX))
                b.Cylinder(Vector3.Zero, barrel, length * 0.5f, metal);
        }
        if (weapon >= 1) b.Box(new Vector3(-length * 0.02f, -0.17f, 0), new Vector3(0.07f, 0.2f, 0.06f), grip);
        if (weapon >= 2) b.Box(new Vector3(-length * 0.48f, -0.03f, 0), new Vector3(length * 0.3f, 0.13f, 0.07f), Color.FromHex(0x4A3A2A));
        b.Box(new Vector3(-length * 0.05f, 0.1f, 0), new Vector3(length * 0.3f, 0.035f, 0.1f), info.Accent);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = b.Build("menu-weapon-" + weapon);
        renderer.Material = new Material(Color.White, "menu-weapon");
        return go;
    }
}
