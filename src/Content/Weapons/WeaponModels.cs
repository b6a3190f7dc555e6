using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// The five firearms as low-poly meshes built from parts: dark gunmetal with each gun's accent colour,
/// barrel along +Z. Also used by the weapon screen for its turning display.
/// </summary>
public static class WeaponModels
{
    public static readonly Color Gunmetal = new(0.13f, 0.135f, 0.15f);
    public static readonly Color Grip = new(0.08f, 0.075f, 0.07f);
    public static readonly Color Wood = new(0.36f, 0.22f, 0.12f);

    private static readonly Mesh?[] meshes = new Mesh?[5];
    private static readonly object gate = new();

    public static int Count => WeaponStats.All.Length;

    /// <summary>Where the barrel ends, in the model's space: the flash and the light sit here.</summary>
    public static Vector3 MuzzleTip(int weapon) => weapon switch
    {
        0 => new Vector3(0f, 0.03f, 0.17f),
        1 => new Vector3(0f, 0.02f, 0.3f),
        2 => new Vector3(0f, 0.035f, 0.52f),
        3 => new Vector3(0f, 0.03f, 0.48f),
        _ => new Vector3(0f, 0.035f, 0.62f),
    };

    /// <summary>The ejection port: hulls leave here, to the right.</summary>
    public static Vector3 EjectPoint(int weapon) => new(0.03f, 0.05f, weapon == 0 ? 0.02f : 0.06f);

    public static Mesh MeshOf(int weapon)
    {
        weapon = Math.Clamp(weapon, 0, Count - 1);
        lock (gate) return meshes[weapon] ??= Build(weapon);
    }

    /// <summary>A shown model of the weapon under <paramref name="parent"/>, for the fight's view or a menu display.</summary>
    public static GameObject BuildModel(int weapon, Transform? parent, string name = "Model")
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshOf(weapon);
        r.Material = ModelMaterial;
        return go;
    }

    private static Material? modelMaterial;

    public static Material ModelMaterial => modelMaterial ??= new Material(Color.White, "weapon");

    private static Mesh Build(int weapon)
    {
        var b = new MeshBuilder { ShadeJitter = 0.05f, Seed = 31 + weapon };
        var accent = WeaponStats.All[weapon].Accent;
        switch (weapon)
        {
            case 0: // pistol: slide, frame, grip, accent sights
                b.Box(new Vector3(0f, 0.03f, 0.05f), new Vector3(0.035f, 0.035f, 0.22f), Gunmetal);
                b.Box(new Vector3(0f, 0.002f, 0.04f), new Vector3(0.03f, 0.025f, 0.17f), Grip);
                using (b.At(new Vector3(0f, -0.05f, -0.03f), Mathx.FromEuler(15f, 0f, 0f)))
                    b.Box(Vector3.Zero, new Vector3(0.03f, 0.1f, 0.045f), Grip);
                b.Box(new Vector3(0f, 0.052f, 0.14f), new Vector3(0.008f, 0.01f, 0.01f), accent);
                b.Box(new Vector3(0f, 0.052f, -0.045f), new Vector3(0.02f, 0.01f, 0.01f), accent);
                b.Box(new Vector3(0f, -0.015f, 0.035f), new Vector3(0.006f, 0.02f, 0.04f), accent);
                break;
            case 1: // submachine gun: boxy receiver, long magazine, short stock, accent band
                b.Box(new Vector3(0f, 0.015f, 0.06f), new Vector3(0.045f, 0.055f, 0.3f), Gunmetal);
                using (b.At(new Vector3(0f, 0.02f, 0.25f), Mathx.FromEuler(90f, 0f, 0f)))
                    b.Cylinder(Vector3.Zero, 0.012f, 0.1f, Gunmetal, 6);
                b.Box(new Vector3(0f, -0.07f, 0.1f), new Vector3(0.025f, 0.13f, 0.035f), Grip);
                using (b.At(new Vector3(0f, -0.05f, -0.03f), Mathx.FromEuler(15f, 0f, 0f)))
                    b.Box(Vector3.Zero, new Vector3(0.03f, 0.09f, 0.04f), Grip);
                b.Box(new Vector3(0f, 0.0f, -0.15f), new Vector3(0.02f, 0.04f, 0.12f), Gunmetal);
                b.Box(new Vector3(0f, 0.015f, 0.17f), new Vector3(0.048f, 0.058f, 0.02f), accent);
                break;
            case 2: // shotgun: long barrel over a pump, wooden stock, accent shells
                using (b.At(new Vector3(0f, 0.035f, 0.27f), Mathx.FromEuler(90f, 0f, 0f)))
                    b.Cylinder(Vector3.Zero, 0.018f, 0.5f, Gunmetal, 8);
                using (b.At(new Vector3(0f, 0.0f, 0.25f), Mathx.FromEuler(90f, 0f, 0f)))
                    b.Cylinder(Vector3.Zero, 0.022f, 0.16f, Wood, 8);
                b.Box(new Vector3(0f, 0.02f, 0.0f), new Vector3(0.05f, 0.07f, 0.18f), Gunmetal);
                using (b.At(new Vector3(0f, -0.03f, -0.2f), Mathx.FromEuler(-8f, 0f, 0f)))
                    b.Box(Vector3.Zero, new Vector3(0.045f, 0.08f, 0.26f), Wood);
                for (int i = 0; i < 3; i++)
                    b.Box(new Vector3(0.027f, 0.02f, -0.04f + i * 0.03f), new Vector3(0.008f, 0.02f, 0.018f), accent);
                break;
            case 3: // burst rifle: receiver, handguard, carry handle, curved magazine, accent stripe
                b.Box(new Vector3(0f, 0.02f, 0.02f), new Vector3(0.05f, 0.065f, 0.26f), Gunmetal);
                b.Box(new Vector3(0f, 0.025f, 0.26f), new Vector3(0.045f, 0.05f, 0.22f), Grip);
                using (b.At(new Vector3(0f, 0.03f, 0.42f), Mathx.FromEuler(90f, 0f, 0f)))
                    b.Cylinder(Vector3.Zero, 0.01f, 0.12f, Gunmetal, 6);
                b.Box(new Vector3(0f, 0.075f, 0.03f), new Vector3(0.02f, 0.025f, 0.14f), Gunmetal);
                using (b.At(new Vector3(0f, -0.07f, 0.08f), Mathx.FromEuler(-12f, 0f, 0f)))
                    b.Box(Vector3.Zero, new Vector3(0.028f, 0.12f, 0.05f), Gunmetal);
                using (b.At(new Vector3(0f, -0.05f, -0.05f), Mathx.FromEuler(15f, 0f, 0f)))
                    b.Box(Vector3.Zero, new Vector3(0.03f, 0.09f, 0.04f), Grip);
                b.Box(new Vector3(0f, 0.0f, -0.2f), new Vector3(0.04f, 0.07f, 0.18f), Grip);
                b.Box(new Vector3(0.026f, 0.02f, 0.02f), new Vector3(0.004f, 0.015f, 0.2f), accent);
                break;
            default: // heavy marksman rifle: long barrel, big scope, bipod stubs, accent scope rings
                using (b.At(new Vector3(0f, 0.035f, 0.36f), Mathx.FromEuler(90f, 0f, 0f)))
                    b.Cylinder(Vector3.Zero, 0.014f, 0.52f, Gunmetal, 8);
                b.Box(new Vector3(0f, 0.02f, 0.02f), new Vector3(0.055f, 0.07f, 0.26f), Gunmetal);
                using (b.At(new Vector3(0f, 0.095f, 0.04f), Mathx.FromEuler(90f, 0f, 0f)))
                    b.Cylinder(Vector3.Zero, 0.025f, 0.24f, Grip, 10);
                b.Box(new Vector3(0f, 0.07f, -0.03f), new Vector3(0.03f, 0.03f, 0.015f), accent);
                b.Box(new Vector3(0f, 0.07f, 0.11f), new Vector3(0.03f, 0.03f, 0.015f), accent);
                b.Box(new Vector3(0f, -0.04f, 0.06f), new Vector3(0.03f, 0.07f, 0.06f), Gunmetal);
                using (b.At(new Vector3(0f, -0.05f, -0.06f), Mathx.FromEuler(15f, 0f, 0f)))
                    b.Box(Vector3.Zero, new Vector3(0.03f, 0.09f, 0.04f), Grip);
                b.Box(new Vector3(0f, -0.01f, -0.24f), new Vector3(0.045f, 0.09f, 0.22f), Wood);
                break;
        }
        return b.Build("weapon-" + weapon);
    }

    /// <summary>The bat: a tapered wooden club with a taped grip, along +Y.</summary>
    public static Mesh BatMesh()
    {
        var b = new MeshBuilder { ShadeJitter = 0.05f, Seed = 77 };
        b.Cylinder(new Vector3(0f, 0.1f, 0f), 0.018f, 0.2f, Grip, 8);
        b.Cylinder(new Vector3(0f, 0.32f, 0f), 0.026f, 0.26f, Wood, 8);
        b.Cylinder(new Vector3(0f, 0.58f, 0f), 0.038f, 0.3f, Wood, 8);
        b.Sphere(new Vector3(0f, 0.73f, 0f), 0.038f, Wood, 8, 4);
        b.Box(new Vector3(0f, 0.48f, 0.03f), new Vector3(0.01f, 0.1f, 0.01f), new Color(0.5f, 0.08f, 0.06f));
        return b.Build("bat");
    }
}
