using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>Makes a light breathe like a flame or a flare: its intensity wanders around where it was set, in game time.</summary>
public sealed class Flicker : Component
{
    public float depth = 0.35f;
    public float speed = 9f;
    private Light? light;
    private float baseIntensity;
    private float phase;

    protected override void Start()
    {
        light = GetComponent<Light>();
        if (light != null) baseIntensity = light.Intensity;
        // Each flame on its own beat, from where it stands.
        var p = Transform.Position;
        phase = p.X * 1.7f + p.Z * 0.9f;
    }

    protected override void Update()
    {
        if (light == null) return;
        float t = Time.GameTime * speed + phase;
        float wave = 0.55f * MathF.Sin(t) + 0.3f * MathF.Sin(t * 2.31f + 1.3f) + 0.15f * MathF.Sin(t * 5.17f + 0.4f);
        light.Intensity = baseIntensity * (1f + depth * wave);
    }
}
