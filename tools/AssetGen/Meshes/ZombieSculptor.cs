using System.Numerics;
using LastWaypoint.Content;
using LastWaypoint.Engine;

namespace LastWaypoint.AssetGen;

/// <summary>
/// Sculpts one kind's body parts at one level of detail: rounded, tapered, smooth-shaded forms with vertex
/// colours (skin, wounds, teeth, dirt, stains) under tiling skin and cloth textures. A part hangs from its
/// joint: limbs along −Y, the spine's parts along +Y, faces towards +Z. Each part's sub-meshes are named by
/// their material slot: "shirt" or "trousers" (the copy's clothes colour), "skin", "eyes", "glow".
/// </summary>
public sealed class ZombieSculptor(ZombieKind kind, float detail = 1f)
{
    // Small details (fingers, teeth, the nose) only on the full mesh; far copies keep the forms.
    private bool Fine => detail >= 1f;

    private SculptBuilder Sculpt() => new() { Detail = detail };

    private readonly float b = kind.Bulk;
    private readonly ZombiePose pose = ZombiePose.Of(kind);
    private readonly Color skin = kind.Skin;
    private readonly Color skinDark = kind.Skin * 0.7f;
    private readonly Color skinPale = Color.Lerp(kind.Skin, new Color(0.85f, 0.85f, 0.75f), 0.18f);
    private static readonly Color Cloth = new(0.95f, 0.95f, 0.95f);
    private static readonly Color ClothDirt = new(0.62f, 0.6f, 0.56f);
    private static readonly Color Stain = new(0.5f, 0.16f, 0.13f);
    private static readonly Color Wound = new(0.42f, 0.05f, 0.05f);
    private static readonly Color Mouth = new(0.2f, 0.03f, 0.03f);
    private static readonly Color Teeth = new(0.78f, 0.72f, 0.55f);
    private static readonly Color Nail = new(0.22f, 0.2f, 0.14f);
    private static readonly Color Bone = new(0.74f, 0.7f, 0.6f);
    private static readonly Color Shoe = new(0.34f, 0.3f, 0.28f);

    private bool Boss => kind.IsBoss;
    private bool Brute => kind.Shape == ZombieShape.Brute;
    private bool Runner => kind.Shape == ZombieShape.Runner;
    private bool Crawler => kind.Crawls;

    // Heavy bodies go without sleeves: their bare arms are their silhouette.
    private bool Sleeves => !Brute && !Boss;

    /// <summary>The parts by joint name, each with the material slot name of each of its sub-meshes.</summary>
    public IReadOnlyList<SculptedPart> Build() =>
    [
        Hips(), Chest(), Head(),
        UpperArm(-1f), UpperArm(1f), ForeArm(-1f), ForeArm(1f),
        Thigh(-1f), Thigh(1f), Shin(-1f), Shin(1f),
    ];

    private static Ring R(float x, float y, float z, float rx, float rz, Color c, float jag = 0f) => new(new Vector3(x, y, z), rx, rz, c, jag);

    private SculptedPart Part(SculptBuilder s, string joint, ZombieCloth cloth, params string[] extra)
    {
        var slots = new string[1 + extra.Length];
        slots[0] = cloth switch
        {
            ZombieCloth.Shirt => "shirt",
            ZombieCloth.Trousers => "trousers",
            _ => "skin",
        };
        extra.CopyTo(slots, 1);
        return new SculptedPart(joint, s.Build($"zombie-{kind.Name.ToLowerInvariant()}-{joint}"), slots);
    }

    // A deterministic value in [0, 1) for a point: where stains and patches fall.
    private static float Hash(Vector3 p)
    {
        float h = MathF.Sin(p.X * 127.1f + p.Y * 311.7f + p.Z * 74.7f) * 43758.547f;
        return h - MathF.Floor(h);
    }

    private static Color Dirty(Vector3 p, Color c, float low, float high)
    {
        // Darker towards the hem, a stain here and there.
        float t = Math.Clamp((p.Y - low) / MathF.Max(1e-3f, high - low), 0f, 1f);
        var shade = Color.Lerp(ClothDirt, c, 0.35f + 0.65f * t);
        return Hash(p * 9f) > 0.82f ? Color.Lerp(shade, Stain, 0.7f) : shade;
    }

    private SculptedPart Hips()
    {
        var s = Sculpt();
        s.Tube([
            R(0, -0.1f, 0.01f, 0.15f * b, 0.1f * b, Cloth),
            R(0, -0.05f, 0f, 0.175f * b, 0.12f * b, Cloth),
            R(0, 0.05f, -0.01f, 0.185f * b, 0.125f * b, Cloth),
            R(0, 0.15f, -0.01f, 0.17f * b, 0.115f * b, Cloth),
        ], 9, capBulge: 0.25f);
        s.Paint(0, (p, c) => Dirty(p, c, -0.1f, 0.15f));
        // A belt.
        s.Tube([R(0, 0.1f, -0.01f, 0.19f * b, 0.13f * b, ClothDirt * 0.5f), R(0, 0.15f, -0.01f, 0.185f * b, 0.126f * b, ClothDirt * 0.5f)], 9, false, false);
        return Part(s, "Hips", ZombieCloth.Trousers);
    }

    private SculptedPart Chest()
    {
        var s = Sculpt();
        float belly = Brute || Boss ? 1.3f : Runner ? 0.85f : 1f;
        float chest = Boss ? 1.25f : Runner ? 0.9f : 1f;
        // The body under the clothes: belly, ribs, a hunched back, the base of the neck.
        s.SubMesh = 1;
        int skinStart = s.VertexCount;
        s.Tube([
            R(0, -0.32f, 0.01f, 0.15f * b, 0.105f * b, skin),
            R(0, -0.17f, 0.02f * belly, 0.16f * b * belly, 0.12f * b * belly, skin),
            R(0, 0f, 0f, 0.18f * b * chest, 0.125f * b * chest, skinPale),
            R(0, 0.16f, -0.015f, 0.215f * b * chest, 0.14f * b * chest, skin),
            R(0, 0.27f, -0.035f, 0.2f * b * chest, 0.12f * b * chest, skin),
            R(0, 0.34f, 0.01f, 0.075f * MathF.Max(1f, b * 0.8f), 0.07f * MathF.Max(1f, b * 0.8f), skinDark),
        ], 10, capStart: false, capBulge: 0.3f);
        // A wound in the belly, ribs showing on the lean.
        s.Paint(skinStart, (p, c) =>
        {
            var wound = new Vector3(0.06f * b, -0.08f, 0.12f * b);
            if (Vector3.Distance(p, wound) < 0.09f * b) return Wound;
            if (Runner && p.Z > 0.05f && p.Y > -0.05f && p.Y < 0.15f && Hash(p * 13f) > 0.5f) return skinDark;
            return p.Z < -0.08f ? c * 0.85f : c;
        });
        if (Boss)
        {
            // Bone spurs through the hump.
            for (int i = 0; i < 4; i++)
            {
                float x = (i - 1.5f) * 0.07f * b;
                float y = 0.12f + (i % 2) * 0.07f;
                s.Tube([
                    R(x, y, -0.14f * b, 0.035f, 0.035f, skinDark),
                    R(x * 1.2f, y + 0.05f, -0.24f * b, 0.022f, 0.022f, Bone),
                    R(x * 1.3f, y + 0.1f, -0.3f * b, 0.006f, 0.006f, Bone),
                ], 5, capStart: false, capBulge: 0.5f, across: Vector3.UnitY);
            }
            // Glowing boils on the shoulders answer the head's glow.
            s.SubMesh = 2;
            s.Ellipsoid(new Vector3(-0.17f * b, 0.27f, 0.02f), new Vector3(0.05f, 0.04f, 0.05f), Color.White, 6, 3);
            s.Ellipsoid(new Vector3(0.15f * b, 0.22f, 0.09f * b), new Vector3(0.04f, 0.035f, 0.04f), Color.White, 6, 3);
            s.SubMesh = 0;
            // Rags: a torn strip round the waist.
            int rags = s.VertexCount;
            s.Tube([
                R(0, -0.24f, 0.02f, 0.17f * b * belly, 0.13f * b * belly, Cloth),
                R(0, -0.12f, 0.03f, 0.175f * b * belly, 0.135f * b * belly, Cloth, -0.06f),
            ], 10, false, false);
            s.Paint(rags, (p, c) => Dirty(p, c, -0.3f, 0.3f));
            return Part(s, "Chest", ZombieCloth.Shirt, "skin", "glow");
        }

        // The shirt over it, torn at the hem; the lean's is short enough to show the belly.
        s.SubMesh = 0;
        float hem = Runner ? -0.05f : Brute ? -0.2f : -0.12f;
        float g = 0.014f;
        int shirt = s.VertexCount;
        s.Tube([
            R(0, hem, 0.02f * belly, (0.163f * belly) * b + g, (0.12f * belly) * b + g, Cloth, -0.07f),
            R(0, 0f, 0f, 0.18f * b * chest + g, 0.125f * b * chest + g, Cloth),
            R(0, 0.16f, -0.015f, 0.215f * b * chest + g, 0.14f * b * chest + g, Cloth),
            R(0, 0.26f, -0.035f, 0.205f * b * chest + g, 0.125f * b * chest + g, Cloth),
            R(0, 0.315f, -0.005f, 0.11f * b, 0.085f * b, Cloth),
        ], 10, false, false);
        s.Paint(shirt, (p, c) => p.Y > 0.2f ? c : Dirty(p, c, hem, 0.3f));
        if (!Brute && !Runner)
        {
            // A torn flap of shirt hanging off the back, swinging free of the hem: ragged at a glance.
            int flap = s.VertexCount;
            s.Tube([
                R(0.06f * b, hem + 0.03f, -0.1f * b, 0.055f * b, 0.012f, Cloth),
                R(0.075f * b, hem - 0.08f, -0.125f * b, 0.05f * b, 0.01f, Cloth, -0.03f),
                R(0.09f * b, hem - 0.17f, -0.13f * b, 0.025f * b, 0.008f, ClothDirt, -0.04f),
            ], 6, capBulge: 0.3f);
            s.Paint(flap, (p, c) => Dirty(p, c, hem - 0.17f, hem));
        }
        if (Brute)
        {
            // A hump of muscle between the shoulders: the head sits low in it.
            s.SubMesh = 1;
            s.Ellipsoid(new Vector3(0f, 0.3f, -0.06f * b), new Vector3(0.2f * b, 0.1f, 0.12f * b), skinDark, skin, 8, 4);
            s.SubMesh = 0;
        }
        return Part(s, "Chest", ZombieCloth.Shirt, "skin");
    }

    private SculptedPart Head()
    {
        var s = Sculpt();
        float hs = ZombieMeshes.HeadScale * kind.HeadSize;
        // The neck rises out of the chest into the skull.
        s.Tube([R(0, -0.12f, -0.02f, 0.065f, 0.062f, skinDark), R(0, -0.03f, 0f, 0.058f, 0.055f, skin), R(0, 0.08f, 0.01f, 0.065f, 0.065f, skin)], 7, false, false);

        int skull = s.VertexCount;
        s.Ellipsoid(new Vector3(0, 0.6f * hs, -0.04f * hs), new Vector3(0.47f * hs, 0.52f * hs, 0.55f * hs), skinDark, skinPale, 9, 6);
        // Patches of hair left on the scalp, darker round the back.
        s.Paint(skull, (p, c) =>
        {
            if (p.Y > 0.85f * hs && Hash(p * 7f) > 0.45f) return new Color(0.16f, 0.15f, 0.13f);
            return p.Z < -0.2f * hs ? c * 0.85f : c;
        });

        // The face: cheeks and upper jaw pushed forward, a heavy brow, a broken nose, the lower
        // jaw hanging open on its teeth.
        int face = s.VertexCount;
        s.Ellipsoid(new Vector3(0, 0.4f * hs, 0.17f * hs), new Vector3(0.36f * hs, 0.22f * hs, 0.32f * hs), skinDark, skin, 8, 4);
        s.Tube([
            R(-0.38f * hs, 0.68f * hs, 0.36f * hs, 0.05f * hs, 0.06f * hs, skinDark),
            R(-0.2f * hs, 0.7f * hs, 0.46f * hs, 0.075f * hs, 0.08f * hs, skin),
            R(0f, 0.66f * hs, 0.49f * hs, 0.06f * hs, 0.07f * hs, skin),
            R(0.2f * hs, 0.7f * hs, 0.46f * hs, 0.075f * hs, 0.08f * hs, skin),
            R(0.38f * hs, 0.68f * hs, 0.36f * hs, 0.05f * hs, 0.06f * hs, skinDark),
        ], 6, across: Vector3.UnitY);
        if (Fine) s.Tube([R(0, 0.6f * hs, 0.5f * hs, 0.055f * hs, 0.05f * hs, skin), R(0.01f * hs, 0.46f * hs, 0.6f * hs, 0.045f * hs, 0.035f * hs, skinDark)], 5, capBulge: 0.5f);
        s.Tube([
            R(0, 0.2f * hs, -0.06f * hs, 0.31f * hs, 0.1f * hs, skinDark),
            R(0, 0.06f * hs, 0.18f * hs, 0.27f * hs, 0.085f * hs, skin),
            R(0, -0.03f * hs, 0.36f * hs, 0.17f * hs, 0.065f * hs, skinDark),
        ], 8, capBulge: 0.5f);
        // Inside the mouth is dark; the sockets under the brow are shadowed.
        s.Paint(face, (p, c) =>
        {
            if (p.Z > 0.2f * hs && p.Y > 0.03f * hs && p.Y < 0.27f * hs && MathF.Abs(p.X) < 0.26f * hs) return Mouth;
            if (p.Z > 0.35f * hs && p.Y > 0.5f * hs && p.Y < 0.64f * hs && MathF.Abs(p.X) > 0.08f * hs) return c * 0.45f;
            return c;
        });
        if (Fine) s.Flat(f =>
        {
            f.Box(new Vector3(0, 0.22f * hs, 0.45f * hs), new Vector3(0.28f * hs, 0.05f * hs, 0.04f * hs), Teeth);
            f.Box(new Vector3(0, 0.06f * hs, 0.36f * hs), new Vector3(0.24f * hs, 0.045f * hs, 0.04f * hs), Teeth * 0.85f);
        });

        if (Runner)
        {
            // Long, lank hair down the back of the skull: the runner's silhouette as it comes.
            var hair = new Color(0.13f, 0.12f, 0.1f);
            for (int i = 0; i < 6; i++)
            {
                float x = (i - 2.5f) * 0.13f * hs;
                float len = (0.9f + 0.25f * (i % 3)) * hs;
                s.Tube([
                    R(x, 0.95f * hs, -0.2f * hs, 0.07f * hs, 0.04f * hs, hair),
                    R(x * 1.3f, 0.55f * hs, -0.5f * hs, 0.06f * hs, 0.03f * hs, hair),
                    R(x * 1.5f, 0.55f * hs - len, -0.58f * hs, 0.03f * hs, 0.02f * hs, hair * 0.8f),
                ], 4, capStart: false, capBulge: 0.8f);
            }
        }

        // Glowing eyes deep under the brow.
        s.SubMesh = 1;
        float eyeSize = Boss ? 0.85f : 1f;
        foreach (float x in new[] { -0.18f, 0.18f })
            s.Ellipsoid(new Vector3(x * hs, 0.57f * hs, 0.47f * hs), new Vector3(0.075f, 0.05f, 0.035f) * hs * eyeSize, Color.White, 6, 3);
        if (!Boss) return Part(s, "Head", ZombieCloth.None, "eyes");

        // The boss's skull is split open on a glowing mass: the weak point, seen from afar.
        s.SubMesh = 2;
        s.Ellipsoid(new Vector3(0, 1.02f * hs, -0.1f * hs), new Vector3(0.34f * hs, 0.26f * hs, 0.4f * hs), Color.White, 8, 4);
        s.Ellipsoid(new Vector3(0.26f * hs, 0.86f * hs, -0.34f * hs), new Vector3(0.15f, 0.13f, 0.15f) * hs, Color.White, 6, 3);
        s.Ellipsoid(new Vector3(-0.22f * hs, 0.9f * hs, 0.2f * hs), new Vector3(0.12f, 0.11f, 0.12f) * hs, Color.White, 6, 3);
        return Part(s, "Head", ZombieCloth.None, "eyes", "glow");
    }

    private SculptedPart UpperArm(float side)
    {
        var s = Sculpt();
        float l = pose.UpperArm;
        float thick = Brute || Boss ? 1.05f : Runner ? 0.85f : 1f;
        if (Sleeves)
        {
            s.Tube([
                R(0, 0.04f, 0, 0.08f * b, 0.078f * b, Cloth),
                R(0, -0.45f * l, 0.005f, 0.068f * b, 0.066f * b, Cloth),
                R(0, -0.95f * l, 0, 0.06f * b, 0.058f * b, Cloth, -0.04f),
            ], 7, capEnd: false, capBulge: 0.7f);
            s.Paint(0, (p, c) => Dirty(p, c, -l, 0f));
            return Part(s, "Arm" + Side(side), ZombieCloth.Shirt);
        }
        // A bare arm: a round deltoid, a heavy biceps, thinning to the elbow.
        s.Tube([
            R(0, 0.04f, 0, 0.07f * b * thick, 0.07f * b * thick, skin),
            R(0, -0.08f * l, 0.005f, 0.08f * b * thick, 0.078f * b * thick, skin),
            R(0, -0.4f * l, 0.015f, 0.068f * b * thick, 0.062f * b * thick, skinPale),
            R(0, -0.75f * l, 0, 0.054f * b * thick, 0.05f * b * thick, skin),
            R(0, -1.02f * l, 0, 0.046f * b * thick, 0.046f * b * thick, skinDark),
        ], 7, capBulge: 0.8f);
        return Part(s, "Arm" + Side(side), ZombieCloth.None);
    }

    private SculptedPart ForeArm(float side)
    {
        var s = Sculpt();
        float f = pose.ForeArm;
        float thick = Brute ? 1.5f : Boss ? 1.3f : Runner ? 0.85f : 1f;
        float w = b * thick;
        s.Tube([
            R(0, 0.06f, 0, 0.05f * w, 0.05f * w, skin),
            R(0, -0.3f * f, 0.005f, 0.048f * w, 0.045f * w, skin),
            R(0, -0.88f * f, 0, 0.033f * w, 0.03f * w, skinDark),
        ], 7, capEnd: false, capBulge: 0.6f);
        // A flat hand with long, curled, dark-nailed fingers: claws.
        float y0 = -f;
        s.Tube([
            R(0, y0 + 0.03f, 0, 0.034f * w, 0.026f * w, skinDark),
            R(0, y0 - 0.03f, 0.008f, 0.045f * w, 0.022f * w, skin),
            R(0, y0 - 0.07f, 0.012f, 0.043f * w, 0.02f * w, skin),
        ], 6, capStart: false, capBulge: 0.3f);
        if (!Fine) return Part(s, "ForeArm" + Side(side), ZombieCloth.None);
        float len = Boss ? 1.25f : Runner ? 1.15f : 1f;
        for (int i = 0; i < 4; i++)
        {
            float x = (i - 1.5f) * 0.022f * w;
            float r = 0.011f * w;
            float fl = (i == 0 || i == 3 ? 0.85f : 1f) * len;
            s.Tube([
                R(x, y0 - 0.065f, 0.012f, r, r, skin),
                R(x * 1.1f, y0 - 0.065f - 0.05f * fl, 0.03f, r * 0.9f, r * 0.9f, skin),
                R(x * 1.15f, y0 - 0.065f - 0.085f * fl, 0.065f * fl, r * 0.6f, r * 0.6f, Nail),
            ], 4, capStart: false, capBulge: 1.2f);
        }
        float tx = -side * 0.045f * w;
        s.Tube([
            R(tx, y0 - 0.01f, 0.02f, 0.013f * w, 0.013f * w, skin),
            R(tx * 1.2f, y0 - 0.05f, 0.05f, 0.011f * w, 0.011f * w, skin),
            R(tx * 1.1f, y0 - 0.075f, 0.075f, 0.007f * w, 0.007f * w, Nail),
        ], 4, capStart: false, capBulge: 1.2f);
        return Part(s, "ForeArm" + Side(side), ZombieCloth.None);
    }

    private SculptedPart Thigh(float side)
    {
        var s = Sculpt();
        float t = pose.Thigh;
        float w = b * (Runner ? 0.9f : 1f);
        s.Tube([
            R(0, 0.08f, 0, 0.105f * w, 0.1f * w, Cloth),
            R(0, -0.3f * t, 0.012f, 0.092f * w, 0.09f * w, Cloth),
            R(0, -0.7f * t, 0.006f, 0.074f * w, 0.072f * w, Cloth),
            R(0, -1.02f * t, 0, 0.063f * w, 0.063f * w, Cloth),
        ], 8, capBulge: 0.5f);
        s.Paint(0, (p, c) => Dirty(p, c, -t, 0.05f));
        return Part(s, "Thigh" + Side(side), ZombieCloth.Trousers);
    }

    private SculptedPart Shin(float side)
    {
        var s = Sculpt();
        float w = b * (Runner ? 0.9f : 1f);
        if (Crawler && side > 0f)
        {
            // The crawler lost this leg below the knee: a ragged, bloody stump.
            s.Tube([
                R(0, 0.04f, 0, 0.066f * w, 0.066f * w, Cloth),
                R(0, -0.1f, -0.01f, 0.062f * w, 0.06f * w, Cloth),
                R(0, -0.18f, 0, 0.05f * w, 0.05f * w, Stain, -0.03f),
            ], 8, capStart: false, capBulge: 0.4f);
            s.Paint(0, (p, c) => p.Y < -0.14f ? Wound : Dirty(p, c, -0.2f, 0.04f));
            return Part(s, "Shin" + Side(side), ZombieCloth.Trousers);
        }
        s.Tube([
            R(0, 0.04f, 0, 0.066f * w, 0.066f * w, Cloth),
            R(0, -0.13f, -0.012f, 0.064f * w, 0.062f * w, Cloth),
            R(0, -0.3f, 0, 0.052f * w, 0.05f * w, Cloth),
            R(0, -0.43f, 0.005f, 0.05f * w, 0.048f * w, ClothDirt, -0.025f),
        ], 8, capStart: false, capEnd: false);
        s.Paint(0, (p, c) => Dirty(p, c, -0.45f, 0.04f));
        // A worn shoe along +Z.
        s.Tube([
            R(0, -0.46f, -0.07f, 0.05f * w, 0.045f, Shoe),
            R(0, -0.47f, 0.03f, 0.058f * w, 0.042f, Shoe),
            R(0, -0.48f, 0.13f, 0.048f * w, 0.03f, Shoe * 0.8f),
        ], 7, capBulge: 0.6f);
        return Part(s, "Shin" + Side(side), ZombieCloth.Trousers);
    }

    private static string Side(float side) => side < 0f ? "L" : "R";
}

/// <summary>One sculpted rigid part: the joint it hangs from, its mesh, and the material slot name of each sub-mesh.</summary>
public sealed record SculptedPart(string Joint, Mesh Mesh, string[] Slots);
