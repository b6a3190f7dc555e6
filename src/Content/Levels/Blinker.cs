using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>Blinks a light on and off in game time (landmark beacons).</summary>
public sealed class Blinker : Component
{
    public float period = 1.6f;
    public float onFraction = 0.35f;
    private Light? light;

    protected override void Start() => light = GetComponent<Light>();

    protected override void Update()
    {
        if (light == null) return;
        light.Enabled = Time.GameTime % period < period * onFraction;
    }
}
