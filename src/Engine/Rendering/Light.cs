namespace LastWaypoint.Engine;

public enum LightType
{
    /// <summary>Parallel light along the object's forward axis (the moon).</summary>
    Directional,

    /// <summary>Light from the object's position, fading to nothing at <see cref="Light.Range"/> (lamps, muzzle flashes).</summary>
    Point,
}

/// <summary>
/// A light source. Switching <see cref="Component.Enabled"/> is cheap, so a muzzle flash can be a point
/// light enabled for one frame. The renderer uses the first enabled directional light and up to
/// <see cref="RenderSystem.MaxPointLights"/> point lights nearest the camera.
/// </summary>
public sealed class Light : Component
{
    internal int registrySlot = -1;

    public LightType Type { get; set; } = LightType.Point;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Distance at which a point light's contribution reaches zero.</summary>
    public float Range { get; set; } = 10f;

    protected override void OnEnable() => RenderSystem.Of(Runtime.Current).Add(this);

    protected override void OnDisable() => RenderSystem.Of(Runtime.Current).Remove(this);

    protected override void OnCopiedFromTemplate() => registrySlot = -1;
}
