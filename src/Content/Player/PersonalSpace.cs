using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// Keeps every living zombie at least <see cref="minimumDistance"/> from the player, after the crowd has
/// moved each frame: however the crowd pushes and however long a frame is, no zombie comes close enough
/// for its body or its swing to reach the camera's near plane (a blow lands from the attack range, which
/// is farther). A zombie found inside is set back along the line from the player, where the walkable
/// surface is free there.
/// The view turns only so far either side of the player's forward (<see cref="look"/>'s yaw limits): a
/// zombie the crowd has pushed round past them, within <see cref="flankRadius"/>, could strike from where
/// no shot or swing can answer. It is slid back round the player, at <see cref="flankSlide"/> metres a
/// second, to just inside the reach of the view.
/// </summary>
public sealed class PersonalSpace : Component
{
    public float minimumDistance = 1.3f;

    /// <summary>The look whose yaw limits say how far round the player can aim; none: no limit.</summary>
    public FPSLookTouch? look;
    public float flankRadius = 4f;
    public float flankSlide = 3f;

    /// <summary>Degrees inside the look's limits a zombie is brought to, so that its head can be aimed at, not just its edge.</summary>
    public float flankMargin = 8f;

    private NavigationSystem? navigation;
    // Room for the packed front of a thousand-strong crowd.
    private readonly List<NavMeshAgent> near = new(256);

    // Zombies walk by their agents: with a surface, only the living zombies whose agents the crowd's step left
    // near are looked at (a thousand zombies' objects are not read every frame).
    private const float NearMargin = 0.5f;

    protected override void LateUpdate()
    {
        var zombies = LevelManager.activeZombies;
        if (zombies.Count == 0) return;
        navigation ??= NavigationSystem.Of(Runtime.Current);
        var me = Transform.Position;
        float min = minimumDistance;
        bool flanks = look != null && flankRadius > 0f;
        if (navigation.Surface is null)
        {
            for (int i = 0; i < zombies.Count; i++) KeepOut(zombies[i], me, min, flanks);
            return;
        }
        navigation.AgentsNear(me, MathF.Max(min + NearMargin, flanks ? flankRadius : 0f), near);
        for (int i = 0; i < near.Count; i++)
            if (near[i].GameObject.GetComponent<Enemy>() is { } z) KeepOut(z, me, min, flanks);
        near.Clear();
    }

    private void KeepOut(Enemy? z, Vector3 me, float min, bool flanks)
    {
        KeepOut(z, me, min);
        if (flanks) KeepInView(z, me);
    }

    // Past the view's reach and near: round the player towards the nearer limit, a little at a time.
    private void KeepInView(Enemy? z, Vector3 me)
    {
        if (z == null || z.isDead) return;
        var t = z.Transform;
        var p = t.Position;
        var away = new Vector3(p.X - me.X, 0f, p.Z - me.Z);
        float d = away.Length();
        if (d > flankRadius || d < 1e-4f) return;
        var forward = Flat(Transform.Forward);
        var right = new Vector3(forward.Z, 0f, -forward.X);
        float bearing = MathF.Atan2(Vector3.Dot(away, right), Vector3.Dot(away, forward)) * Mathx.Rad2Deg;
        float highest = look!.maxYaw - flankMargin, lowest = look.minYaw + flankMargin;
        if (bearing <= highest && bearing >= lowest) return;
        float wanted = bearing > highest ? highest : lowest;
        float step = flankSlide * Time.DeltaTime / d * Mathx.Rad2Deg;
        float next = bearing > wanted ? MathF.Max(wanted, bearing - step) : MathF.Min(wanted, bearing + step);
        float r = next * Mathx.Deg2Rad;
        var dir = forward * MathF.Cos(r) + right * MathF.Sin(r);
        var target = new Vector3(me.X + dir.X * d, p.Y, me.Z + dir.Z * d);
        if (navigation!.Surface is null || navigation.IsFree(target)) t.Position = target;
    }

    private void KeepOut(Enemy? z, Vector3 me, float min)
    {
        if (z == null || z.isDead) return;
        var t = z.Transform;
        var p = t.Position;
        var away = new Vector3(p.X - me.X, 0f, p.Z - me.Z);
        float d = away.Length();
        if (d >= min) return;
        // Exactly on the player: out along the way it faces.
        var dir = d > 1e-4f ? away / d : Flat(t.Forward) * -1f;
        var target = new Vector3(me.X + dir.X * min, p.Y, me.Z + dir.Z * min);
        if (navigation!.Surface is null || navigation.IsFree(target)) t.Position = target;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float l = v.Length();
        return l > 1e-4f ? v / l : Vector3.UnitZ;
    }
}
