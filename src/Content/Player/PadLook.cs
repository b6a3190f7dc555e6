using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;
using LastWaypoint.Platform.Settings;

namespace LastWaypoint.Content;

/// <summary>
/// The gamepad's look: the right stick turns the view at a rate (degrees per second of game time, so
/// the frame rate does not change it) past the player's dead zone, through a response curve that keeps
/// small moves fine, scaled by the pad sensitivity and flipped vertically with invert Y. With aim
/// assist the turn slows while the crosshair rests on a zombie's head; the mouse never gets that help.
/// </summary>
public sealed class PadLook : Component
{
    /// <summary>Full stick, sensitivity 1.</summary>
    public const float YawSpeed = 150f;
    public const float PitchSpeed = 100f;

    /// <summary>The share of the turn rate left while the crosshair is on a head.</summary>
    public const float AimAssistRate = 0.4f;

    /// <summary>How far the aim assist looks for a head.</summary>
    public const float AssistRange = 80f;

    private const int AssistMask = (1 << Layers.Level) | (1 << Layers.Zombie);

    public FPSLookTouch? look;

    /// <summary>The stick's position after the dead zone and the curve: 0 to 1 in each direction.</summary>
    public static Vector2 Shape(Vector2 stick, float deadZone)
    {
        float m = stick.Length();
        if (m <= deadZone || m <= 0f) return Vector2.Zero;
        float n = Math.Min(1f, (m - deadZone) / (1f - deadZone));
        return stick / m * (n * n);
    }

    /// <summary>True while the view's centre ray meets a zombie's head before anything else.</summary>
    public bool CrosshairOnHead()
    {
        if (look == null) return false;
        var t = look.Transform;
        return Physics.Raycast(t.Position, t.Forward, out var hit, AssistRange, AssistMask, QueryTriggerInteraction.Ignore)
            && hit.Collider != null && hit.Collider.GameObject.CompareTag("Head");
    }

    protected override void Update()
    {
        if (look == null || !look.IsActiveAndEnabled) return;
        var controls = PlayerSettings.Current.Controls;
        var v = Shape(Input.GetStick(PadSide.Right), controls.PadDeadZone);
        if (v == Vector2.Zero) return;
        float rate = controls.PadLookSensitivity * Time.DeltaTime;
        if (controls.AimAssist && CrosshairOnHead()) rate *= AimAssistRate;
        float up = controls.InvertY ? -v.Y : v.Y;
        look.Turn(v.X * YawSpeed * rate, -up * PitchSpeed * rate);
    }
}
