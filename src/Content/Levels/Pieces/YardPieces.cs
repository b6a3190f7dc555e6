/*
 * Builds the freight yard's props out of primitives, writing geometry, colliders, glow boxes and
 * lights into the LevelBuilder it is handed. The methods keep no state between calls, but the
 * order of calls inside them matters: On picks the surface that the following mesh shapes go to,
 * so it is called again whenever another surface has been used in between. A using around At
 * places shapes given in a prop's own coordinates, and the placement ends with the block. Shapes
 * put straight on a mesh get their collision from a separate Collider call where the prop needs
 * it. Crane reuses Container for its load.
 */
using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>The freight yard's props: chain-link fence, warehouses, containers, forklifts, pallets, floodlights, the gantry crane.</summary>
public static class YardPieces
{
    /// <summary>
    /// Shared by the warehouse door lamps, the floodlight heads and the crane's light strip, each
    /// scaling it for its own brightness, so a change here shifts them all together.
    /// </summary>
    private static readonly Color Flood = Color.FromHex(0xE8EEF2);

    /// <summary>
    /// The two ends must differ, because the direction is divided by the length, and should be
    /// level: posts follow the line from end to end, but the mesh and rail are only yawed about its
    /// midpoint.
    /// </summary>
    public static void ChainLink(LevelBuilder b, Vector3 from, Vector3 to)
    {
        var d = to - from;
        float len = d.Length();
        var dir = d / len;
        float yaw = MathF.Atan2(dir.X, dir.Z) * Mathx.Rad2Deg;
        // Rounding up keeps the spacing at 3 m or less with a post on both ends: a 10 m run gives
        // 4 gaps of 2.5 m and, as the loop includes the last index, 5 posts.
        int posts = (int)MathF.Ceiling(len / 3f);
        var m = b.On("metal");
        for (int i = 0; i <= posts; i++) m.Cylinder(from + dir * (len * i / posts) + new Vector3(0, 1.4f, 0), 0.05f, 2.8f, Palette.Metal, 5);
        // The mesh reads as a band of wire diamonds; a rail along the top.
        b.Box((from + to) / 2f + new Vector3(0, 1.3f, 0), new Vector3(0.03f, 2.5f, len), b.Coat("chainLink"), yaw: yaw);
        m = b.On("metal");
        using (m.At((from + to) / 2f + new Vector3(0, 2.7f, 0), LevelBuilder.Yaw(yaw)))
            m.Box(Vector3.Zero, new Vector3(0.06f, 0.06f, len), Palette.Metal * 1.2f);
    }

    /// <summary>A warehouse of corrugated cladding (in <paramref name="wall"/>'s colour) under a shallow roof, its shut roller doors on the yard side.</summary>
    public static void Warehouse(LevelBuilder b, Vector3 foot, Vector3 size, Coat wall)
    {
        // A coat that names no surface becomes corrugated in the same colour; one that names its
        // own keeps it.
        var clad = wall.Surface is null ? wall with { Surface = "corrugated" } : wall;
        b.Box(foot + new Vector3(0, size.Y / 2f, 0), size, clad);
        var m = b.On(clad);
        // A shallow pitched roof and ribbed cladding on the yard side.
        m.Prism(foot + new Vector3(0, size.Y, 0), [new(-size.X / 2f - 0.3f, 0), new(0, 1.6f), new(size.X / 2f + 0.3f, 0)], size.Z + 0.4f, clad.Color * 0.7f);
        // The yard side is +X, and everything on it is layered by its offset from this plane. The
        // wall ends 0.04 behind it, ribs reach 0.04 in front, the plinth 0.05 and the doors 0.1,
        // so the doors cover the ribs running behind them. Heights on this side count from zero,
        // not from foot.Y, so the foot belongs on level zero.
        float face = foot.X + size.X / 2f + 0.04f;
        for (float z = foot.Z - size.Z / 2f + 0.6f; z < foot.Z + size.Z / 2f; z += 1.2f)
            m.Box(new Vector3(face, size.Y / 2f, z), new Vector3(0.08f, size.Y, 0.12f), clad.Color * 0.85f);
        // A concrete plinth along the foot of the wall.
        b.On("concrete").Box(new Vector3(face - 0.02f, 0.3f, foot.Z), new Vector3(0.14f, 0.6f, size.Z), Palette.Concrete * 0.8f);
        // Roller doors (shut), a lit office window and a lamp over each door.
        for (int d = -1; d <= 1; d += 2)
        {
            // Doors sit a quarter of the depth either side of the middle. At 5 m wide they need a
            // depth of at least 10 to stay on the wall, and more than 14.8 to leave the 2.4 m
            // window between them clear.
            float z = foot.Z + d * size.Z * 0.25f;
            m = b.On("metal");
            m.Box(new Vector3(face + 0.05f, 2.4f, z), new Vector3(0.1f, 4.8f, 5f), Color.FromHex(0x6F7478));
            for (float y = 0.3f; y < 4.8f; y += 0.35f) m.Box(new Vector3(face + 0.1f, y, z), new Vector3(0.04f, 0.05f, 5f), Color.FromHex(0x50555A));
            b.On("hazard").Box(new Vector3(face + 0.08f, 4.95f, z), new Vector3(0.06f, 0.25f, 5.4f), b.Coat("hazard").Color);
            b.GlowBox(new Vector3(face + 0.3f, 5.4f, z), new Vector3(0.4f, 0.15f, 0.8f), Flood * 0.8f);
        }
        b.GlowBox(new Vector3(face + 0.06f, 3f, foot.Z), new Vector3(0.04f, 1.2f, 2.4f), Palette.Window * 0.6f);
    }

    /// <summary>A shipping container: a ribbed box of corrugated steel (slot <paramref name="tint"/>, a placement's colour, unless null) with its doors' bars at one end.</summary>
    public static void Container(LevelBuilder b, Vector3 foot, float yaw, Color color, float length, bool solid = true, string? tint = "paint")
    {
        var size = new Vector3(2.44f, 2.59f, length);
        var paint = new Coat("corrugated", color);
        // Without a tint slot the builder's own Box draws the body and takes the solid flag; with
        // one, the body goes straight to the slot's mesh and the matching collider is added by
        // hand. The 0.98 shrink leaves the ribs, roof sheet and corner posts standing proud of the
        // body.
        if (tint is null) b.Box(foot + new Vector3(0, size.Y / 2f, 0), size * 0.98f, paint, solid, yaw);
        else
        {
            var m0 = b.On("corrugated", tint);
            using (m0.At(foot + new Vector3(0, size.Y / 2f, 0), LevelBuilder.Yaw(yaw)))
                m0.Box(Vector3.Zero, size * 0.98f, color);
            if (solid) b.Collider(foot + new Vector3(0, size.Y / 2f, 0), size * 0.98f, yaw);
        }
        using (b.MeshAt(foot).At(foot + new Vector3(0, size.Y / 2f, 0), LevelBuilder.Yaw(yaw)))
        {
            var m = b.On("corrugated", tint);
            // A 6.1 m container gets 10 ribs a side, from -2.65 to 2.75.
            for (float z = -length / 2f + 0.4f; z < length / 2f - 0.2f; z += 0.6f)
            {
                m.Box(new Vector3(size.X / 2f, 0, z), new Vector3(0.05f, size.Y * 0.9f, 0.16f), color * 0.82f);
                m.Box(new Vector3(-size.X / 2f, 0, z), new Vector3(0.05f, size.Y * 0.9f, 0.16f), color * 0.82f);
            }
            m.Box(new Vector3(0, size.Y / 2f, 0), new Vector3(size.X, 0.1f, length), color * 0.9f);
            // Corner posts and the door end's bars, bare rusty steel.
            m = b.On("rust");
            // The door end is local +Z, so yaw decides which way the doors face.
            for (int i = -1; i <= 1; i += 2) m.Box(new Vector3(i * 0.45f, 0, length / 2f), new Vector3(0.06f, size.Y * 0.95f, 0.06f), Palette.Metal);
            for (int c = 0; c < 4; c++)
                m.Box(new Vector3((c % 2 == 0 ? -1 : 1) * (size.X / 2f - 0.05f), 0, (c < 2 ? -1 : 1) * (length / 2f - 0.05f)), new Vector3(0.14f, size.Y, 0.14f), Palette.Metal * 0.9f);
        }
    }

    public static void Forklift(LevelBuilder b, Vector3 foot, float yaw)
    {
        var paint = Color.FromHex(0xB08A2A);
        var m = b.MeshAt(foot);
        // The shapes below are in the truck's own coordinates with the forks towards +Z. They all
        // rely on this placement, including those drawn through b.On, and the bare On calls only
        // switch the surface for the m shapes after them.
        using (m.At(foot, LevelBuilder.Yaw(yaw)))
        {
            b.On("rust").Box(new Vector3(0, 0.7f, 0), new Vector3(1.2f, 0.9f, 2.2f), paint);
            b.On("rust").Box(new Vector3(0, 1.1f, -0.9f), new Vector3(1.1f, 0.6f, 0.6f), paint * 0.8f);
            b.On("metal");
            for (int i = 0; i < 4; i++) m.Box(new Vector3(i % 2 == 0 ? -0.5f : 0.5f, 1.8f, i < 2 ? 0.7f : -0.6f), new Vector3(0.08f, 1.6f, 0.08f), Palette.Metal);
            m.Box(new Vector3(0, 2.62f, 0.05f), new Vector3(1.15f, 0.06f, 1.5f), Palette.Metal);
            m.Box(new Vector3(0, 1.6f, 1.2f), new Vector3(0.9f, 3f, 0.12f), Palette.Metal * 0.8f);
            for (int i = -1; i <= 1; i += 2) m.Box(new Vector3(i * 0.3f, 0.12f, 1.8f), new Vector3(0.12f, 0.06f, 1.1f), Palette.Metal);
            b.On("cloth").Box(new Vector3(0, 1.3f, -0.2f), new Vector3(0.6f, 0.12f, 0.5f), Color.FromHex(0x2A2622));
            b.On("rubber");
            // Odd and even pick the side, the first two the front axle: 0 is left front, 3 right
            // rear. The quarter turn about Z lays each cylinder's axis across the truck, and a
            // radius of 0.3 at height 0.3 rests it on the ground.
            for (int i = 0; i < 4; i++)
                using (m.At(new Vector3(i % 2 == 0 ? -0.6f : 0.6f, 0.3f, i < 2 ? 0.7f : -0.7f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)))
                    m.Cylinder(Vector3.Zero, 0.3f, 0.25f, Color.FromHex(0x141414), 8);
        }
        // One box covers body and mast, ending 1.2 m ahead of the centre; the forks reach 2.35 and
        // stay outside it.
        b.Collider(foot + new Vector3(0, 1.2f, 0), new Vector3(1.3f, 2.4f, 2.4f), yaw);
    }

    public static void Pallets(LevelBuilder b, Vector3 foot)
    {
        var m = b.On("wood");
        var wood = Color.FromHex(0x6A5638);
        for (int layer = 0; layer < 4; layer++)
        {
            // Each layer is a deck with three bearers on top, repeated every 0.16 m. The fourth
            // ends at 0.62, just under the collider's top at 0.66.
            float y = layer * 0.16f;
            m.Box(foot + new Vector3(0, y + 0.04f, 0), new Vector3(1.2f, 0.04f, 1.0f), wood * (0.9f + 0.04f * layer));
            for (int s = -1; s <= 1; s++) m.Box(foot + new Vector3(s * 0.5f, y + 0.1f, 0), new Vector3(0.12f, 0.08f, 1.0f), wood * 0.8f);
        }
        b.Collider(foot + new Vector3(0, 0.33f, 0), new Vector3(1.2f, 0.66f, 1f));
    }

    public static void Floodlight(LevelBuilder b, Vector3 foot)
    {
        var m = b.On("metal");
        // The profile is pairs of height and radius. Two radii at height 0.5 make the step from
        // base to mast, and the final zero radius closes the top.
        m.Lathe(foot, [(0f, 0.35f), (0.5f, 0.3f), (0.5f, 0.16f), (12f, 0.1f), (12f, 0f)], Palette.Metal, 6);
        b.Collider(foot + new Vector3(0, 6f, 0), new Vector3(0.5f, 12f, 0.5f));
        m.Box(foot + new Vector3(0, 12.1f, 0), new Vector3(2.2f, 0.12f, 0.4f), Palette.Metal);
        for (int i = 0; i < 3; i++)
        {
            var at = foot + new Vector3(-0.75f + i * 0.75f, 12.45f, 0);
            b.On("metal").Box(at, new Vector3(0.6f, 0.6f, 0.3f), Palette.Metal * 0.8f);
            b.GlowBox(at + new Vector3(0, -0.05f, 0.16f), new Vector3(0.5f, 0.5f, 0.03f), Flood);
        }
        // One light serves all three lamps. It hangs in front of them on +Z, the side their glow
        // panels face, as the piece takes no yaw.
        b.PointLight(foot + new Vector3(0, 9.5f, 1.5f), Flood, 3.2f, 30f, "Floodlight");
    }

    /// <summary>The landmark: a gantry crane straddling the yard, red lights on its top, a container hanging from it.</summary>
    public static void Crane(LevelBuilder b, Vector3 foot)
    {
        var paint = Color.FromHex(0x9A6A2A);
        var coat = new Coat("rust", paint);
        foreach (float x in new[] { -15f, 15f })
        {
            foreach (float z in new[] { -3f, 3f })
                b.Box(foot + new Vector3(x, 11f, z), new Vector3(0.8f, 22f, 0.8f), coat);
            var m = b.On(coat);
            // Braces come at 4, 10 and 16 m; the next step, 22, is the legs' top and is left out.
            for (float y = 4f; y < 22f; y += 6f) m.Box(foot + new Vector3(x, y, 0), new Vector3(0.4f, 0.4f, 6f), paint * 0.85f);
            b.Box(foot + new Vector3(x, 0.5f, 0), new Vector3(1.4f, 1f, 8f), b.Coat("metal"));
            // Slightly larger than the base it wraps, so the stripes don't share a plane with its
            // sides and flicker.
            b.On("hazard").Box(foot + new Vector3(x, 1.05f, 0), new Vector3(1.42f, 0.12f, 8.02f), b.Coat("hazard").Color);
        }
        var top = b.On(coat);
        top.Box(foot + new Vector3(0, 22.6f, 0), new Vector3(34f, 1.4f, 1.4f), paint);
        top.Box(foot + new Vector3(0, 22.6f, 2.6f), new Vector3(34f, 1.0f, 0.6f), paint * 0.9f);
        var steel = b.On("metal");
        steel.Box(foot + new Vector3(4f, 21.4f, 1.3f), new Vector3(3f, 1.4f, 2.6f), Palette.Metal);
        for (int i = -1; i <= 1; i += 2) steel.Box(foot + new Vector3(4f + i * 0.8f, 16f, 1.3f), new Vector3(0.05f, 9f, 0.05f), Palette.Metal);
        // Turned 90 degrees, its length runs along the girders. It hangs 9.6 m up, so it has no
        // collider, and the null tint keeps its grey out of the placement's paint slot.
        Container(b, foot + new Vector3(4f, 9.6f, 1.3f), 90f, Color.FromHex(0x6B6F72), 6.1f, solid: false, tint: null);
        b.Beacon(foot + new Vector3(-16.5f, 23.6f, 0), Palette.Danger, 16f);
        b.Beacon(foot + new Vector3(16.5f, 23.6f, 0), Palette.Danger, 16f);
        // Its top, at 21.9, is level with the main girder's underside, and it sits just outside
        // the girder's -Z face.
        b.GlowBox(foot + new Vector3(0, 21.75f, -0.75f), new Vector3(28f, 0.3f, 0.08f), Flood * 1.6f);
    }
}
