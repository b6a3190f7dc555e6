/*
 * Holds five fixed looks, one per place, each combining a sky, a colour grade and fill lighting.
 * Every property is filled once by its initializer and has no setter, so reading it hands back the
 * stored settings without building them again. The three groups are tuned against each other: the
 * grade is laid over what the sky and fills produce, so a change to exposure or gain also shifts
 * how the hex colours read.
 */
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// Each place's sky, grade and fill light: Maple Street sodium orange on a blue night; the gas station
/// cold cyan and magenta; the warehouse yard white floodlight and hazard yellow; the cemetery moonlit
/// blue-green mist; downtown red fire against dark glass. The horizon is each place's fog.
/// </summary>
public static class PlaceAtmospheres
{
    /// <summary>
    /// Blue shadows against warm highlights: Lift is strongest in blue, while Gain favours red, so
    /// a neutral highlight ends up with red about 1.18 times its blue (1.06 / 0.9).
    /// </summary>
    public static AtmosphereSettings MapleStreet { get; } = new()
    {
        Sky = new SkySettings
        {
            Zenith = Color.FromHex(0x050914), Horizon = Color.FromHex(0x1A2132), GradientPower = 2.2f,
            MoonColor = Color.FromHex(0xD8DCE8), MoonSize = 3.2f, MoonGlow = 0.3f,
            Clouds = 0.4f, CloudColor = Color.FromHex(0x1C2030), Stars = 0.35f,
            Skyline = SkylineKind.Town, SkylineHeight = 4f, SkylineColor = Color.FromHex(0x0B0E16), SkylineLights = Color.FromHex(0xE0A050), Seed = 11,
        },
        Grade = new GradeSettings { Exposure = 1.25f, Saturation = 1.08f, Contrast = 1.04f, Lift = new Color(0.015f, 0.025f, 0.05f), Gain = new Color(1.06f, 0.99f, 0.9f), Vignette = 0.3f, Bloom = 0.75f },
        Lighting = new LightingSettings { SkyFill = Color.FromHex(0x1A2236), ViewFill = Color.FromHex(0x1A1A20), RimColor = Color.FromHex(0x7088B8) },
    };

    /// <summary>
    /// The highest saturation and the most stars of the five. Lift adds nothing to red, which keeps
    /// the darks cyan, and Gain pushes the highlights to blue as well. The treeline's lights are
    /// black, so none show.
    /// </summary>
    public static AtmosphereSettings LastChanceGas { get; } = new()
    {
        Sky = new SkySettings
        {
            Zenith = Color.FromHex(0x03070D), Horizon = Color.FromHex(0x0C1C26), GradientPower = 2.6f,
            MoonColor = Color.FromHex(0xC8E0F0), MoonSize = 2.6f, MoonGlow = 0.25f,
            Clouds = 0.25f, CloudColor = Color.FromHex(0x122030), Stars = 0.6f,
            Skyline = SkylineKind.Trees, SkylineHeight = 3.5f, SkylineColor = Color.FromHex(0x050B0E), SkylineLights = Color.Black, Seed = 23,
        },
        Grade = new GradeSettings { Exposure = 1.30f, Saturation = 1.18f, Contrast = 1.06f, Lift = new Color(0.0f, 0.035f, 0.05f), Gain = new Color(0.98f, 1.0f, 1.08f), Vignette = 0.32f, Bloom = 0.85f },
        Lighting = new LightingSettings { SkyFill = Color.FromHex(0x12232C), ViewFill = Color.FromHex(0x181C22), RimColor = Color.FromHex(0x60C8E0) },
    };

    /// <summary>
    /// Close to neutral, so the props' hazard colours carry the scene: Lift is nearly even across
    /// the channels and saturation is a little under 1, with contrast raised to 1.08 to make up for
    /// it. Red skyline lights are the one strong colour in its sky.
    /// </summary>
    public static AtmosphereSettings WarehouseYard { get; } = new()
    {
        Sky = new SkySettings
        {
            Zenith = Color.FromHex(0x05070B), Horizon = Color.FromHex(0x161A22), GradientPower = 2f,
            MoonColor = Color.FromHex(0xD0D8E4), MoonSize = 2.8f, MoonGlow = 0.2f,
            Clouds = 0.6f, CloudColor = Color.FromHex(0x1A1E26), Stars = 0.1f,
            Skyline = SkylineKind.Industrial, SkylineHeight = 6f, SkylineColor = Color.FromHex(0x0A0C10), SkylineLights = Color.FromHex(0xE04030), Seed = 37,
        },
        Grade = new GradeSettings { Exposure = 1.20f, Saturation = 0.95f, Contrast = 1.08f, Lift = new Color(0.02f, 0.022f, 0.03f), Gain = new Color(1.03f, 1.01f, 0.95f), Vignette = 0.3f, Bloom = 0.8f },
        Lighting = new LightingSettings { SkyFill = Color.FromHex(0x1A1E28), ViewFill = Color.FromHex(0x1C1C1E), RimColor = Color.FromHex(0x9AA8C0) },
    };

    /// <summary>
    /// The moon does the work here, with the largest size and glow of the five. Saturation is the
    /// lowest and contrast stays at 1, for a flat, misty picture; Gain holds red at 0.92 under
    /// green at 1.04, which turns pale surfaces green.
    /// </summary>
    public static AtmosphereSettings OldCemetery { get; } = new()
    {
        Sky = new SkySettings
        {
            Zenith = Color.FromHex(0x040B0C), Horizon = Color.FromHex(0x1A302E), GradientPower = 1.7f,
            MoonColor = Color.FromHex(0xE0F0E8), MoonSize = 5f, MoonGlow = 0.55f,
            Clouds = 0.5f, CloudColor = Color.FromHex(0x1A2A2A), Stars = 0.25f,
            Skyline = SkylineKind.Trees, SkylineHeight = 5f, SkylineColor = Color.FromHex(0x081210), SkylineLights = Color.Black, Seed = 41,
        },
        Grade = new GradeSettings { Exposure = 1.20f, Saturation = 0.88f, Contrast = 1.0f, Lift = new Color(0.02f, 0.05f, 0.05f), Gain = new Color(0.92f, 1.04f, 1.02f), Vignette = 0.38f, Bloom = 0.7f },
        Lighting = new LightingSettings { SkyFill = Color.FromHex(0x1C302E), ViewFill = Color.FromHex(0x141C1C), RimColor = Color.FromHex(0x90D0C0) },
    };

    /// <summary>
    /// Red in both ends of the grade: Lift gives red more than three times the other channels, and
    /// Gain keeps it on top in the highlights. The heaviest cloud and fewest stars leave the sky
    /// dark behind the tallest skyline, while the highest exposure and bloom of the five let bright
    /// sources flare.
    /// </summary>
    public static AtmosphereSettings DowntownBarricade { get; } = new()
    {
        Sky = new SkySettings
        {
            Zenith = Color.FromHex(0x06040A), Horizon = Color.FromHex(0x2A1410), GradientPower = 3f,
            MoonColor = Color.FromHex(0xE8C8C0), MoonSize = 2.4f, MoonGlow = 0.2f,
            Clouds = 0.7f, CloudColor = Color.FromHex(0x2A1614), Stars = 0.05f,
            Skyline = SkylineKind.Town, SkylineHeight = 9f, SkylineColor = Color.FromHex(0x0A0608), SkylineLights = Color.FromHex(0xD08040), Seed = 53,
        },
        Grade = new GradeSettings { Exposure = 1.4f, Saturation = 1.1f, Contrast = 1.08f, Lift = new Color(0.04f, 0.012f, 0.012f), Gain = new Color(1.08f, 0.96f, 0.9f), Vignette = 0.34f, Bloom = 0.9f },
        Lighting = new LightingSettings { SkyFill = Color.FromHex(0x261A1A), ViewFill = Color.FromHex(0x201818), RimColor = Color.FromHex(0xC06048) },
    };
}
