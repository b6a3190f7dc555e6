namespace LastWaypoint.Engine;

/// <summary>The player's video quality: what the renderer spends on shadows, post-processing, filtering, antialiasing and decals.</summary>
public enum RenderQuality
{
    Low,
    Medium,
    High,
}

/// <summary>What one <see cref="RenderQuality"/> draws.</summary>
public sealed record QualityPreset
{
    /// <summary>Side of the key light's shadow map in texels; 0 draws soft blobs under characters and props instead.</summary>
    public int ShadowMapSize { get; init; }

    /// <summary>How far from the viewer the shadow map reaches, in metres (shadows fade out towards it).</summary>
    public float ShadowDistance { get; init; }

    /// <summary>
    /// Characters and other moving things cast into the shadow map every frame. Off, the map holds the
    /// place alone and is drawn again only when the view has moved on or the place changed (moving things
    /// stand on their contact shadows and still take the place's shadows).
    /// </summary>
    public bool DynamicShadows { get; init; }

    /// <summary>Filtered samples of the shadow map per pixel (1 or 4, each a 2 × 2 comparison).</summary>
    public int ShadowTaps { get; init; } = 1;

    /// <summary>Bloom over the whole view round what is bright (lamps, flashes, fires); every quality draws a soft halo round each lamp.</summary>
    public bool Bloom { get; init; }

    /// <summary>Vignette (the tone curve and colour grade are always on).</summary>
    public bool Vignette { get; init; }

    /// <summary>Surface textures smoothed between mipmap levels (else the nearest level: cheaper, a little shimmer far off).</summary>
    public bool SmoothMipmaps { get; init; }

    /// <summary>Materials' larger-scale grime textures are drawn (off: the base texture alone, one lookup a pixel less).</summary>
    public bool DetailTextures { get; init; } = true;

    /// <summary>Antialiasing samples where the GPU is not a software renderer.</summary>
    public int Msaa { get; init; }

    /// <summary>
    /// Distance levels of detail come this much sooner (1: where the mesh says; 1.5: at two thirds of that
    /// distance): on a renderer that transforms every vertex on the CPU, crowds cost their triangles.
    /// </summary>
    public float LodBias { get; init; } = 1f;

    /// <summary>Of the lights a draw is given (up to <see cref="DrawList.LightsPerDraw"/>), how many each pixel adds up, strongest first.</summary>
    public int LightsPerPixel { get; init; } = DrawList.LightsPerDraw;

    /// <summary>
    /// The 3D view is drawn at this fraction of the window's size (times the player's own render scale,
    /// at least half) and scaled up; the interface stays sharp. Below 1 on low: a renderer that shades
    /// every pixel on the CPU pays for each one.
    /// </summary>
    public float ViewScale { get; init; } = 1f;

    /// <summary>Bullet holes and blood decals kept at once; the oldest goes first.</summary>
    public int MaxDecals { get; init; }

    public static QualityPreset Low { get; } = new() { ShadowMapSize = 0, ShadowDistance = 0f, Bloom = false, Vignette = false, SmoothMipmaps = false, Msaa = 0, MaxDecals = 24, LodBias = 1.6f, LightsPerPixel = 4, DetailTextures = false, ViewScale = 0.75f };

    public static QualityPreset Medium { get; } = new() { ShadowMapSize = 1024, ShadowDistance = 30f, ShadowTaps = 1, Bloom = false, Vignette = true, SmoothMipmaps = true, Msaa = 4, MaxDecals = 64, LodBias = 1.3f, LightsPerPixel = 6 };

    public static QualityPreset High { get; } = new() { ShadowMapSize = 2048, ShadowDistance = 45f, ShadowTaps = 4, DynamicShadows = true, Bloom = true, Vignette = true, SmoothMipmaps = true, Msaa = 4, MaxDecals = 128 };

    public static QualityPreset For(RenderQuality q) => q switch
    {
        RenderQuality.Low => Low,
        RenderQuality.Medium => Medium,
        _ => High,
    };
}
