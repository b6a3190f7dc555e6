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
/// </summary>
public sealed class PersonalSpace : Component
{
    public float minimumDistance = 1.3f;

    private NavigationSystem? navigation;
    private readonly List<NavMeshAgent> near = new(64);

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
        if (navigation.Surface is null)
        {
            for (int i = 0; i < zombies.Count; i++) KeepOut(zombies[i], me, min);
            return;
        }
        navigation.AgentsNear(me, min + NearMargin, near);
        for (int i = 0; i < near.Count; i++)
            if (near[i].GameObject.GetComponent<Enemy>() is { } z) KeepOut(z, me, min);
        near.Clear();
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
