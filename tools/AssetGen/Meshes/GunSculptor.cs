using System.Numerics;
using LastWaypoint.Content;
using LastWaypoint.Engine;

namespace LastWaypoint.AssetGen;

/// <summary>
/// The five firearms and the bat as low-poly meshes: rounded, bevelled forms (smooth-shaded barrels,
/// grips and stocks, hard-edged sights and rails), dark gunmetal with each gun's one accent colour, lighter
/// along top edges so the shape reads in the dark. Barrel along +Z (the bat along +Y). Sub-meshes by
/// material slot: "metal" (gunmetal tile), "grip" (stippled polymer, tape) and "wood".
/// </summary>
public static class GunSculptor
{
    // Cool and dark: under a sodium lamp it goes a warm grey, not tan.
    public static readonly Color Gunmetal = new(0.16f, 0.175f, 0.215f);
    public static readonly Color Grip = new(0.1f, 0.098f, 0.095f);
    public static readonly Color Wood = new(0.42f, 0.26f, 0.14f);
    private static readonly Color Edge = new(0.36f, 0.37f, 0.4f);
    private static readonly Color Bore = new(0.02f, 0.02f, 0.02f);
    private static readonly Color Brass = new(0.75f, 0.58f, 0.3f);
    private static readonly Color Glass = new(0.16f, 0.28f, 0.38f);
    private static readonly Color Blood = Color.FromHex(0x6E0A0A);

    public static readonly string[] Slots = ["metal", "grip", "wood", "glove", "sleeve"];

    private static SculptBuilder New() => new() { TileMetres = CharacterTextures.WeaponTile };

    /// <summary>The gun's body alone (what the weapon screen shows, less its magazine).</summary>
    public static Mesh Gun(int weapon, Color accent) => Model(weapon, accent)[0].Mesh;

    /// <summary>
    /// The gun as the player holds it, in parts that move apart: "Gun" (the body), "Magazine" (it drops out
    /// in a reload), "Shell" (a shotgun shell the hand pushes in), "HandR" (the gloved hand on the grip and its
    /// sleeve) and "HandL" (the supporting hand and its sleeve).
    /// </summary>
    public static IReadOnlyList<(string Name, Mesh Mesh)> Model(int weapon, Color accent)
    {
        var body = New();
        var mag = New();
        var shell = New();
        var pump = New();
        switch (weapon)
        {
            case 0: Pistol(body, mag, accent); break;
            case 1: Smg(body, mag, accent); break;
            case 2: Shotgun(body, pump, accent); ShellInHand(shell, accent); break;
            case 3: Rifle(body, mag, accent); break;
            default: Marksman(body, mag, accent); break;
        }
        var parts = new List<(string, Mesh)> { ("Gun", body.Build("weapon-" + weapon)) };
        if (mag.VertexCount > 0) parts.Add(("Magazine", mag.Build("weapon-" + weapon + "-magazine")));
        if (shell.VertexCount > 0) parts.Add(("Shell", shell.Build("weapon-" + weapon + "-shell")));
        if (pump.VertexCount > 0) parts.Add(("Pump", pump.Build("weapon-" + weapon + "-pump")));
        var (right, left) = GunHands.For(weapon);
        parts.Add(("HandR", right));
        parts.Add(("HandL", left));
        return parts;
    }

    /// <summary>The slot a part of this colour goes to: wood by its hue, the near-black polymer and tape to grip, the rest metal.</summary>
    private static int SlotOf(Color c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        if (c.R > 0.2f && MathF.Abs(c.G / c.R - Wood.G / Wood.R) < 0.03f && MathF.Abs(c.B / c.R - Wood.B / Wood.R) < 0.03f) return 2;
        if (max < 0.13f && max > 0.05f) return 1;
        return 0;
    }

    // ---------------- forms ----------------

    /// <summary>A bevelled block along Z: a rounded oblong section, ends chamfered; lighter on top.</summary>
    private static void Slab(SculptBuilder s, float z0, float z1, float y, float halfWidth, float halfHeight, Color color, float x = 0f, float yEnd = float.NaN)
    {
        s.SubMesh = SlotOf(color);
        float y1 = float.IsNaN(yEnd) ? y : yEnd;
        float bevel = MathF.Min(0.006f, (z1 - z0) * 0.2f);
        int from = s.VertexCount;
        s.Tube([
            new Ring(new Vector3(x, y, z0), halfWidth * 0.8f, halfHeight * 0.85f, color),
            new Ring(new Vector3(x, y, z0 + bevel), halfWidth, halfHeight, color),
            new Ring(new Vector3(x, y1, z1 - bevel), halfWidth, halfHeight, color),
            new Ring(new Vector3(x, y1, z1), halfWidth * 0.8f, halfHeight * 0.85f, color),
        ], 8, capBulge: 0f);
        TopLight(s, from, MathF.Min(y, y1) + halfHeight * 0.55f);
    }

    /// <summary>A round tube along Z (barrels, magazine tubes, scopes), open at neither end.</summary>
    private static void Barrel(SculptBuilder s, float z0, float z1, float y, float r0, Color color, float r1 = -1f, int sides = 10, float x = 0f)
    {
        s.SubMesh = SlotOf(color);
        if (r1 < 0f) r1 = r0;
        int from = s.VertexCount;
        s.Tube([new Ring(new Vector3(x, y, z0), r0, color), new Ring(new Vector3(x, y, z1), r1, color)], sides, capBulge: 0f);
        TopLight(s, from, y + MathF.Max(r0, r1) * 0.6f);
    }

    /// <summary>The dark hole at a muzzle.</summary>
    private static void Muzzle(SculptBuilder s, Vector3 tip, float r)
    {
        s.SubMesh = 0;
        s.Tube([new Ring(tip + new Vector3(0, 0, -0.004f), r, Bore), new Ring(tip + new Vector3(0, 0, 0.0005f), r, Bore)], 8, capStart: false, capBulge: 0f);
    }

    /// <summary>A grip or magazine hanging from (<paramref name="top"/>) towards (<paramref name="bottom"/>), its section wide along Z.</summary>
    private static void Hang(SculptBuilder s, Vector3 top, Vector3 bottom, float halfWidth, float halfDepth, Color color, float flare = 1.08f)
    {
        s.SubMesh = SlotOf(color);
        var mid = Vector3.Lerp(top, bottom, 0.5f);
        s.Tube([
            new Ring(top, halfWidth, halfDepth, color),
            new Ring(mid, halfWidth * flare, halfDepth * flare, color),
            new Ring(bottom, halfWidth * flare, halfDepth * flare, color * 0.85f),
        ], 8, capBulge: 0.15f);
    }

    /// <summary>A thin rod through points: trigger guards, wire stocks, bipod legs.</summary>
    private static void Rod(SculptBuilder s, float r, Color color, params Vector3[] points)
    {
        s.SubMesh = SlotOf(color);
        var rings = new Ring[points.Length];
        for (int i = 0; i < points.Length; i++) rings[i] = new Ring(points[i], r, color);
        s.Tube(rings, 4, capBulge: 0.3f);
    }

    private static void Box(SculptBuilder s, Vector3 center, Vector3 size, Color color)
    {
        s.SubMesh = SlotOf(color);
        s.Flat(f => f.Box(center, size, color));
    }

    // Faces turned to the moon catch it: the upper vertices a shade lighter, the form reads against the dark.
    private static void TopLight(SculptBuilder s, int from, float above) =>
        s.Paint(from, (p, c) => p.Y > above ? Color.Lerp(c, Edge, 0.35f) : c);

    private static void TriggerGuard(SculptBuilder s, float z, float y, float size = 1f) =>
        Rod(s, 0.0028f, Grip,
            new Vector3(0, y, z - 0.012f * size), new Vector3(0, y - 0.022f * size, z - 0.008f * size),
            new Vector3(0, y - 0.026f * size, z + 0.018f * size), new Vector3(0, y - 0.012f * size, z + 0.036f * size), new Vector3(0, y, z + 0.04f * size));

    // ---------------- guns ----------------

    private static void Pistol(SculptBuilder s, SculptBuilder mag, Color accent)
    {
        // Slide over frame, a short barrel tip, an angled grip with accent panels, accent sights.
        Slab(s, -0.07f, 0.158f, 0.034f, 0.0145f, 0.0165f, Gunmetal);
        for (int i = 0; i < 5; i++) Box(s, new Vector3(0f, 0.034f, -0.06f + i * 0.008f), new Vector3(0.031f, 0.026f, 0.003f), Grip);
        Slab(s, -0.055f, 0.13f, 0.008f, 0.0125f, 0.011f, Grip);
        Barrel(s, 0.15f, 0.166f, 0.034f, 0.0065f, Gunmetal * 0.8f, sides: 8);
        Muzzle(s, new Vector3(0, 0.034f, 0.166f), 0.0045f);
        Hang(s, new Vector3(0f, 0.0f, -0.035f), new Vector3(0f, -0.095f, -0.06f), 0.0135f, 0.021f, Grip);
        // The magazine sits in the grip; its base plate shows under it.
        Hang(mag, new Vector3(0f, -0.01f, -0.037f), new Vector3(0f, -0.093f, -0.059f), 0.011f, 0.017f, Gunmetal, 1f);
        using (mag.At(new Vector3(0f, -0.099f, -0.061f), Mathx.FromEuler(new Vector3(-15f, 0f, 0f))))
            Box(mag, Vector3.Zero, new Vector3(0.03f, 0.008f, 0.046f), accent);
        foreach (float x in new[] { -0.0135f, 0.0135f })
            using (s.At(new Vector3(x, -0.05f, -0.049f), Mathx.FromEuler(new Vector3(-15f, 0f, 0f))))
                Box(s, Vector3.Zero, new Vector3(0.003f, 0.06f, 0.026f), accent);
        TriggerGuard(s, 0.0f, -0.003f);
        Box(s, new Vector3(0f, 0.054f, 0.145f), new Vector3(0.005f, 0.007f, 0.006f), accent);
        Box(s, new Vector3(0f, 0.053f, -0.062f), new Vector3(0.018f, 0.006f, 0.006f), accent);
        Box(s, new Vector3(0f, 0.045f, -0.074f), new Vector3(0.01f, 0.012f, 0.01f), Gunmetal); // hammer
    }

    private static void Smg(SculptBuilder s, SculptBuilder mag, Color accent)
    {
        // A boxy receiver, a ventilated shroud, a long straight magazine, a front grip and a wire stock.
        Slab(s, -0.09f, 0.2f, 0.018f, 0.022f, 0.03f, Gunmetal);
        Box(s, new Vector3(0f, 0.052f, 0.05f), new Vector3(0.014f, 0.006f, 0.2f), Grip); // top rail
        for (int i = 0; i < 8; i++) Box(s, new Vector3(0f, 0.057f, -0.04f + i * 0.024f), new Vector3(0.016f, 0.004f, 0.01f), Grip);
        Barrel(s, 0.2f, 0.31f, 0.02f, 0.017f, Grip);
        for (int i = 0; i < 4; i++) Box(s, new Vector3(0.0165f, 0.02f, 0.215f + i * 0.024f), new Vector3(0.003f, 0.008f, 0.012f), Bore);
        Barrel(s, 0.31f, 0.335f, 0.02f, 0.011f, Gunmetal, sides: 8);
        Muzzle(s, new Vector3(0, 0.02f, 0.335f), 0.0065f);
        Hang(mag, new Vector3(0f, -0.01f, 0.075f), new Vector3(0f, -0.185f, 0.095f), 0.012f, 0.02f, Grip, 1f);
        Box(mag, new Vector3(0f, -0.19f, 0.096f), new Vector3(0.028f, 0.012f, 0.046f), accent); // magazine base
        Hang(s, new Vector3(0f, -0.008f, -0.045f), new Vector3(0f, -0.1f, -0.07f), 0.013f, 0.02f, Grip);
        Hang(s, new Vector3(0f, -0.01f, 0.175f), new Vector3(0f, -0.075f, 0.18f), 0.011f, 0.012f, Grip);
        TriggerGuard(s, 0.005f, -0.01f);
        foreach (float x in new[] { -0.016f, 0.016f })
            Rod(s, 0.004f, Gunmetal, new Vector3(x, 0.025f, -0.09f), new Vector3(x, 0.02f, -0.2f), new Vector3(x, -0.01f, -0.27f));
        Slab(s, -0.29f, -0.265f, -0.015f, 0.02f, 0.035f, Grip);
        Barrel(s, 0.12f, 0.14f, 0.018f, 0.024f, accent, sides: 8); // accent band
    }

    private static void Shotgun(SculptBuilder s, SculptBuilder pumpPart, Color accent)
    {
        // A long barrel over the magazine tube, a ribbed wooden pump, a wooden stock, red shells in a saddle.
        Slab(s, -0.085f, 0.085f, 0.025f, 0.022f, 0.035f, Gunmetal);
        Barrel(s, 0.07f, 0.565f, 0.042f, 0.0135f, Gunmetal);
        Box(s, new Vector3(0f, 0.057f, 0.31f), new Vector3(0.006f, 0.004f, 0.5f), Grip); // vent rib
        Box(s, new Vector3(0f, 0.062f, 0.555f), new Vector3(0.004f, 0.006f, 0.004f), Brass); // bead sight
        Muzzle(s, new Vector3(0, 0.042f, 0.565f), 0.0095f);
        Barrel(s, 0.07f, 0.5f, 0.014f, 0.011f, Grip);
        // The pump is a part of its own: it slides back and forth along the magazine tube after each shot.
        pumpPart.SubMesh = 2;
        pumpPart.Tube([
            new Ring(new Vector3(0, 0.016f, 0.21f), 0.019f, 0.017f, Wood * 0.85f),
            new Ring(new Vector3(0, 0.016f, 0.22f), 0.021f, 0.019f, Wood),
            new Ring(new Vector3(0, 0.016f, 0.38f), 0.021f, 0.019f, Wood),
            new Ring(new Vector3(0, 0.016f, 0.39f), 0.019f, 0.017f, Wood * 0.85f),
        ], 10, capBulge: 0f);
        pumpPart.Paint(0, (p, c) => ((int)((p.Z - 0.21f) / 0.018f) & 1) == 1 ? c * 0.75f : c);
        // The action bars that join it to the bolt, bare under the barrel.
        foreach (float x in new[] { -0.012f, 0.012f }) Box(pumpPart, new Vector3(x, 0.018f, 0.16f), new Vector3(0.003f, 0.004f, 0.1f), Gunmetal);
        s.SubMesh = 2;
        int stock = s.VertexCount;
        s.Tube([
            new Ring(new Vector3(0, 0.018f, -0.085f), 0.018f, 0.03f, Wood),
            new Ring(new Vector3(0, -0.002f, -0.2f), 0.019f, 0.036f, Wood),
            new Ring(new Vector3(0, -0.022f, -0.38f), 0.021f, 0.052f, Wood),
            new Ring(new Vector3(0, -0.024f, -0.4f), 0.021f, 0.054f, Grip),
        ], 10, capBulge: 0.1f);
        TopLight(s, stock, 0.01f);
        TriggerGuard(s, -0.02f, -0.01f, 1.2f);
        for (int i = 0; i < 4; i++)
        {
            s.SubMesh = 0;
            var at = new Vector3(0.026f, 0.03f, -0.055f + i * 0.024f);
            s.Tube([new Ring(at + new Vector3(0, -0.018f, 0), 0.0085f, Brass), new Ring(at + new Vector3(0, -0.01f, 0), 0.0085f, accent), new Ring(at + new Vector3(0, 0.018f, 0), 0.0085f, accent)], 6, capBulge: 0.2f);
        }
    }

    private static void Rifle(SculptBuilder s, SculptBuilder mag, Color accent)
    {
        // Upper and lower receiver, a vented handguard, carry rail and sights, a curved magazine, a stock.
        Slab(s, -0.1f, 0.15f, 0.03f, 0.019f, 0.02f, Gunmetal);
        Slab(s, -0.08f, 0.1f, 0.0f, 0.017f, 0.016f, Gunmetal * 0.9f);
        Box(s, new Vector3(0f, 0.056f, 0.0f), new Vector3(0.014f, 0.008f, 0.2f), Grip); // rail
        Box(s, new Vector3(0f, 0.066f, -0.085f), new Vector3(0.012f, 0.014f, 0.014f), Gunmetal); // rear sight
        s.SubMesh = 1;
        int guard = s.VertexCount;
        s.Tube([
            new Ring(new Vector3(0, 0.03f, 0.15f), 0.02f, 0.022f, Grip),
            new Ring(new Vector3(0, 0.03f, 0.16f), 0.024f, 0.026f, Grip),
            new Ring(new Vector3(0, 0.03f, 0.36f), 0.023f, 0.025f, Grip),
            new Ring(new Vector3(0, 0.03f, 0.37f), 0.018f, 0.02f, Grip),
        ], 8, capBulge: 0f);
        s.Paint(guard, (p, c) => ((int)((p.Z - 0.16f) / 0.025f) & 1) == 1 && p.Y < 0.045f ? c * 0.6f : c);
        Barrel(s, 0.37f, 0.51f, 0.03f, 0.0075f, Gunmetal, sides: 8);
        Barrel(s, 0.51f, 0.545f, 0.03f, 0.012f, Gunmetal * 0.85f, sides: 8);
        Muzzle(s, new Vector3(0, 0.03f, 0.545f), 0.006f);
        Box(s, new Vector3(0f, 0.067f, 0.35f), new Vector3(0.005f, 0.03f, 0.008f), Gunmetal); // front sight post
        mag.SubMesh = 0;
        mag.Tube([
            new Ring(new Vector3(0, -0.012f, 0.055f), 0.011f, 0.028f, Gunmetal * 0.8f),
            new Ring(new Vector3(0, -0.07f, 0.07f), 0.011f, 0.028f, Gunmetal * 0.8f),
            new Ring(new Vector3(0, -0.13f, 0.1f), 0.011f, 0.028f, Gunmetal * 0.7f),
        ], 8, capBulge: 0.1f);
        Box(mag, new Vector3(0f, -0.138f, 0.104f), new Vector3(0.026f, 0.01f, 0.06f), accent); // magazine base
        Hang(s, new Vector3(0f, -0.01f, -0.045f), new Vector3(0f, -0.1f, -0.075f), 0.013f, 0.02f, Grip);
        TriggerGuard(s, 0.0f, -0.014f);
        Slab(s, -0.36f, -0.1f, 0.012f, 0.018f, 0.032f, Grip, yEnd: 0.026f);
        Slab(s, -0.37f, -0.35f, 0.005f, 0.02f, 0.045f, Grip * 0.7f);
        Box(s, new Vector3(0.0195f, 0.03f, 0.02f), new Vector3(0.003f, 0.01f, 0.2f), accent); // stripe
    }

    private static void Marksman(SculptBuilder s, SculptBuilder mag, Color accent)
    {
        // A short box magazine under the receiver, its base in the accent.
        Slab(mag, -0.02f, 0.05f, -0.022f, 0.016f, 0.018f, Gunmetal);
        Box(mag, new Vector3(0f, -0.042f, 0.015f), new Vector3(0.03f, 0.008f, 0.074f), accent);
        // A long heavy barrel with a muzzle brake, a big scope on accent rings, a bolt, a wooden stock, a folded bipod.
        Slab(s, -0.1f, 0.14f, 0.02f, 0.022f, 0.028f, Gunmetal);
        Barrel(s, 0.12f, 0.65f, 0.03f, 0.0125f, Gunmetal, 0.0095f);
        Barrel(s, 0.65f, 0.71f, 0.03f, 0.016f, Gunmetal * 0.85f, sides: 8);
        for (int i = 0; i < 3; i++) Box(s, new Vector3(0.0155f, 0.03f, 0.66f + i * 0.016f), new Vector3(0.003f, 0.014f, 0.007f), Bore);
        Muzzle(s, new Vector3(0, 0.03f, 0.71f), 0.006f);
        // The scope: eyepiece, tube, objective bell, lenses that catch the light.
        Barrel(s, -0.11f, -0.05f, 0.09f, 0.022f, Grip, 0.018f);
        Barrel(s, -0.05f, 0.16f, 0.09f, 0.017f, Grip);
        Barrel(s, 0.16f, 0.25f, 0.09f, 0.018f, Grip, 0.027f);
        s.SubMesh = 0;
        s.Tube([new Ring(new Vector3(0, 0.09f, 0.248f), 0.024f, Glass), new Ring(new Vector3(0, 0.09f, 0.251f), 0.024f, Glass)], 10, capStart: false, capBulge: 0f);
        s.Tube([new Ring(new Vector3(0, 0.09f, -0.108f), 0.018f, Glass), new Ring(new Vector3(0, 0.09f, -0.112f), 0.018f, Glass)], 10, capStart: false, capBulge: 0f);
        Box(s, new Vector3(0f, 0.112f, 0.05f), new Vector3(0.012f, 0.012f, 0.016f), Grip); // turret
        foreach (float z in new[] { -0.02f, 0.11f })
        {
            Barrel(s, z - 0.008f, z + 0.008f, 0.09f, 0.02f, accent, sides: 10);
            Box(s, new Vector3(0f, 0.06f, z), new Vector3(0.014f, 0.03f, 0.014f), accent);
        }
        Rod(s, 0.004f, Gunmetal, new Vector3(0.02f, 0.035f, -0.04f), new Vector3(0.045f, 0.025f, -0.05f));
        s.SubMesh = 0;
        s.Ellipsoid(new Vector3(0.048f, 0.024f, -0.051f), new Vector3(0.008f, 0.008f, 0.008f), Gunmetal, 6, 3);
        s.SubMesh = 2;
        int stock = s.VertexCount;
        s.Tube([
            new Ring(new Vector3(0, 0.0f, 0.36f), 0.016f, 0.016f, Wood),
            new Ring(new Vector3(0, -0.004f, 0.1f), 0.022f, 0.03f, Wood),
            new Ring(new Vector3(0, -0.02f, -0.1f), 0.021f, 0.042f, Wood),
            new Ring(new Vector3(0, -0.012f, -0.2f), 0.02f, 0.036f, Wood),
            new Ring(new Vector3(0, -0.015f, -0.42f), 0.022f, 0.058f, Wood),
            new Ring(new Vector3(0, -0.016f, -0.44f), 0.022f, 0.06f, Grip),
        ], 10, capBulge: 0.1f);
        TopLight(s, stock, 0.0f);
        TriggerGuard(s, -0.03f, -0.03f, 1.1f);
        foreach (float x in new[] { -0.012f, 0.012f })
            Rod(s, 0.0035f, Grip, new Vector3(x, 0.0f, 0.33f), new Vector3(x * 1.4f, -0.008f, 0.5f));
    }

    /// <summary>The bat: a tapered wooden club with a taped grip, a knob, and nails through its end; along +Y.</summary>
    public static Mesh Bat()
    {
        var s = New();
        s.TileMetres = CharacterTextures.CharacterTile;
        s.SubMesh = 2;
        var tape = new Color(0.12f, 0.11f, 0.1f);
        s.Tube([
            new Ring(new Vector3(0, -0.005f, 0), 0.026f, tape),
            new Ring(new Vector3(0, 0.01f, 0), 0.026f, tape),
            new Ring(new Vector3(0, 0.02f, 0), 0.017f, tape),
            new Ring(new Vector3(0, 0.2f, 0), 0.019f, tape),
            new Ring(new Vector3(0, 0.21f, 0), 0.02f, Wood),
            new Ring(new Vector3(0, 0.45f, 0), 0.03f, Wood),
            new Ring(new Vector3(0, 0.66f, 0), 0.04f, Wood * 0.9f),
            new Ring(new Vector3(0, 0.74f, 0), 0.036f, Wood * 0.85f),
        ], 10, capBulge: 0.5f);
        // Old blood on the business end.
        s.Paint(0, (p, c) => p.Y > 0.56f && MathF.Sin(p.X * 90f + p.Z * 60f + p.Y * 40f) > 0.3f ? Color.Lerp(c, Blood, 0.7f) : c);
        var nail = new Color(0.55f, 0.55f, 0.58f);
        s.SubMesh = 0;
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f + 0.3f;
            float y = 0.6f + (i % 3) * 0.045f;
            var dir = new Vector3(MathF.Cos(a), 0.15f, MathF.Sin(a));
            var root = new Vector3(0, y, 0) + dir * 0.03f;
            s.Tube([new Ring(root, 0.0022f, nail), new Ring(root + dir * 0.035f, 0.0016f, nail)], 4, capStart: false, capBulge: 0.5f);
        }
        return s.Build("bat");
    }

    /// <summary>A shotgun shell held upright in the loading hand: brass head, the accent's hull.</summary>
    private static void ShellInHand(SculptBuilder s, Color accent)
    {
        s.SubMesh = 0;
        var at = new Vector3(0f, -0.042f, 0.3f);
        s.Tube([new Ring(at + new Vector3(0, 0, -0.03f), 0.0095f, Brass), new Ring(at + new Vector3(0, 0, -0.02f), 0.0095f, Brass), new Ring(at + new Vector3(0, 0, -0.019f), 0.0088f, accent), new Ring(at + new Vector3(0, 0, 0.035f), 0.0088f, accent)], 7, capBulge: 0.2f);
    }
}
