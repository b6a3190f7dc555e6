using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.AssetGen;

/// <summary>
/// The player's gloved hands and jacket sleeves on each gun, in the gun's space (barrel along +Z): the
/// right hand wraps the grip (the index finger laid along the frame), the left supports the gun where its
/// kind is held (cupping the right hand, on a front grip, under a pump or a fore-end), and each forearm runs
/// back and down out of the view. Sub-meshes "glove" and "sleeve".
/// </summary>
public static class GunHands
{
    private const int Glove = 3, Sleeve = 4;
    private static readonly Color Leather = new(0.16f, 0.15f, 0.14f);
    private static readonly Color Knuckle = new(0.22f, 0.21f, 0.2f);
    private static readonly Color Cloth = new(0.62f, 0.62f, 0.6f);

    public static (Mesh Right, Mesh Left) For(int weapon)
    {
        var right = New();
        var left = New();
        switch (weapon)
        {
            case 0: // pistol: both hands on the grip, the left cupping the right
                GripHand(right, new Vector3(0f, 0.0f, -0.035f), new Vector3(0f, -0.095f, -0.06f), 0.0135f, 0.021f, 1f, new Vector3(0.2f, -0.35f, -0.9f), trigger: new Vector3(0f, 0.008f, 0.0f));
                GripHand(left, new Vector3(-0.01f, -0.018f, -0.028f), new Vector3(-0.01f, -0.11f, -0.05f), 0.02f, 0.026f, -1f, new Vector3(-0.35f, -0.35f, -0.85f));
                break;
            case 1: // SMG: the grip and the front grip
                GripHand(right, new Vector3(0f, -0.008f, -0.045f), new Vector3(0f, -0.1f, -0.07f), 0.013f, 0.02f, 1f, new Vector3(0.2f, -0.35f, -0.9f), trigger: new Vector3(0f, -0.002f, 0.005f));
                GripHand(left, new Vector3(0f, -0.01f, 0.175f), new Vector3(0f, -0.075f, 0.18f), 0.011f, 0.012f, -1f, new Vector3(-0.4f, -0.35f, -0.85f));
                break;
            case 2: // shotgun: the stock's wrist and the pump
                WristHand(right, 0.012f, -0.115f, 0.019f, 0.032f, new Vector3(0f, -0.012f, -0.015f), new Vector3(0.25f, -0.3f, -0.92f));
                CradleHand(left, 0.016f, 0.3f, 0.021f, 0.019f, new Vector3(-0.4f, -0.35f, -0.85f));
                break;
            case 3: // burst rifle: the grip and the handguard
                GripHand(right, new Vector3(0f, -0.01f, -0.045f), new Vector3(0f, -0.1f, -0.075f), 0.013f, 0.02f, 1f, new Vector3(0.2f, -0.35f, -0.9f), trigger: new Vector3(0f, -0.006f, 0.0f));
                CradleHand(left, 0.03f, 0.27f, 0.024f, 0.026f, new Vector3(-0.4f, -0.35f, -0.85f));
                break;
            default: // marksman rifle: the stock's wrist and the fore-end
                WristHand(right, -0.016f, -0.085f, 0.021f, 0.04f, new Vector3(0f, -0.032f, -0.025f), new Vector3(0.25f, -0.3f, -0.92f));
                CradleHand(left, -0.004f, 0.25f, 0.022f, 0.03f, new Vector3(-0.4f, -0.35f, -0.85f));
                break;
        }
        return (right.Build("hand-right-" + weapon), left.Build("hand-left-" + weapon));
    }

    private static SculptBuilder New() => new() { TileMetres = CharacterTextures.WeaponTile };

    /// <summary>
    /// A hand round a grip from <paramref name="top"/> to <paramref name="bottom"/> (half width and depth of
    /// the grip): fingers curled round its front, the palm and back on the <paramref name="side"/> (+1 right,
    /// −1 left), the thumb over the other side, the forearm along <paramref name="forearm"/>.
    /// </summary>
    private static void GripHand(SculptBuilder s, Vector3 top, Vector3 bottom, float wx, float dz, float side, Vector3 forearm, Vector3? trigger = null, float reach = 0.42f)
    {
        var axis = Vector3.Normalize(bottom - top);
        var frame = Matrix4x4.CreateFromQuaternion(FromTo(-Vector3.UnitY, axis)) * Matrix4x4.CreateTranslation(top);
        Vector3 At(float x, float y, float z) => Vector3.Transform(new Vector3(x * side, y, z), frame);

        s.SubMesh = Glove;
        float r = 0.0085f;
        // Three fingers round the front (the index lies along the frame, off the trigger, or on it for the support hand).
        int fingers = trigger is null ? 4 : 3;
        for (int i = 0; i < fingers; i++)
        {
            float y = -0.022f - i * 0.019f;
            float k = i == fingers - 1 ? 0.85f : 1f;
            s.Tube([
                new Ring(At(wx + 0.004f, y, -dz * 0.5f), r * k, Knuckle),
                new Ring(At(wx * 0.75f, y, dz + r * 0.7f), r * k, Leather),
                new Ring(At(-wx * 0.55f, y - 0.002f, dz + r * 0.8f), r * 0.95f * k, Leather),
                new Ring(At(-wx - r * 0.4f, y - 0.003f, dz * 0.15f), r * 0.85f * k, Leather),
            ], 6, capBulge: 0.9f);
        }
        if (trigger is { } t)
        {
            // The index finger straight along the frame above the trigger guard.
            var root = At(wx + 0.006f, -0.006f, -dz * 0.2f);
            s.Tube([new Ring(root, r, Knuckle), new Ring(new Vector3(root.X + 0.002f, t.Y, t.Z + 0.02f), r * 0.95f, Leather), new Ring(new Vector3(root.X + 0.001f, t.Y - 0.002f, t.Z + 0.045f), r * 0.85f, Leather)], 6, capBulge: 0.9f);
        }
        // The palm and the back of the hand on the holding side, round the grip's back.
        using (s.At(Matrix4x4.CreateScale(1f) * frame))
        {
            s.Ellipsoid(new Vector3((wx * 0.6f + 0.006f) * side, -0.048f, -dz * 0.55f), new Vector3(0.022f, 0.045f, 0.03f), Leather, Knuckle, 8, 5);
        }
        // The thumb over the far side, pointing forward.
        s.Tube([
            new Ring(At(wx * 0.2f, -0.005f, -dz - 0.004f), 0.0105f, Leather),
            new Ring(At(-wx - 0.006f, -0.008f, -dz * 0.3f), 0.0095f, Leather),
            new Ring(At(-wx - 0.005f, -0.012f, dz * 0.5f), 0.0085f, Knuckle),
        ], 6, capBulge: 0.9f);
        Forearm(s, At(wx * 0.4f, -0.07f, -dz - 0.012f), forearm, reach);
    }

    /// <summary>
    /// The shooting hand round a stock's wrist (a part along Z centred at (0, <paramref name="y"/>, <paramref name="z"/>)):
    /// the palm on its right, the fingers curled under it to the left, the thumb over the top, the index
    /// finger reaching forward to <paramref name="trigger"/>.
    /// </summary>
    public static void WristHand(SculptBuilder s, float y, float z, float wx, float hy, Vector3 trigger, Vector3 forearm)
    {
        s.SubMesh = Glove;
        float r = 0.0085f;
        s.Ellipsoid(new Vector3(wx + 0.009f, y - hy * 0.1f, z - 0.005f), new Vector3(0.014f, 0.032f, 0.042f), Leather, Knuckle, 8, 5);
        for (int i = 0; i < 3; i++)
        {
            float fz = z + 0.012f - i * 0.019f;
            s.Tube([
                new Ring(new Vector3(wx + 0.008f, y - hy * 0.35f, fz), r, Knuckle),
                new Ring(new Vector3(wx * 0.3f, y - hy - 0.007f, fz + 0.002f), r * 0.95f, Leather),
                new Ring(new Vector3(-wx * 0.7f, y - hy * 0.75f, fz + 0.003f), r * 0.9f, Leather),
                new Ring(new Vector3(-wx - 0.004f, y - hy * 0.2f, fz + 0.004f), r * 0.8f, Leather),
            ], 6, capBulge: 0.9f);
        }
        // The index finger forward to the trigger.
        s.Tube([
            new Ring(new Vector3(wx * 0.8f, y - hy * 0.6f, z + 0.03f), r, Knuckle),
            new Ring(new Vector3(wx * 0.4f, (y - hy + trigger.Y) * 0.5f, (z + 0.03f + trigger.Z) * 0.5f), r * 0.95f, Leather),
            new Ring(trigger + new Vector3(0.004f, 0f, 0f), r * 0.85f, Leather),
        ], 6, capBulge: 0.9f);
        s.Tube([
            new Ring(new Vector3(wx + 0.004f, y + hy * 0.55f, z - 0.03f), 0.0105f, Leather),
            new Ring(new Vector3(wx * 0.2f, y + hy + 0.007f, z - 0.005f), 0.0095f, Leather),
            new Ring(new Vector3(-wx * 0.5f, y + hy + 0.004f, z + 0.02f), 0.0085f, Knuckle),
        ], 6, capBulge: 0.9f);
        Forearm(s, new Vector3(wx + 0.006f, y - hy * 0.4f, z - 0.05f), forearm);
    }

    /// <summary>The left hand round the bat's handle (along +Y, near its knob), the forearm running down and back out of the view.</summary>
    public static Mesh BatHand()
    {
        var s = New();
        GripHand(s, new Vector3(0f, 0.16f, 0f), new Vector3(0f, 0.02f, 0f), 0.02f, 0.02f, -1f, new Vector3(-0.1f, -0.85f, -0.5f), reach: 0.22f);
        return s.Build("bat-hand");
    }

    /// <summary>A support hand under a part along Z (a pump, a handguard, a fore-end) centred at (0, <paramref name="y"/>, <paramref name="z"/>): the palm under it, the fingers up its right side, the thumb up its left.</summary>
    private static void CradleHand(SculptBuilder s, float y, float z, float wx, float hy, Vector3 forearm)
    {
        s.SubMesh = Glove;
        float r = 0.0085f;
        float under = y - hy;
        s.Ellipsoid(new Vector3(-0.004f, under - 0.013f, z), new Vector3(0.03f, 0.014f, 0.045f), Leather, Knuckle, 8, 5);
        for (int i = 0; i < 4; i++)
        {
            float fz = z + 0.03f - i * 0.019f;
            s.Tube([
                new Ring(new Vector3(0.012f, under - 0.012f, fz), r, Knuckle),
                new Ring(new Vector3(wx + 0.007f, under + hy * 0.25f, fz + 0.002f), r * 0.95f, Leather),
                new Ring(new Vector3(wx + 0.004f, y + hy * 0.45f, fz + 0.004f), r * 0.85f, Leather),
            ], 6, capBulge: 0.9f);
        }
        s.Tube([
            new Ring(new Vector3(-0.02f, under - 0.01f, z - 0.03f), 0.0105f, Leather),
            new Ring(new Vector3(-wx - 0.008f, y - hy * 0.3f, z - 0.005f), 0.0095f, Leather),
            new Ring(new Vector3(-wx - 0.005f, y + hy * 0.2f, z + 0.025f), 0.0085f, Knuckle),
        ], 6, capBulge: 0.9f);
        Forearm(s, new Vector3(-0.01f, under - 0.02f, z - 0.05f), forearm);
    }

    /// <summary>The glove's cuff at <paramref name="wrist"/>, then the jacket sleeve along <paramref name="direction"/> far enough to leave the view.</summary>
    private static void Forearm(SculptBuilder s, Vector3 wrist, Vector3 direction, float length = 0.42f)
    {
        var d = Vector3.Normalize(direction);
        s.SubMesh = Glove;
        s.Tube([new Ring(wrist - d * 0.012f, 0.022f, Leather), new Ring(wrist + d * 0.01f, 0.026f, Knuckle), new Ring(wrist + d * 0.03f, 0.027f, Leather)], 8, capStart: true, capEnd: false, capBulge: 0.5f);
        s.SubMesh = Sleeve;
        s.Tube([
            new Ring(wrist + d * 0.025f, 0.033f, Cloth * 0.8f),
            new Ring(wrist + d * 0.045f, 0.036f, Cloth),
            new Ring(wrist + d * (length * 0.48f), 0.04f, Cloth),
            new Ring(wrist + d * length, 0.048f, Cloth * 0.9f),
        ], 9, capStart: true, capEnd: false, capBulge: 0.2f, across: MathF.Abs(d.Y) > 0.7f ? Vector3.UnitX : Vector3.UnitY);
    }

    /// <summary>The shortest turn taking direction <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var axis = Vector3.Cross(from, to);
        float dot = Vector3.Dot(from, to);
        if (axis.LengthSquared() < 1e-10f) return dot > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.Normalize(new Quaternion(axis, 1f + dot));
    }
}
