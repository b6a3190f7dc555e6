/*
 * Turns a held trigger into timed shots and reloads, and keeps the ammunition, spread and muzzle
 * effects that go with them. Fire checks ammunition, burst limit and fire rate, then goes through
 * StartShot to Launch, either directly or by way of a delayed routine; with no rounds left it asks
 * for a reload instead. Launch spawns the projectiles and stamps the frame number, which
 * LateUpdate reads to show the flash and play the sound. LateUpdate also compares lastFireTime
 * with the current time to learn whether the trigger is still held. Reloading sets busy, which
 * blocks both new shots and a second reload until it finishes or the weapon is changed.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>
/// A firearm of the player's rig. Passive: the fire button calls <see cref="Fire"/> once per frame while
/// held and the reload button calls <see cref="Reload"/>. The after-frame step relies on the frame order
/// (updates, then routines, then after-frame steps) to tell a pulled trigger and a launch in this frame.
/// </summary>
public sealed class UniversalGun : Component
{
    /// <summary>
    /// Limits the shots of one unbroken hold of the trigger: Single allows one, Burst three, Auto
    /// sets no limit. Fire compares count with these limits, and LateUpdate clears count in the
    /// first frame without a Fire call.
    /// </summary>
    public enum BurstMode
    {
        Single = 0,
        Burst = 1,
        Auto = 2,
    }

    /// <summary>
    /// Each non-null entry launches one projectile per shot, so several entries make a shotgun.
    /// Null entries are skipped, but the shot still costs its round.
    /// </summary>
    public GameObject?[] bullet = [null];
    public Light? lightFlash;
    public MeshRenderer? muzzleFlash;
    public GameObject? particleEffect;
    public AudioSource? audioSource;
    public LegacyAnimation? weaponAnimation;
    public AudioClip? shotNearSound;
    public AudioClip? shotFarSound;
    public float farSoundStartDist = 6f;
    public AudioClip? emptySound;
    public AudioClip? reloadSound;
    public BurstMode burstMode = BurstMode.Auto;
    public bool switchModes = true;
    /// <summary>
    /// Seconds between shots, not shots per second: 0.1 gives at most ten a second, and a smaller
    /// value fires faster.
    /// </summary>
    public float fireRate = 0.1f;
    public float bulletSpeed = 20f;
    public float shotTime = 0.1f;
    public float shotDelay;
    public int bulletsPerClip = 30;
    public int bulletsLeft;
    public int clips = 20;
    public float reloadTime = 2f;
    public float baseInaccuracy = 0.5f;
    public float inaccuracyIncreaseOverTime = 0.03f;
    public float maximumInaccuracy = 2f;
    public float inaccuracy;
    public Vector2 recoil = new(0.5f, 0.5f);
    public Vector2 recoilOffset = new(0f, -1f);
    public Transform? sightTarget;
    public Texture2D? scopeTexture;
    public float scopeFOV = 7.5f;
    public Transform? throwPos;
    public Rigidbody? emptyHull;
    public float hullSpeed = 3f;
    public float hullTorque = 15f;
    public Transform? leftArmPos;
    public bool inScope;
    public bool shoot;
    /// <summary>
    /// Frame number of the latest launch; -1 matches no frame, so no flash shows before the first
    /// shot.
    /// </summary>
    public int m_LastFrameShot = -1;
    public float nextFireTime;
    public Transform? t;
    public Rigidbody? rb;
    public CharacterController? controller;
    public ParticleSystem[] childEmitters = [];
    public int count;
    public float lastFireTime;
    /// <summary>
    /// Starts true so that the first call with false, in Awake, gets past the early return and
    /// really stops the emitters.
    /// </summary>
    public bool effectActive = true;
    public bool busy;
    /// <summary>
    /// The rest rotation taken in Awake. Launch puts the muzzle back to it after each projectile,
    /// so spread never adds up from one to the next.
    /// </summary>
    public Quaternion currentRotation = Quaternion.Identity;
    public bool emptyAudio;
    public Text? bulletText;

    protected override void Awake()
    {
        t = Transform;
        var root = Transform.Root.GameObject;
        rb = root.GetComponent<Rigidbody>();
        controller = root.GetComponent<CharacterController>();
        if (particleEffect != null) childEmitters = particleEffect.GetComponentsInChildren<ParticleSystem>();
        // Has to follow the search for childEmitters: with the array still empty, the call would
        // stop nothing yet record the effect as off.
        SetSpecialEffectActive(false);
        currentRotation = Transform.LocalRotation;
        inaccuracy = baseInaccuracy;
        audioSource = GetComponent<AudioSource>();
        PrepareRoutines();
    }

    // Awake runs while the scene loads: the routines a fight starts are ready by then, waits included.
    private void PrepareRoutines()
    {
        delayedReload ??= new DelayAndReloadRoutine(this);
        PrepareRoutine(delayedReload);
        reloadBody ??= new ReloadRoutineBody(this);
        PrepareRoutine(reloadBody);
        if (shotDelay > 0f)
        {
            // Launches overlap when the delay outlasts the time between shots.
            delayedLaunches ??= new(() => new DelayedLaunchRoutine(this));
            // Enough bodies for the launches that can be waiting at once, plus one: a 0.25 s delay
            // at a 0.1 s fire rate gives ceil(2.5) + 1 = 4. The 0.01 floor keeps a zero fire rate
            // from dividing by zero.
            delayedLaunches.Prepare(this, (int)MathF.Ceiling(shotDelay / MathF.Max(fireRate, 0.01f)) + 1);
        }
    }

    public void Fire()
    {
        float now = Time.GameTime;
        if (bulletsLeft == 0)
        {
            if (clips == 0)
            {
                Log.Message("Empty Gun");
                lastFireTime = now;
                return;
            }
            if (clips > 0)
            {
                // One pending delayed reload is enough: a second would find the gun busy or already full.
                if (now < nextFireTime + shotTime) StartDelayedReload();
                else Reload();
                lastFireTime = now;
                return;
            }
        }
        if (!busy)
        {
            // The limit holds until the trigger is released for a frame, however many rounds
            // remain.
            if ((burstMode == BurstMode.Single && count > 0) || (burstMode == BurstMode.Burst && count >= 3))
            {
                Log.Message("Empty Gun");
            }
            else if (now > nextFireTime && bulletsLeft >= 1)
            {
                StartShot();
                nextFireTime = now + fireRate;
            }
        }
        // Recorded even when no shot went off, because LateUpdate takes an exact match with the
        // frame's time to mean the trigger is held.
        lastFireTime = now;
    }

    // The routines are small classes rather than iterator methods, so that firing and reloading allocate nothing.
    private DelayAndReloadRoutine? delayedReload;
    private RoutineBodies<DelayedLaunchRoutine>? delayedLaunches;
    private ReloadRoutineBody? reloadBody;

    /// <summary>
    /// Each routine body keeps the gun it was built for. A copy that went on using its template's
    /// bodies would launch from and reload the template, so they are dropped here and built again
    /// on demand.
    /// </summary>
    protected override void OnCopiedFromTemplate()
    {
        delayedReload = null;
        delayedLaunches = null;
        reloadBody = null;
    }

    private void StartDelayedReload()
    {
        delayedReload ??= new DelayAndReloadRoutine(this);
        if (!delayedReload.IsRunning) StartRoutine(delayedReload);
    }

    private sealed class DelayAndReloadRoutine(UniversalGun gun) : RoutineBody
    {
        private WaitForSeconds? wait = new(gun.shotTime + 0.3f);

        protected override object? Resume(ref int step)
        {
            if (step++ == 0) return Seconds(ref wait, gun.shotTime + 0.3f);
            // Reload checks its own conditions again, so nothing happens if the gun was filled or
            // became busy during the wait.
            gun.Reload();
            return Done;
        }
    }

    private void StartShot()
    {
        shoot = true;
        if (weaponAnimation != null && weaponAnimation.HasClip("Fire")) weaponAnimation.Play("Fire");
        // Without a delay the shot launches inside this call, which also keeps sustained fire allocation-free.
        if (shotDelay > 0f) StartRoutine(DelayedLaunch());
        else Launch();
    }

    private IEnumerator DelayedLaunch() => (delayedLaunches ??= new(() => new DelayedLaunchRoutine(this))).Free();

    private sealed class DelayedLaunchRoutine(UniversalGun gun) : RoutineBody
    {
        private WaitForSeconds? wait = new(gun.shotDelay);

        protected override object? Resume(ref int step)
        {
            if (step++ == 0) return Seconds(ref wait, gun.shotDelay);
            gun.Launch();
            return Done;
        }
    }

    /// <summary>
    /// Fires one shot: all its projectiles share one shot number and cost one round together. It
    /// must run before LateUpdate of the same frame, or the frame stamp will not match and the
    /// flash, the sound and the burst count miss the shot.
    /// </summary>
    private void Launch()
    {
        var muzzle = Transform;
        var rootCollider = muzzle.Root.GameObject.GetComponent<Collider>();
        int shotNumber = FightStats.CountShot();
        int launched = 0;
        for (int i = 0; i < bullet.Length; i++)
        {
            var template = bullet[i];
            if (template == null) continue;
            // The turn on each axis stays within half of inaccuracy either way: at 2 it lies
            // between -1 and 1. The muzzle itself is turned, so the spawn rotation and the launch
            // velocity below share the same deviation.
            float a = Rng.Range(-0.5f, 0.5f) * inaccuracy;
            float b = Rng.Range(-0.5f, 0.5f) * inaccuracy;
            muzzle.LocalRotation = muzzle.LocalRotation * Mathx.FromEuler(a, b, 0f);
            var shot = Spawner.Spawn(template, muzzle.Position, muzzle.Rotation);
            var projectile = shot.GetComponent<UniversalBullet>();
            if (projectile != null)
            {
                // Set at every spawn because a pooled projectile keeps the number of its previous
                // shot; its activation does not reset it. Only projectiles with this component are
                // counted as launched, since they are the ones that report their end to
                // FightStats.
                projectile.shotNumber = shotNumber;
                launched++;
            }
            var body = shot.GetComponent<Rigidbody>();
            if (body != null)
            {
                // Applies to rigid-body projectiles only; one without a body flies by its own
                // speed field, and bulletSpeed has no effect on it.
                body.Velocity = BaseVelocity(muzzle.Position) + muzzle.Forward * bulletSpeed;
                IgnoreRoot(shot, rootCollider);
            }
            muzzle.LocalRotation = currentRotation;
        }
        FightStats.Launched(shotNumber, launched);

        if (emptyHull != null && throwPos != null)
        {
            var hull = Spawner.Spawn(emptyHull.GameObject, throwPos.Position, throwPos.Rotation);
            var hb = hull.GetComponent<Rigidbody>();
            if (hb != null)
            {
                hb.Velocity = BaseVelocity(throwPos.Position) + throwPos.Forward * (hullSpeed * Rng.Range(0.8f, 1.25f));
                // Raises the spin limit to the largest torque the next line can draw: with
                // hullTorque 15, the torque is 7.5 to 30 and the limit is 30.
                hb.MaxAngularVelocity = 2f * hullTorque;
                hb.AddRelativeTorque(new Vector3(0f, -hullTorque * Rng.Range(0.5f, 2f), 0f), ForceMode.Force);
            }
            IgnoreRoot(hull, rootCollider);
        }

        bulletsLeft -= 1;
        m_LastFrameShot = Time.FrameCount;
    }

    private static void IgnoreRoot(GameObject spawned, Collider? rootCollider)
    {
        if (rootCollider == null) return;
        var c = spawned.GetComponent<Collider>();
        if (c != null) Physics.IgnoreCollision(c, rootCollider);
    }

    /// <summary>
    /// The shooter's own motion, added so that shots and hulls keep pace with a moving player. A
    /// rigid body comes first, as it also gives the speed its turning causes at that point; then
    /// the character controller, else zero.
    /// </summary>
    private Vector3 BaseVelocity(Vector3 at)
    {
        if (rb != null) return rb.GetPointVelocity(at);
        if (controller != null) return controller.Velocity;
        return Vector3.Zero;
    }

    protected override void LateUpdate()
    {
        float now = Time.GameTime;
        if (m_LastFrameShot == Time.FrameCount)
        {
            count += 1;
            if (lightFlash != null) lightFlash.Enabled = true;
            if (particleEffect != null) SetSpecialEffectActive(true);
            if (muzzleFlash != null)
            {
                muzzleFlash.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 360f * Rng.Range(0f, 1f) * Mathx.Deg2Rad);
                muzzleFlash.Enabled = true;
            }
            var cam = Camera.Main;
            // Without a main camera the far sound is chosen.
            var clip = cam != null && Vector3.Distance(cam.Transform.Position, Transform.Position) < farSoundStartDist ? shotNearSound : shotFarSound;
            if (audioSource != null && clip != null) audioSource.PlayOneShot(clip, 1f);
        }
        else
        {
            if (lightFlash != null) lightFlash.Enabled = false;
            if (particleEffect != null) SetSpecialEffectActive(false);
            if (muzzleFlash != null) muzzleFlash.Enabled = false;
            // The left side is the time since the last trigger pull that fired, as nextFireTime is
            // that moment plus fireRate.
            if (now + fireRate - nextFireTime > shotTime) shoot = false;
        }

        if (now != lastFireTime)
        {
            count = 0;
            emptyAudio = false;
            // Spread recovers three times as fast as it grows, and both go by frame, not by time.
            // With the defaults it takes 50 frames to climb from 0.5 to 2 and 17 to fall back.
            inaccuracy = MathF.Max(baseInaccuracy, inaccuracy - 3f * inaccuracyIncreaseOverTime);
            if (weaponAnimation != null && !weaponAnimation.IsPlaying) weaponAnimation.Play("Idle");
        }
        else
        {
            if (nextFireTime >= now && burstMode != BurstMode.Single)
                inaccuracy = MathF.Min(maximumInaccuracy, inaccuracy + inaccuracyIncreaseOverTime);
            // Clicks once per hold of the trigger; emptyAudio is cleared when the trigger is let
            // go.
            if (!emptyAudio && bulletsLeft == 0 && !busy)
            {
                if (audioSource != null && emptySound != null) audioSource.PlayOneShot(emptySound, 0.3f);
                emptyAudio = true;
            }
        }

        // Every frame: the guns share one label, so the gun on show writes it even when its own count stayed put.
        if (bulletText != null) bulletText.Value = CountText(bulletsLeft);
    }

    // Counts up to a big clip's are made once and kept, so the label costs no allocation per frame.
    private static readonly string?[] countTexts = new string?[1000];

    /// <summary>
    /// The cast to uint turns a negative count into a huge number, so one comparison sends both
    /// negative and oversized counts to the uncached path.
    /// </summary>
    private static string CountText(int n) =>
        (uint)n < (uint)countTexts.Length ? countTexts[n] ??= n.ToString(CultureInfo.InvariantCulture) : n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Does nothing when the clip is full, no spare clip is left or a reload is running.
    /// </summary>
    public void Reload()
    {
        if (bulletsLeft < bulletsPerClip && clips > 0 && !busy) StartRoutine(ReloadRoutine());
    }

    // Reload() starts it only while not busy, and busy lasts as long as it runs: one body serves.
    private IEnumerator ReloadRoutine() => reloadBody ??= new ReloadRoutineBody(this);

    private sealed class ReloadRoutineBody(UniversalGun gun) : RoutineBody
    {
        private WaitForSeconds? wait = new(gun.reloadTime);

        protected override object? Resume(ref int step)
        {
            if (step++ == 0)
            {
                Log.Message("Reload Started");
                gun.busy = true;
                if (gun.weaponAnimation != null && gun.weaponAnimation.HasClip("Reload")) gun.weaponAnimation.Play("Reload");
                Log.Message("Reloading");
                if (gun.reloadSound != null && gun.audioSource != null) gun.audioSource.PlayOneShot(gun.reloadSound, 0.4f);
                return Seconds(ref wait, gun.reloadTime);
            }
            Log.Message("Reload Complete");
            gun.busy = false;
            // Fills the clip whatever was left in it: reloading at 12 of 30 gives 30, not 42, and
            // uses a whole spare clip. Both counts change only here, so a reload cut off earlier
            // costs nothing.
            gun.bulletsLeft = gun.bulletsPerClip;
            gun.clips -= 1;
            return Done;
        }
    }

    /// <summary>
    /// Called by WeaponManager when it shows this gun, so that a reload interrupted by a swap does
    /// not keep blocking fire.
    /// </summary>
    public void WeaponChanged() => busy = false;

    public void ShowOptics()
    {
        if (scopeTexture != null) inScope = true;
    }

    public void HideOptics()
    {
        if (scopeTexture != null) inScope = false;
    }

    public int GetBulletsLeft() => bulletsLeft;

    public int GetClips() => clips;

    public void SetSpecialEffectActive(bool on)
    {
        // LateUpdate calls this every frame; without this return the emitters would be played or
        // cleared again each time.
        if (on == effectActive) return;
        for (int i = 0; i < childEmitters.Length; i++)
        {
            var e = childEmitters[i];
            if (e == null) continue;
            if (on) e.Play(true);
            else e.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        }
        effectActive = on;
    }
}
