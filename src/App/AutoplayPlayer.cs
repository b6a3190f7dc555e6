using System.Numerics;
using LastWaypoint.Content;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.App;

/// <summary>
/// The built-in player for tests and demos. In a fight it turns the view (through the touch look's
/// angles) to the nearest living zombie's head and fights as a player would: it holds the fire button
/// in bursts the gun allows, reloads between targets, swaps weapons when a wave is cleared and swings
/// the bat at zombies in reach.
/// </summary>
public sealed class AutoplayPlayer : Component
{
    public float turnDegreesPerSecond = 260f;
    public float range = 40f;
    public float aimToleranceDegrees = 0.8f;
    public float batReach = 1.9f;

    private FPSLookTouch? look;
    private GunFireUI? fire;
    private GunReloadUI? reload;
    private WeaponManager? manager;
    private BatWeapon? bat;
    private Enemy? target;
    private SphereCollider? targetHead;
    private readonly PointerEventData pointer = new();
    private bool holding;
    private bool hadTargets;
    private bool targetInSight;
    private float nextPick;
    private Explosive? blast;
    private float nextBlastPick;

    protected override void Awake()
    {
        // Started straight into a fight, no weapon screen filled the slot table: choose as it would,
        // the saved weapon and a second one, so the loadout can be swapped.
        var slots = GameData.selectedWeaponIndices;
        if (slots[0] < 0 && slots[1] < 0)
        {
            int saved = Data.SelectedWeapon;
            slots[0] = saved >= 0 && saved < Data.WeaponCount ? saved : 0;
            slots[1] = slots[0] == 1 ? 3 : 1;
        }
    }

    protected override void Update()
    {
        if (!Bind()) return;
        if (Time.TimeScale == 0f)
        {
            Release();
            return;
        }

        var view = look!.Transform;
        // A fuel tank or a car with zombies round it is the better target: one shot at it takes them all.
        if ((blast == null || !blast.Shootable) && Time.GameTime >= nextBlastPick) blast = PickBlast(view.Position);
        if (blast != null && blast.Shootable && fire!.gun != null)
        {
            TurnTowards(view, blast.AimPoint);
            var toBlast = Vector3.Normalize(blast.AimPoint - view.Position);
            if (Mathx.Angle(view.Forward, toBlast) < 1.5f && manager != null && !manager.isSwapping) PullFor(fire.gun);
            else Release();
            return;
        }
        bool lost = target == null || target.isDead || !target.GameObject.ActiveInHierarchy;
        // A target behind a wall is looked at again now and then: another may have come into sight.
        if (lost || (!targetInSight && Time.GameTime >= nextPick)) PickTarget(view.Position);
        var gun = fire!.gun;
        if (target == null)
        {
            Release();
            if (hadTargets && (gun == null || !gun.busy))
            {
                hadTargets = false;
                if (manager != null && manager.selectedCount >= 2 && !manager.isSwapping) manager.SwapWeapon();
            }
            else if (gun != null && !gun.busy && manager != null && !manager.isSwapping && gun.bulletsLeft < gun.bulletsPerClip && reload != null && reload.IsActiveAndEnabled)
            {
                reload.OnPointerClick(pointer);
            }
            return;
        }
        hadTargets = true;

        // The middle of the head, wherever the kind carries it (a crawler's is near the ground); the
        // boss's glowing head is its weak point, so the same aim keeps hitting it until it falls.
        var aimPoint = targetHead != null ? targetHead.Transform.TransformPoint(targetHead.Center) : target.Transform.Position + new Vector3(0, 1.6f, 0);
        float headRadius = targetHead != null ? MathF.Max(HeadRadius, targetHead.Radius * targetHead.Transform.LossyScale.X) : HeadRadius;
        TurnTowards(view, aimPoint);

        float distance = Vector3.Distance(view.Position, aimPoint);
        if (distance < batReach + 0.6f && bat != null && bat.canSwing && bat.IsActiveAndEnabled) bat.OnSwingButtonClick();

        var aimDir = Vector3.Normalize(aimPoint - view.Position);
        bool aimed = Mathx.Angle(view.Forward, aimDir) < aimToleranceDegrees;
        // A good shot does not fire into a wall: it waits for the zombie to come round it.
        targetInSight = InSight(view.Position, aimPoint);
        // Nor does it spray: it lets go while the gun's spread would miss a head at that distance. A
        // shotgun's pellets cover its spread: it fires once the target is near enough for a few to land.
        bool steady = gun != null && (gun.bullet.Length > 1
            ? distance < ShotgunReach
            : 0.5f * gun.inaccuracy * Mathx.Deg2Rad * distance < headRadius);
        if (!aimed || !targetInSight || !steady || distance > range || gun == null || manager == null || manager.isSwapping)
        {
            Release();
            return;
        }
        PullFor(gun);
    }

    // Holds the fire button while the gun's mode lets it fire; lets go for a frame when a single shot
    // or a burst is spent, as a thumb would.
    private void PullFor(UniversalGun gun)
    {
        bool spent = gun.burstMode == UniversalGun.BurstMode.Single ? gun.count > 0
            : gun.burstMode == UniversalGun.BurstMode.Burst && gun.count >= 3;
        if (holding && spent)
        {
            Release();
            return;
        }
        if (!holding && Time.GameTime > gun.nextFireTime)
        {
            holding = true;
            fire!.OnPointerDown(pointer);
        }
    }

    private void Release()
    {
        if (!holding) return;
        holding = false;
        if (fire != null) fire.OnPointerUp(pointer);
    }

    private void TurnTowards(Transform view, Vector3 aimPoint)
    {
        var parent = view.Parent;
        var dir = aimPoint - view.Position;
        if (parent != null) dir = Vector3.Transform(dir, Quaternion.Inverse(parent.Rotation));
        if (dir.LengthSquared() < 1e-8f) return;
        dir = Vector3.Normalize(dir);
        float wantYaw = MathF.Atan2(dir.X, dir.Z) * Mathx.Rad2Deg;
        float wantPitch = -MathF.Asin(Math.Clamp(dir.Y, -1f, 1f)) * Mathx.Rad2Deg;
        float step = turnDegreesPerSecond * Time.DeltaTime;
        look!.yaw = Math.Clamp(Mathx.MoveTowardsAngle(look.yaw, wantYaw, step), look.minYaw, look.maxYaw);
        look.pitch = Math.Clamp(Mathx.MoveTowardsAngle(look.pitch, wantPitch, step), look.minPitch, look.maxPitch);
    }

    private bool Bind()
    {
        if (look != null && fire != null) return true;
        var player = GameObject.FindWithTag("Player");
        if (player == null) return false;
        look = player.GetComponentInChildren<FPSLookTouch>();
        manager = player.GetComponentInChildren<WeaponManager>();
        bat = player.GetComponentInChildren<BatWeapon>();
        fire = FindObjectOfType<GunFireUI>();
        reload = FindObjectOfType<GunReloadUI>();
        return look != null && fire != null;
    }

    // The nearest zombie in sight, else the nearest of all.
    private void PickTarget(Vector3 from)
    {
        target = null;
        targetHead = null;
        nextPick = Time.GameTime + 0.25f;
        float bestDistance = float.MaxValue;
        bool bestInSight = false;
        var list = LevelManager.activeZombies;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e == null || e.isDead || !e.GameObject.ActiveInHierarchy) continue;
            float d = Vector3.DistanceSquared(from, e.Transform.Position);
            if (d >= bestDistance && bestInSight) continue;
            bool inSight = InSight(from, e.Transform.Position + ChestHeight);
            if ((inSight && !bestInSight) || (inSight == bestInSight && d < bestDistance))
            {
                bestDistance = d;
                bestInSight = inSight;
                target = e;
            }
        }
        targetInSight = bestInSight;
        if (target != null) targetHead = FindHead(target.Transform);
    }

    // The nearest shootable explosive in sight and in range with two or more zombies close round it.
    private Explosive? PickBlast(Vector3 from)
    {
        nextBlastPick = Time.GameTime + 0.25f;
        Explosive? best = null;
        float bestDistance = float.MaxValue;
        foreach (var e in Explosive.Live)
        {
            if (e == null || !e.Shootable || e.ZombiesNear() < 2) continue;
            var to = e.AimPoint - from;
            float d = to.Length();
            if (d > range || d >= bestDistance || d < e.radius) continue; // never one the player stands in
            // In sight when the first thing of the place the ray meets is the piece itself.
            if (Physics.Raycast(from, to / d, out var hit, d + 1f, 1 << Layers.Level) && hit.Collider != null && !hit.Collider.CompareTag(Explosive.ShotTag)) continue;
            best = e;
            bestDistance = d;
        }
        return best;
    }

    private const float HeadRadius = 0.2f;

    private const float ShotgunReach = 14f;

    private static readonly Vector3 ChestHeight = new(0f, 1.3f, 0f);

    private static bool InSight(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float length = d.Length();
        return length < 1e-3f || !Physics.Raycast(from, d / length, length, 1 << Layers.Level);
    }

    private static SphereCollider? FindHead(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.GameObject.CompareTag("Head"))
            {
                var sphere = c.GameObject.GetComponent<SphereCollider>();
                if (sphere != null) return sphere;
            }
            var deeper = FindHead(c);
            if (deeper != null) return deeper;
        }
        return null;
    }
}
