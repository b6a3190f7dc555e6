using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// The sounds around a gun's shots, beside <see cref="UniversalGun"/> on its object: another take of the
/// shot each time (the gun plays whichever it holds), the reload's steps at their moments of the reload
/// (the clip out as it begins, which the gun plays itself; the clip in at about half; the slide or pump
/// near the end), the casings landing on the ground a moment after each shot, and the swap as the gun
/// comes up. Timed on game time, like the reload itself; allocates nothing.
/// </summary>
public sealed class GunFoley : Component
{
    public UniversalGun? gun;
    public GunSounds? sounds;
    public AudioClipSet? casings;
    public AudioClip? swap;
    /// <summary>How far below the gun the ground is.</summary>
    public float groundBelow = 1.5f;

    public const float ClipInAt = 0.55f, ActionAt = 0.8f;

    private bool wasBusy;
    private float reloadStart = -1f;
    private bool clipInDone, actionDone;
    private int lastShotFrame = -1;
    private readonly float[] casingDue = new float[8];
    private int casingCount;
    private bool raised;

    protected override void OnEnable()
    {
        // The first raise is the fight's start, not a swap.
        if (raised && swap != null && gun != null && gun.audioSource != null) gun.audioSource.PlayOneShot(swap, 0.8f);
        raised = true;
        wasBusy = false;
        reloadStart = -1f;
        casingCount = 0;
    }

    protected override void LateUpdate()
    {
        if (gun == null || sounds == null) return;
        float now = Time.GameTime;

        if (gun.m_LastFrameShot == Time.FrameCount && lastShotFrame != Time.FrameCount)
        {
            lastShotFrame = Time.FrameCount;
            gun.shotNearSound = sounds.Shots.Next() ?? gun.shotNearSound;
            if (casingCount < casingDue.Length && casings != null) casingDue[casingCount++] = now + 0.35f + 0.25f * casings.NextUnit();
        }

        bool busy = gun.busy;
        if (busy && !wasBusy)
        {
            reloadStart = now;
            clipInDone = actionDone = false;
        }
        if (!busy) reloadStart = -1f;
        wasBusy = busy;
        if (reloadStart >= 0f && gun.audioSource != null)
        {
            float into = (now - reloadStart) / MathF.Max(0.05f, gun.reloadTime);
            if (!clipInDone && into >= ClipInAt)
            {
                clipInDone = true;
                if (sounds.ClipIn != null) gun.audioSource.PlayOneShot(sounds.ClipIn, 0.5f);
            }
            if (!actionDone && into >= ActionAt)
            {
                actionDone = true;
                if (sounds.Action != null) gun.audioSource.PlayOneShot(sounds.Action, 0.55f);
            }
        }

        for (int i = casingCount - 1; i >= 0; i--)
        {
            if (now < casingDue[i]) continue;
            casingDue[i] = casingDue[--casingCount];
            var clip = casings?.Next();
            if (clip is null) continue;
            // On the ground a little to the right of the player's feet, where the ejection port throws them.
            var t = Transform;
            var at = t.Position + t.Right * 0.6f + new Vector3(0f, -groundBelow, 0f);
            AudioSource.PlayClipAtPoint(clip, at, 0.5f, casings!.NextPitch(), 1f, clip.Length);
        }
    }
}
