using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// The articulated zombie model: the kind's sculpted parts (<see cref="ZombieMeshes"/>, shared by every
/// copy) on joints in the kind's rest pose (<see cref="ZombiePose"/>). Eleven parts, the spine and neck
/// joints bare. Joint names are the paths the clips animate. Each copy wears its own shirt and trousers
/// colour: a random pick on the chest and hips that the sleeves and legs follow.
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

    /// <summary>Builds the model under <paramref name="parent"/>; returns the model root (where the animator goes).</summary>
    public static GameObject Build(Transform parent, ZombieKind kind, out Transform head)
    {
        var pose = ZombiePose.Of(kind);
        var parts = ZombieMeshes.Of(kind);
        var model = new GameObject("Model", parent);
        model.Transform.LocalScale = new Vector3(kind.Scale);

        var hips = Joint(model.Transform, "Hips", pose.HipsAt, pose.Hips, parts.Hips);
        var spine = Joint(hips, "Spine", pose.SpineAt, pose.Spine, null);
        var chest = Joint(spine, "Chest", pose.ChestAt, pose.Chest, parts.Chest);
        var neck = Joint(chest, "Neck", pose.NeckAt, pose.Neck, null);
        head = Joint(neck, "Head", pose.HeadAt, Vector3.Zero, parts.Head);

        var s = pose.ShoulderAt;
        var armL = Joint(chest, "ArmL", new Vector3(-s.X, s.Y, s.Z), pose.ArmL, parts.ArmL);
        var foreL = Joint(armL, "ForeArmL", new Vector3(0, -pose.UpperArm, 0), pose.ForeArmL, parts.ForeArmL);
        var armR = Joint(chest, "ArmR", s, pose.ArmR, parts.ArmR);
        var foreR = Joint(armR, "ForeArmR", new Vector3(0, -pose.UpperArm, 0), pose.ForeArmR, parts.ForeArmR);
        var l = pose.LegAt;
        var thighL = Joint(hips, "ThighL", new Vector3(-l.X, l.Y, l.Z), pose.ThighL, parts.ThighL);
        var shinL = Joint(thighL, "ShinL", new Vector3(0, -pose.Thigh, 0), pose.ShinL, parts.ShinL);
        var thighR = Joint(hips, "ThighR", new Vector3(l.X, l.Y, l.Z), pose.ThighR, parts.ThighR);
        var shinR = Joint(thighR, "ShinR", new Vector3(0, -pose.Thigh, 0), pose.ShinR, parts.ShinR);

        Outfit(chest, ZombieMaterials.Shirts, [(armL, parts.ArmL), (armR, parts.ArmR)], ZombieCloth.Shirt);
        Outfit(hips, ZombieMaterials.Trousers, [(thighL, parts.ThighL), (thighR, parts.ThighR), (shinL, parts.ShinL), (shinR, parts.ShinR)], ZombieCloth.Trousers);
        _ = (foreL, foreR);
        return model;
    }

    /// <summary>The middle of the head in the rest pose, in the zombie root's space (the model's scale applied).</summary>
    public static Vector3 HeadCentre(ZombieKind kind)
    {
        var p = ZombiePose.Of(kind);
        float hs = ZombieMeshes.HeadScale * kind.HeadSize;
        var chain = Matrix4x4.CreateTranslation(p.HeadAt)
            * Local(p.NeckAt, p.Neck) * Local(p.ChestAt, p.Chest) * Local(p.SpineAt, p.Spine) * Local(p.HipsAt, p.Hips)
            * Matrix4x4.CreateScale(kind.Scale);
        return Vector3.Transform(new Vector3(0f, 0.5f * hs, 0.06f * hs), chain);
    }

    private static Matrix4x4 Local(Vector3 at, Vector3 euler) => Matrix4x4.CreateFromQuaternion(Mathx.FromEuler(euler)) * Matrix4x4.CreateTranslation(at);

    private static void Outfit(Transform owner, Material[] choices, (Transform Joint, ZombiePart Part)[] followers, ZombieCloth cloth)
    {
        var list = new List<MeshRenderer>();
        foreach (var (joint, part) in followers)
            if (part.Cloth == cloth) list.Add(joint.GameObject.GetComponent<MeshRenderer>()!);
        var pick = owner.GameObject.AddComponent<RandomMaterial>();
        pick.materials = choices;
        owner.GameObject.AddComponent<OutfitMatch>().followers = list.ToArray();
    }

    private static Transform Joint(Transform parent, string name, Vector3 localPosition, Vector3 euler, ZombiePart? part)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalEulerAngles = euler;
        if (part is not null)
        {
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = part.Mesh;
            r.Lods = part.Lods;
            r.Materials = (Material?[])part.Slots.Clone();
        }
        return go.Transform;
    }
}
