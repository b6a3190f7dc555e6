using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// The articulated zombie model: fifteen box parts on joints, hunched, long-armed, with a head a little
/// too big and glowing eyes. Joint names are the paths the clips animate. The meshes are made once per
/// kind (<see cref="MakeBody"/>) and the materials once per kind (<see cref="MakeLooks"/>): every copy
/// shares them, which is what lets the renderer draw a crowd part by part in a few calls.
/// </summary>
public static class ZombieRig
{
    public const string Hips = "Hips";
    public const string Spine = "Hips/Spine";
    public const string Chest = "Hips/Spine/Chest";
    public const string Neck = "Hips/Spine/Chest/Neck";
    public const string Head = "Hips/Spine/Chest/Neck/Head";
    public const string ArmL = "Hips/Spine/Chest/ArmL";
    public const string ForeArmL = "Hips/Spine/Chest/ArmL/ForeArmL";
    public const string ArmR = "Hips/Spine/Chest/ArmR";
    public const string ForeArmR = "Hips/Spine/Chest/ArmR/ForeArmR";
    public const string ThighL = "Hips/ThighL";
    public const string ShinL = "Hips/ThighL/ShinL";
    public const string ThighR = "Hips/ThighR";
    public const string ShinR = "Hips/ThighR/ShinR";

    /// <summary>Materials one zombie kind shares; clothes are swapped per copy by a random pick.</summary>
    public sealed class Looks
    {
        public required Material Skin { get; init; }
        public required Material Shirt { get; init; }
        public required Material Pants { get; init; }
        public required Material Eyes { get; init; }
        public required Material Wound { get; init; }
        public required Material[] Shirts { get; init; }
        public required Material[] Trousers { get; init; }
    }

    public static Looks MakeLooks(ZombieKind kind, int seed)
    {
        var shirts = new Material[Palette.Clothes.Length];
        var trousers = new Material[Palette.Clothes.Length];
        for (int i = 0; i < shirts.Length; i++)
        {
            shirts[i] = new Material(Palette.Clothes[i], $"{kind.Name}-shirt-{i}");
            trousers[i] = new Material(Palette.Clothes[(i + 2 + seed) % Palette.Clothes.Length] * 0.8f, $"{kind.Name}-pants-{i}");
        }
        return new Looks
        {
            Skin = new Material(kind.Skin, kind.Name + "-skin"),
            Shirt = shirts[0],
            Pants = trousers[0],
            Eyes = new Material(Palette.EyeGlow, "zombie-eyes") { Unlit = true, Emissive = Palette.EyeGlow },
            Wound = new Material(Palette.Blood, "zombie-wound"),
            Shirts = shirts,
            Trousers = trousers,
        };
    }

    /// <summary>
    /// The part meshes of one kind, made once and shared by every copy of every template of that kind, so
    /// that the renderer draws each part of all those zombies in one instanced call.
    /// </summary>
    public sealed class Body
    {
        public required Mesh Hips { get; init; }
        public required Mesh Spine { get; init; }
        public required Mesh Chest { get; init; }
        public required Mesh Neck { get; init; }
        public required Mesh Head { get; init; }
        public required Mesh Eyes { get; init; }
        public required Mesh UpperArm { get; init; }
        public required Mesh ForeArm { get; init; }
        public required Mesh Thigh { get; init; }
        public required Mesh Shin { get; init; }
        public required Mesh Wound { get; init; }
    }

    public static Body MakeBody(ZombieKind kind, Looks looks)
    {
        float b = kind.Bulk;
        float arm = kind.ArmLength;
        float hs = 0.26f * kind.HeadSize;
        return new Body
        {
            Hips = Mesh(new Vector3(0.36f * b, 0.2f, 0.22f * b), new Vector3(0, 0, 0), looks.Pants.Color),
            Spine = Mesh(new Vector3(0.34f * b, 0.26f, 0.2f * b), new Vector3(0, 0.13f, 0), Color.White),
            Chest = Mesh(new Vector3(0.44f * b, 0.3f, 0.26f * b), new Vector3(0, 0.15f, 0), Color.White),
            Neck = Mesh(new Vector3(0.1f, 0.12f, 0.1f), new Vector3(0, 0.06f, 0), Color.White),
            Head = new MeshBuilder()
                .Box(new Vector3(0, hs * 0.5f, 0.02f), new Vector3(hs, hs * 1.05f, hs), Color.White)
                .Box(new Vector3(0, hs * 0.12f, hs * 0.45f), new Vector3(hs * 0.7f, hs * 0.22f, hs * 0.25f), new Color(0.75f, 0.8f, 0.7f)) // jaw
                .Build("zombie-head"),
            Eyes = new MeshBuilder()
                .Box(new Vector3(-hs * 0.2f, 0, 0), new Vector3(hs * 0.16f, hs * 0.08f, 0.02f), Color.White)
                .Box(new Vector3(hs * 0.2f, 0, 0), new Vector3(hs * 0.16f, hs * 0.08f, 0.02f), Color.White)
                .Build("zombie-eyes"),
            UpperArm = Mesh(new Vector3(0.12f * b, 0.36f * arm, 0.12f * b), new Vector3(0, -0.18f * arm, 0), Color.White),
            ForeArm = new MeshBuilder()
                .Box(new Vector3(0, -0.17f * arm, 0), new Vector3(0.1f * b, 0.34f * arm, 0.1f * b), Color.White)
                .Box(new Vector3(0, -0.38f * arm, 0.02f), new Vector3(0.12f * b, 0.1f, 0.08f), new Color(0.85f, 0.85f, 0.85f))
                .Build("zombie-forearm"),
            Thigh = Mesh(new Vector3(0.15f * b, 0.45f, 0.15f * b), new Vector3(0, -0.22f, 0), Color.White),
            Shin = new MeshBuilder()
                .Box(new Vector3(0, -0.22f, 0), new Vector3(0.12f * b, 0.44f, 0.12f * b), Color.White)
                .Box(new Vector3(0, -0.47f, 0.06f), new Vector3(0.13f * b, 0.07f, 0.26f), new Color(0.35f, 0.3f, 0.28f))
                .Build("zombie-shin"),
            Wound = Mesh(new Vector3(0.12f, 0.1f, 0.01f), Vector3.Zero, Color.White),
        };
    }

    /// <summary>Builds the model under <paramref name="parent"/> from a kind's shared meshes; returns the model root (where the animator goes).</summary>
    public static GameObject Build(Transform parent, ZombieKind kind, Looks looks, Body body, out Transform head)
    {
        float b = kind.Bulk;
        float arm = kind.ArmLength;
        var model = new GameObject("Model", parent);
        model.Transform.LocalScale = new Vector3(kind.Scale);

        var hips = Part(model.Transform, "Hips", new Vector3(0, 0.95f, 0), body.Hips, looks.Pants);
        var spine = Part(hips, "Spine", new Vector3(0, 0.1f, 0), body.Spine, looks.Shirt);
        spine.LocalEulerAngles = new Vector3(kind.Hunch * 0.5f, 0, 0);
        var chest = Part(spine, "Chest", new Vector3(0, 0.26f, 0), body.Chest, looks.Shirt);
        chest.LocalEulerAngles = new Vector3(kind.Hunch * 0.5f, 0, 0);
        var neck = Part(chest, "Neck", new Vector3(0, 0.3f, 0.03f), body.Neck, looks.Skin);
        neck.LocalEulerAngles = new Vector3(-kind.Hunch * 0.6f, 0, 0);
        float hs = 0.26f * kind.HeadSize;
        head = Part(neck, "Head", new Vector3(0, 0.12f, 0.02f), body.Head, looks.Skin);
        var eyes = Part(head, "Eyes", new Vector3(0, hs * 0.62f, hs * 0.52f), body.Eyes, looks.Eyes);
        _ = eyes;

        foreach (var (side, sx) in new[] { ("L", -1f), ("R", 1f) })
        {
            var upper = Part(chest, "Arm" + side, new Vector3(sx * 0.27f * b, 0.26f, 0), body.UpperArm, looks.Shirt);
            upper.LocalEulerAngles = new Vector3(-35f, 0, sx * 8f);
            var fore = Part(upper, "ForeArm" + side, new Vector3(0, -0.36f * arm, 0), body.ForeArm, looks.Skin);
            fore.LocalEulerAngles = new Vector3(-30f, 0, 0);
            var thigh = Part(hips, "Thigh" + side, new Vector3(sx * 0.11f * b, -0.05f, 0), body.Thigh, looks.Pants);
            Part(thigh, "Shin" + side, new Vector3(0, -0.45f, 0), body.Shin, looks.Pants);
        }

        // A wound on the chest reads as blood at a glance.
        Part(chest, "Wound", new Vector3(0.08f, 0.16f, 0.135f * b), body.Wound, looks.Wound);
        return model;
    }

    private static Mesh Mesh(Vector3 size, Vector3 center, Color tint)
        => new MeshBuilder().Box(center, size, tint).Build("zombie-part");

    private static Transform Part(Transform parent, string name, Vector3 localPosition, Mesh mesh, Material material)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return go.Transform;
    }
}
