namespace LastWaypoint.Engine;

/// <summary>
/// The look of the loaded scene's surroundings: ambient light, distance fog and the sky colour that
/// cameras clear to. Each scene sets its own; loading another scene puts the defaults back first.
/// </summary>
public static class RenderSettings
{
    private static RenderEnvironment Env => RenderSystem.Of(Runtime.Current).Environment;

    /// <summary>Light that reaches every surface from all around.</summary>
    public static Color AmbientColor
    {
        get => Env.AmbientColor;
        set => Env.AmbientColor = value;
    }

    public static bool Fog
    {
        get => Env.Fog;
        set => Env.Fog = value;
    }

    public static Color FogColor
    {
        get => Env.FogColor;
        set => Env.FogColor = value;
    }

    /// <summary>Exponential fog: a surface d units away keeps exp(−density × d) of its own colour.</summary>
    public static float FogDensity
    {
        get => Env.FogDensity;
        set => Env.FogDensity = MathF.Max(0f, value);
    }

    /// <summary>What cameras with <see cref="CameraClearFlags.Sky"/> clear to.</summary>
    public static Color SkyColor
    {
        get => Env.SkyColor;
        set => Env.SkyColor = value;
    }
}

/// <summary>The values behind <see cref="RenderSettings"/>, one set per runtime.</summary>
public sealed class RenderEnvironment
{
    public Color AmbientColor { get; set; }

    public bool Fog { get; set; }

    public Color FogColor { get; set; }

    public float FogDensity { get; set; }

    public Color SkyColor { get; set; }

    public RenderEnvironment() => Reset();

    public void Reset()
    {
        AmbientColor = new Color(0.4f, 0.4f, 0.42f);
        Fog = false;
        FogColor = new Color(0.5f, 0.5f, 0.55f);
        FogDensity = 0.02f;
        SkyColor = new Color(0.19f, 0.3f, 0.47f);
    }
}
