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

    /// <summary>
    /// A pump gun's shot: the kick, then the supporting hand racks the pump ("Pump", and "HandL" on it) back
    /// and forward again, done well before the next shot may come.
    /// </summary>
    public static AnimationClip PumpFire(float fireRate, float kick)
    {
        float len = Math.Clamp(fireRate * 0.75f, 0.3f, 0.7f);
        var clip = new AnimationClip("Fire", len, AnimationWrapMode.Once);
        float k = len * 0.14f;
        clip.SetPosition("", (0f, Vector3.Zero), (k, new Vector3(0f, kick * 0.2f, -kick)), (len * 0.4f, Vector3.Zero), (len * 0.6f, new Vector3(0f, 0f, -0.008f)), (len, Vector3.Zero));
        clip.SetEuler("", (0f, Vector3.Zero), (k, new Vector3(-kick * 120f, 0f, 0f)), (len * 0.4f, Vector3.Zero), (len * 0.6f, new Vector3(2f, 0f, -3f)), (len, Vector3.Zero));
        var back = new Vector3(0f, 0f, -0.075f);
        foreach (var part in (string[])["Pump", "HandL"])
            clip.SetPosition(part, (0f, Vector3.Zero), (len * 0.3f, Vector3.Zero), (len * 0.55f, back), (len * 0.62f, back), (len * 0.85f, Vector3.Zero), (len, Vector3.Zero));
        return clip;
    }

    /// <summary>
    /// As long as the gun's reload: the gun tilts and drops, the supporting hand ("HandL") goes to the
    /// magazine (<paramref name="toMagazine"/> from where it holds), pulls it out of view and brings a full one
    /// back, seats it with a push, and returns. With <paramref name="shells"/> the hand instead pushes shells
    /// ("HandL/Shell", shown only while in hand) into the loading port three times.
    /// </summary>
    public static AnimationClip Reload(float seconds, Vector3 toMagazine, bool shells = false)
    {
        float T = seconds;
        var clip = new AnimationClip("Reload", T, AnimationWrapMode.Once);
        // The gun comes in towards the middle and rolls to show its magazine well, staying in view.
        var down = new Vector3(-0.06f, 0.07f, -0.03f);
        var tilt = new Vector3(-12f, -12f, -48f);
        clip.SetPosition("", (0f, Vector3.Zero), (T * 0.2f, down), (T * 0.8f, down), (T, Vector3.Zero));
        clip.SetEuler("", (0f, Vector3.Zero), (T * 0.2f, tilt), (T * 0.55f, tilt + new Vector3(-6f, 0f, 0f)), (T * 0.8f, tilt), (T, Vector3.Zero));
        if (shells)
        {
            // Three trips from below the view to the port, a shell in hand each time.
            var low = toMagazine + new Vector3(-0.06f, -0.2f, -0.05f);
            var port = toMagazine;
            var push = toMagazine + new Vector3(0f, 0.02f, 0.03f);
            clip.SetPosition("HandL",
                (0f, Vector3.Zero), (T * 0.15f, low),
                (T * 0.25f, port), (T * 0.3f, push), (T * 0.37f, low),
                (T * 0.45f, port), (T * 0.5f, push), (T * 0.57f, low),
                (T * 0.65f, port), (T * 0.7f, push), (T * 0.85f, Vector3.Zero), (T, Vector3.Zero));
            var on = Vector3.One;
            clip.SetScale("HandL/Shell",
                (0f, Vector3.Zero), (T * 0.14f, Vector3.Zero), (T * 0.15f, on), (T * 0.3f, on), (T * 0.31f, Vector3.Zero),
                (T * 0.36f, Vector3.Zero), (T * 0.37f, on), (T * 0.5f, on), (T * 0.51f, Vector3.Zero),
                (T * 0.56f, Vector3.Zero), (T * 0.57f, on), (T * 0.7f, on), (T * 0.71f, Vector3.Zero), (T, Vector3.Zero));
            return clip;
        }
        // The spent magazine falls away, a full one comes up with the hand and is pushed home.
        var gone = new Vector3(0f, -0.35f, -0.05f);
        clip.SetPosition("Magazine",
            (0f, Vector3.Zero), (T * 0.22f, Vector3.Zero), (T * 0.27f, new Vector3(0f, -0.03f, 0f)), (T * 0.4f, gone),
            (T * 0.5f, gone + new Vector3(-0.05f, 0f, 0f)), (T * 0.68f, new Vector3(0f, -0.06f, 0.005f)), (T * 0.74f, new Vector3(0f, -0.015f, 0f)), (T * 0.78f, Vector3.Zero), (T, Vector3.Zero));
        clip.SetPosition("HandL",
            (0f, Vector3.Zero), (T * 0.22f, toMagazine), (T * 0.27f, toMagazine + new Vector3(0f, -0.03f, 0f)),
            (T * 0.45f, toMagazine + gone * 0.8f + new Vector3(-0.05f, 0f, 0f)), (T * 0.68f, toMagazine + new Vector3(0f, -0.06f, 0.005f)),
            (T * 0.74f, toMagazine + new Vector3(0f, -0.015f, 0f)), (T * 0.78f, toMagazine + new Vector3(0f, 0.01f, 0f)), (T * 0.92f, Vector3.Zero), (T, Vector3.Zero));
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
