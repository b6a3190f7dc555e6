using System.Numerics;

namespace LastWaypoint.Content;

/// <summary>
/// The rest pose of a kind's rig: where each joint sits on its parent and how it is turned (Euler
/// degrees). The rig is built in it and the clips key offsets from it, so every kind keeps its own
/// stance while animated. Model space is unscaled; the model root carries the kind's scale.
/// </summary>
public sealed class ZombiePose
{
    public Vector3 HipsAt { get; init; }
    public Vector3 SpineAt { get; init; }
    public Vector3 ChestAt { get; init; }
    public Vector3 NeckAt { get; init; }
    public Vector3 HeadAt { get; init; }
    public Vector3 ShoulderAt { get; init; }
    public Vector3 LegAt { get; init; }
    public float UpperArm { get; init; }
    public float ForeArm { get; init; }
    public float Thigh { get; init; } = 0.45f;

    public Vector3 Hips { get; init; }
    public Vector3 Spine { get; init; }
    public Vector3 Chest { get; init; }
    public Vector3 Neck { get; init; }
    public Vector3 ArmL { get; init; }
    public Vector3 ArmR { get; init; }
    public Vector3 ForeArmL { get; init; }
    public Vector3 ForeArmR { get; init; }
    public Vector3 ThighL { get; init; }
    public Vector3 ThighR { get; init; }
    public Vector3 ShinL { get; init; }
    public Vector3 ShinR { get; init; }

    public static ZombiePose Of(ZombieKind kind)
    {
        float b = kind.Bulk, arm = kind.ArmLength, h = kind.Hunch;
        if (kind.Crawls)
        {
            // Belly down: the spine points forward, the head is lifted to look ahead, the arms reach
            // for the ground in front and the legs trail behind.
            return new ZombiePose
            {
                HipsAt = new Vector3(0f, 0.24f, -0.35f),
                SpineAt = new Vector3(0f, 0.08f, 0f),
                ChestAt = new Vector3(0f, 0.26f, 0f),
                NeckAt = new Vector3(0f, 0.3f, 0.03f),
                HeadAt = new Vector3(0f, 0.06f, 0.03f),
                ShoulderAt = new Vector3(0.24f * b, 0.23f, 0f),
                LegAt = new Vector3(0.1f * b, -0.05f, 0f),
                UpperArm = 0.34f * arm,
                ForeArm = 0.32f * arm,
                Hips = new Vector3(8f, 0f, 0f),
                Spine = new Vector3(66f, 0f, 0f),
                Chest = new Vector3(10f, 0f, 0f),
                Neck = new Vector3(-62f, 0f, 0f),
                ArmL = new Vector3(-118f, 0f, -28f),
                ArmR = new Vector3(-118f, 0f, 28f),
                ForeArmL = new Vector3(-35f, 0f, 0f),
                ForeArmR = new Vector3(-35f, 0f, 0f),
                ThighL = new Vector3(70f, 0f, -10f),
                ThighR = new Vector3(74f, 0f, 14f),
                ShinL = new Vector3(12f, 0f, 0f),
                ShinR = new Vector3(4f, 0f, 0f),
            };
        }
        // Arms reach forward, the zombie's grasp; heavy kinds let them hang.
        float reach = kind.Shape switch
        {
            ZombieShape.Brute => -22f,
            ZombieShape.Boss => -30f,
            ZombieShape.Runner => -42f,
            _ => -50f,
        };
        return new ZombiePose
        {
            HipsAt = new Vector3(0f, 0.95f, 0f),
            SpineAt = new Vector3(0f, 0.1f, 0f),
            ChestAt = new Vector3(0f, 0.26f, 0f),
            NeckAt = new Vector3(0f, 0.3f, 0.03f),
            HeadAt = new Vector3(0f, 0.06f, 0.03f),
            ShoulderAt = new Vector3(0.24f * b, 0.23f, -0.01f),
            LegAt = new Vector3(0.1f * b, -0.05f, 0f),
            UpperArm = 0.34f * arm,
            ForeArm = 0.32f * arm,
            Spine = new Vector3(h * 0.5f, 0f, 0f),
            Chest = new Vector3(h * 0.5f, 0f, 0f),
            Neck = new Vector3(-h * 0.75f, 0f, 0f),
            ArmL = new Vector3(reach, 0f, -8f),
            // The shambler's right arm hangs dead at its side: a lopsided shape even at a distance.
            ArmR = kind.Shape == ZombieShape.Shambler ? new Vector3(-8f, 0f, 10f) : new Vector3(reach, 0f, 8f),
            ForeArmL = new Vector3(-30f, 0f, 0f),
            ForeArmR = new Vector3(-30f, 0f, 0f),
            // Knees a little bent under the weight; a brute stands wide-legged.
            ThighL = new Vector3(-7f, 0f, kind.Shape == ZombieShape.Brute ? -7f : 0f),
            ThighR = new Vector3(-7f, 0f, kind.Shape == ZombieShape.Brute ? 7f : 0f),
            ShinL = new Vector3(12f, 0f, 0f),
            ShinR = new Vector3(12f, 0f, 0f),
        };
    }
}
