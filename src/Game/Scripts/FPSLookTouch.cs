/*
 * Keeps yaw and pitch as its own numbers and writes the local rotation from them every frame, so a
 * rotation set elsewhere is overwritten. Touch drags and Turn both change these numbers through
 * the same clamps. Start reads them from the scene and remembers them for ResetLook.
 */
using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>Turns the view from the first touch's drags, within fixed yaw and pitch limits.</summary>
public sealed class FPSLookTouch : Component
{
    public float lookSpeedX = 0.1f;
    public float lookSpeedY = 0.1f;
    public float minPitch = -60f;
    public float maxPitch = 60f;
    public float minYaw = -90f;
    public float maxYaw = 90f;
    public float yaw;
    public float pitch;
    public float initialYaw;
    public float initialPitch;
    public bool isTouching;

    protected override void Start()
    {
        var e = Transform.LocalEulerAngles;
        // The limits are signed, so the angle must be too: 350 becomes -10 and stays in range,
        // where unconverted it would be clamped to 60 at the next turn.
        initialPitch = pitch = NormalizeAngle(e.X);
        initialYaw = yaw = NormalizeAngle(e.Y);
    }

    protected override void Update()
    {
        HandleTouchInput();
        ApplyRotation();
    }

    public void ResetLook()
    {
        yaw = initialYaw;
        pitch = initialPitch;
        ApplyRotation();
    }

    /// <summary>Turns the view by these angles within the same limits (the gamepad's look).</summary>
    public void Turn(float deltaYaw, float deltaPitch)
    {
        yaw = Clamp(yaw + deltaYaw, minYaw, maxYaw);
        pitch = Clamp(pitch + deltaPitch, minPitch, maxPitch);
        ApplyRotation();
    }

    private void HandleTouchInput()
    {
        if (Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                isTouching = true;
                break;
            case TouchPhase.Moved:
                // A drag counts only after its start was seen here.
                if (!isTouching) break;
                float newYaw = yaw + touch.DeltaPosition.X * lookSpeedX;
                // Subtracted, so a positive Y drag lowers the pitch: 20 units at 0.1 take off 2
                // degrees.
                float newPitch = pitch - touch.DeltaPosition.Y * lookSpeedY;
                yaw = Clamp(newYaw, minYaw, maxYaw);
                pitch = Clamp(newPitch, minPitch, maxPitch);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                isTouching = false;
                break;
        }
    }

    private void ApplyRotation() => Transform.LocalRotation = Mathx.FromEuler(new Vector3(pitch, yaw, 0f));

    /// <summary>
    /// Brings an angle into -180 to 180 by whole turns, both ends left as they are: 540 gives 180.
    /// </summary>
    public static float NormalizeAngle(float angle)
    {
        while (angle > 180f) angle -= 360f;
        while (angle < -180f) angle += 360f;
        return angle;
    }

    private static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
}
