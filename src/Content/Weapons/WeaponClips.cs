using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>The guns' legacy clips ("Fire", "Reload", "Idle"), the "Ready" raise and the bat's swing.</summary>
public static class WeaponClips
{
    /// <summary>A kick back and up, then the return; scaled to the gun's rate so a fast gun's kick is short.</summary>
    public static AnimationClip Fire(float fireRate, float kick)
    {
        float len = Math.Clamp(fireRate * 0.9f, 0.06f, 0.35f);
        var clip = new AnimationClip("Fire", len, AnimationWrapMode.Once);
        clip.SetPosition("", (0f, Vector3.Zero), (len * 0.25f, new Vector3(0f, kick * 0.2f, -kick)), (len, Vector3.Zero));
        clip.SetEuler("", (0f, Vector3.Zero), (len * 0.25f, new Vector3(-kick * 120f, 0f, 0f)), (len, Vector3.Zero));
        return clip;
    }

    /// <summary>Tilt and drop, hold, back up; as long as the gun's reload.</summary>
    public static AnimationClip Reload(float seconds)
    {
        var clip = new AnimationClip("Reload", seconds, AnimationWrapMode.Once);
        var down = new Vector3(0.02f, -0.09f, -0.02f);
        var tilt = new Vector3(12f, -10f, 35f);
        clip.SetPosition("", (0f, Vector3.Zero), (seconds * 0.2f, down), (seconds * 0.8f, down), (seconds, Vector3.Zero));
        clip.SetEuler("", (0f, Vector3.Zero), (seconds * 0.2f, tilt), (seconds * 0.55f, tilt + new Vector3(-6f, 0f, 0f)), (seconds * 0.8f, tilt), (seconds, Vector3.Zero));
        return clip;
    }

    /// <summary>A slow breathing drift.</summary>
    public static AnimationClip Idle()
    {
        var clip = new AnimationClip("Idle", 2.4f, AnimationWrapMode.Loop);
        clip.SetPosition("", CurveInterpolation.Smooth, (0f, Vector3.Zero), (1.2f, new Vector3(0f, -0.004f, 0f)), (2.4f, Vector3.Zero));
        return clip;
    }

    /// <summary>The raise when a weapon is shown: from below the view up to rest.</summary>
    public static AnimatorController Ready()
    {
        var clip = new AnimationClip("Ready", 0.25f, AnimationWrapMode.Once);
        clip.SetPosition("Raise", (0f, new Vector3(0f, -0.12f, -0.05f)), (0.25f, Vector3.Zero));
        clip.SetEuler("Raise", (0f, new Vector3(25f, 0f, 0f)), (0.25f, Vector3.Zero));
        var controller = new AnimatorController("weapon-ready");
        controller.AddState("Ready", clip, loop: false);
        return controller;
    }

    /// <summary>The bat comes in from the lower left, sweeps across the view and goes back.</summary>
    public static AnimationClip Swing()
    {
        const float len = 0.55f;
        var clip = new AnimationClip("Fire", len, AnimationWrapMode.Once);
        var rest = new Vector3(-0.45f, -0.55f, 0.3f);
        clip.SetPosition("", (0f, rest), (0.1f, new Vector3(-0.3f, -0.1f, 0.45f)), (0.3f, new Vector3(0.35f, -0.2f, 0.5f)), (len, rest));
        clip.SetEuler("", (0f, new Vector3(0f, 0f, 40f)), (0.1f, new Vector3(-20f, 30f, 70f)), (0.3f, new Vector3(50f, -20f, -80f)), (len, new Vector3(0f, 0f, 40f)));
        return clip;
    }
}
