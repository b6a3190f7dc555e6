using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// The five firearms and the bat, read from their model files under <c>meshes/weapons/</c>, with the
/// materials their sub-meshes name (gunmetal, grip, wood, glove, sleeve). Barrel along +Z. Also used by the weapon
/// screen for its turning display. Where the muzzle and the ejection port sit is kept here with them.
/// </summary>
public static class WeaponModels
{
    private static readonly IReadOnlyDictionary<string, Mesh>?[] models = new IReadOnlyDictionary<string, Mesh>?[5];
    private static Mesh? bat;
    private static readonly object gate = new();

    public const string BatFile = "meshes/weapons/bat.glb";

    /// <summary>The model file of a gun: its name in lower case, words joined by '-' ("meshes/weapons/burst-rifle.glb").</summary>
    public static string FileOf(int weapon) => $"meshes/weapons/{GameContent.Current.Weapons[Math.Clamp(weapon, 0, Count - 1)].Name.ToLowerInvariant().Replace(' ', '-')}.glb";

    public static int Count => GameContent.Current.Weapons.Length;

    /// <summary>Where the barrel ends, in the model's space: the flash and the light sit here.</summary>
    public static Vector3 MuzzleTip(int weapon) => weapon switch
    {
        0 => new Vector3(0f, 0.034f, 0.168f),
        1 => new Vector3(0f, 0.02f, 0.335f),
        2 => new Vector3(0f, 0.042f, 0.565f),
        3 => new Vector3(0f, 0.03f, 0.545f),
        _ => new Vector3(0f, 0.03f, 0.71f),
    };

    /// <summary>The ejection port: hulls leave here, to the right.</summary>
    public static Vector3 EjectPoint(int weapon) => weapon switch
    {
        0 => new Vector3(0.016f, 0.045f, 0.03f),
        1 => new Vector3(0.024f, 0.035f, 0.06f),
        2 => new Vector3(0.024f, 0.04f, 0.03f),
        3 => new Vector3(0.022f, 0.045f, 0.04f),
        _ => new Vector3(0.024f, 0.04f, 0.03f),
    };

    /// <summary>Where the supporting hand holds the gun, in the model's space: the reload takes it from here to the magazine and back.</summary>
    public static Vector3 SupportHand(int weapon) => weapon switch
    {
        0 => new Vector3(-0.01f, -0.06f, -0.04f),
        1 => new Vector3(0f, -0.045f, 0.178f),
        2 => new Vector3(0f, -0.01f, 0.3f),
        3 => new Vector3(0f, 0f, 0.27f),
        _ => new Vector3(0f, -0.03f, 0.25f),
    };

    /// <summary>The bottom of the magazine (for the shotgun, its loading port), in the model's space.</summary>
    public static Vector3 MagazineBase(int weapon) => weapon switch
    {
        0 => new Vector3(0f, -0.1f, -0.06f),
        1 => new Vector3(0f, -0.19f, 0.096f),
        2 => new Vector3(0f, -0.012f, 0.02f),
        3 => new Vector3(0f, -0.14f, 0.104f),
        _ => new Vector3(0f, -0.045f, 0.015f),
    };

    /// <summary>The gun's body: what the weapon screen frames.</summary>
    public static Mesh MeshOf(int weapon) => Part(weapon, "Gun") ?? throw new ContentFileException(FileOf(weapon), "has no part 'Gun'");

    private static Mesh? Part(int weapon, string part)
    {
        weapon = Math.Clamp(weapon, 0, Count - 1);
        IReadOnlyDictionary<string, Mesh> parts;
        lock (gate) parts = models[weapon] ??= LoadParts(FileOf(weapon));
        return parts.TryGetValue(part, out var mesh) ? mesh : null;
    }

    /// <summary>
    /// A shown model of the weapon under <paramref name="parent"/>: the body with its magazine (or its pump), and with
    /// <paramref name="hands"/> the player's hands on it ("HandR", "HandL", the shotgun's "HandL/Shell",
    /// hidden until a reload shows it), for the fight's view; without, for a menu display.
    /// </summary>
    public static GameObject BuildModel(int weapon, Transform? parent, string name = "Model", bool hands = false)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshOf(weapon);
        r.Materials = MaterialsOf(r.Mesh);
        Piece(weapon, "Magazine", go.Transform);
        Piece(weapon, "Pump", go.Transform);
        if (hands)
        {
            Piece(weapon, "HandR", go.Transform);
            var left = Piece(weapon, "HandL", go.Transform);
            if (left is not null && Piece(weapon, "Shell", left.Transform) is { } shell) shell.Transform.LocalScale = Vector3.Zero;
        }
        return go;
    }

    private static GameObject? Piece(int weapon, string part, Transform parent)
    {
        if (Part(weapon, part) is not { } mesh) return null;
        var go = new GameObject(part, parent) { Layer = parent.GameObject.Layer };
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Materials = MaterialsOf(mesh);
        return go;
    }

    /// <summary>The bat: a tapered wooden club with a taped grip, a knob, and nails through its end; along +Y.</summary>
    public static Mesh BatMesh()
    {
        lock (gate) return bat ??= Load(BatFile);
    }

    /// <summary>A material for each of the model's sub-meshes by slot name: "metal", "grip", "wood" (the bat's wood for the bat).</summary>
    public static Material?[] MaterialsOf(Mesh mesh)
    {
        var list = new Material?[mesh.SubMeshCount];
        for (int i = 0; i < list.Length; i++)
        {
            string slot = i < mesh.MaterialSlots.Count ? mesh.MaterialSlots[i] : "metal";
            list[i] = slot switch
            {
                "glove" => Glove,
                "sleeve" => SleeveCloth,
                "grip" => Grip,
                "wood" => mesh.Name == "bat" ? BatWood : Wood,
                _ => Metal,
            };
        }
        return list;
    }

    /// <summary>Metres across one repeat of the guns' textures (the meshes' coordinates are in metres); the bat's is twice that.</summary>
    public const float TileMetres = 0.25f;

    private static Material? metal, grip, wood, batWood, glove, sleeve;

    private static Material Glove => glove ??= Textured("glove", "textures/characters/glove.png", TileMetres);

    private static Material SleeveCloth => sleeve ??= Textured("sleeve", "textures/characters/sleeve.png", TileMetres);

    private static Material Metal => metal ??= Textured("weapon-metal", "textures/weapons/gunmetal.png", TileMetres);

    private static Material Grip => grip ??= Textured("weapon-grip", "textures/weapons/grip.png", TileMetres);

    private static Material Wood => wood ??= Textured("weapon-wood", "textures/weapons/gun-wood.png", TileMetres);

    private static Material BatWood => batWood ??= Textured("bat-wood", "textures/weapons/bat-wood.png", TileMetres * 2f);

    private static Material Textured(string name, string texture, float metres)
    {
        var t = ContentTextures.Get(texture);
        t.Surface = true;
        return new Material(Color.White, name) { Texture = t, TextureScale = new System.Numerics.Vector2(1f / metres) };
    }

    private static IReadOnlyDictionary<string, Mesh> LoadParts(string name)
    {
        var files = ContentFiles.Current;
        return GlbMesh.ReadParts(files.ReadAllBytes(name), files.Find(name) ?? name);
    }

    private static Mesh Load(string name)
    {
        var files = ContentFiles.Current;
        return GlbMesh.Read(files.ReadAllBytes(name), files.Find(name) ?? name, Path.GetFileNameWithoutExtension(name));
    }
}
