namespace LastWaypoint.Engine;

/// <summary>
/// A place's camera look as plain data: exposure into the tone curve, a colour grade (saturation,
/// contrast, a tint lifted into the shadows and one multiplied over the lights), bloom round bright
/// lights and flashes, and a vignette. The identity grade is <c>new GradeSettings()</c>.
/// </summary>
public sealed record GradeSettings
{
    /// <summary>Scales the scene's light before the tone curve; the player's brightness multiplies it.</summary>
    public float Exposure { get; init; } = 1f;

    public float Saturation { get; init; } = 1f;

    /// <summary>Around mid-grey: above 1 deepens darks and brightens lights.</summary>
    public float Contrast { get; init; } = 1f;

    /// <summary>Added to the darks (falling off towards white): the colour of the shadows.</summary>
    public Color Lift { get; init; } = Color.Black;

    /// <summary>Multiplies the result: the colour of the lights.</summary>
    public Color Gain { get; init; } = Color.White;

    /// <summary>Darkening towards the corners, 0 (none) to 1.</summary>
    public float Vignette { get; init; } = 0.3f;

    /// <summary>How much light bleeds round what is brighter than <see cref="BloomThreshold"/>.</summary>
    public float Bloom { get; init; } = 0.7f;

    /// <summary>Brightness (after the tone curve, 0..1) above which a pixel blooms.</summary>
    public float BloomThreshold { get; init; } = 0.6f;
}
