namespace LastWaypoint.Engine;

public enum LightType
{
    /// <summary>Parallel light along the object's forward axis (the moon): the place's key light, which casts shadows.</summary>
    Directional,

    /// <summary>Light from the object's position, fading softly to nothing at <see cref="Light.Range"/> (lamps, fires, muzzle flashes).</summary>
    Point,

    /// <summary>A point light held to a cone round the object's forward axis (floodlights, street lamps pointing down).</summary>
    Spot,
}

/// <summary>
/// A light source. Switching <see cref="Component.Enabled"/> is cheap, so a muzzle flash can be a point
/// light enabled for a frame or two. The renderer uses the first enabled directional light as the key
/// light and up to <see cref="RenderSystem.MaxPointLights"/> point and spot lights that matter most to the
/// viewer, each draw taking the <see cref="DrawList.LightsPerDraw"/> of them that reach it deepest.
/// </summary>
public sealed class Light : Component
{
    internal int registrySlot = -1;

    public LightType Type { get; set; } = LightType.Point;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Distance at which a point or spot light's contribution reaches zero.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>
    /// Strength of the soft glow drawn round a point or spot light where it stands (the haze round a lamp,
    /// a flash's glare), 0 for none; it grows with the light's intensity and fades with fog.
    /// </summary>
    public float Halo { get; set; } = 1f;

    /// <summary>Full angle of a spot light's cone, in degrees.</summary>
    public float SpotAngle { get; set; } = 60f;

    /// <summary>Share of the cone (0..1) that is fully lit before the edge fades out.</summary>
    public float SpotSoftness { get; set; } = 0.35f;

    protected override void OnEnable() => RenderSystem.Of(Runtime.Current).Add(this);

    protected override void OnDisable() => RenderSystem.Of(Runtime.Current).Remove(this);

    protected override void OnCopiedFromTemplate() => registrySlot = -1;
}
