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

    /// <summary>
    /// The place's sky (gradient, moon, clouds, skyline), drawn by cameras that clear to the sky; its
    /// horizon is then the fog's colour. Null (the default): such cameras clear to <see cref="SkyColor"/>.
    /// </summary>
    public static SkySettings? Sky
    {
        get => Env.Sky;
        set => Env.Sky = value;
    }

    /// <summary>The place's tone, colour grade, bloom and vignette.</summary>
    public static GradeSettings Grade
    {
        get => Env.Grade;
        set => Env.Grade = value ?? new GradeSettings();
    }

    /// <summary>The place's fill and rim light and the depth of its shadows.</summary>
    public static LightingSettings Lighting
    {
        get => Env.Lighting;
        set => Env.Lighting = value ?? new LightingSettings();
    }

    /// <summary>Sets the sky, grade and lighting at once.</summary>
    public static void ApplyAtmosphere(AtmosphereSettings a)
    {
        ArgumentNullException.ThrowIfNull(a);
        Sky = a.Sky;
        Grade = a.Grade;
        Lighting = a.Lighting;
    }

    // ---------------- how the window draws (the player's options; they outlive scene loads) ----------------

    private static int? msaa;
    private static float renderScale = 1f;
    private static RenderQuality? quality;
    private static float brightness = 1f;

    /// <summary>
    /// The video quality. Until set, <see cref="RenderQuality.Medium"/> on a software renderer (where every
    /// pixel is shaded on the CPU) and <see cref="RenderQuality.High"/> on a GPU. Applies from the next frame.
    /// </summary>
    public static RenderQuality Quality
    {
        get => quality ?? DefaultQuality;
        set => quality = value;
    }

    public static RenderQuality DefaultQuality => IsSoftwareRenderer ? RenderQuality.Medium : RenderQuality.High;

    /// <summary>True when <see cref="Quality"/> was set rather than left to its default.</summary>
    public static bool QualityIsSet => quality is not null;

    public static void ResetQuality() => quality = null;

    /// <summary>What the current quality draws (or <see cref="PresetOverride"/>).</summary>
    public static QualityPreset Preset => PresetOverride ?? QualityPreset.For(Quality);

    /// <summary>A preset of one's own in place of the quality's, for measuring what each part of one costs; null in the game.</summary>
    public static QualityPreset? PresetOverride { get; set; }

    /// <summary>The player's brightness, 0.5 to 1.5 (1: as the place is graded); scales the light before the tone curve.</summary>
    public static float Brightness
    {
        get => brightness;
        set => brightness = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 1.5f) : 1f;
    }

    /// <summary>
    /// Multisample antialiasing of the 3D view: 0 (off) or 4 samples; any other value set reads as the
    /// nearer of the two. Until set, what the quality asks for on a GPU and 0 on a software renderer, where
    /// it alone costs several milliseconds a frame. Takes effect from the next frame drawn.
    /// </summary>
    public static int Msaa
    {
        get => msaa ?? (IsSoftwareRenderer ? 0 : Preset.Msaa);
        set => msaa = value >= 2 ? 4 : 0;
    }

    /// <summary>True when <see cref="Msaa"/> was set rather than left to its default.</summary>
    public static bool MsaaIsSet => msaa is not null;

    /// <summary>Back to the default for this renderer.</summary>
    public static void ResetMsaa() => msaa = null;

    /// <summary>
    /// The 3D view is drawn at this fraction of the window's size and scaled up (0.5 to 1; the interface
    /// stays sharp at the window's size). Lower is cheaper on a renderer that shades every pixel itself.
    /// </summary>
    public static float RenderScale
    {
        get => renderScale;
        set => renderScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 1f) : 1f;
    }

    /// <summary>True when the window's OpenGL renderer runs on the CPU (llvmpipe, softpipe and the like); set once a window exists.</summary>
    public static bool IsSoftwareRenderer { get; internal set; }

    /// <summary>The OpenGL renderer's own name, once a window exists ("" before, or when the driver does not say).</summary>
    public static string GpuRenderer { get; internal set; } = "";

    /// <summary>Whether a GL renderer string names a renderer that runs on the CPU.</summary>
    public static bool NamesSoftwareRenderer(string renderer)
    {
        foreach (var name in SoftwareRenderers)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast", "Software Rasterizer", "GDI Generic", "Apple Software Renderer"];
}

/// <summary>The values behind <see cref="RenderSettings"/>, one set per runtime.</summary>
public sealed class RenderEnvironment
{
    public Color AmbientColor { get; set; }

    public bool Fog { get; set; }

    public Color FogColor { get; set; }

    public float FogDensity { get; set; }

    public Color SkyColor { get; set; }

    public SkySettings? Sky { get; set; }

    public GradeSettings Grade { get; set; } = new();

    public LightingSettings Lighting { get; set; } = new();

    public RenderEnvironment() => Reset();

    public void Reset()
    {
        AmbientColor = new Color(0.4f, 0.4f, 0.42f);
        Fog = false;
        FogColor = new Color(0.5f, 0.5f, 0.55f);
        FogDensity = 0.02f;
        SkyColor = new Color(0.19f, 0.3f, 0.47f);
        Sky = null;
        Grade = DefaultGrade;
        Lighting = DefaultLighting;
    }

    private static readonly GradeSettings DefaultGrade = new();
    private static readonly LightingSettings DefaultLighting = new();
}
