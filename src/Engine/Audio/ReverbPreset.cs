namespace LastWaypoint.Engine;

/// <summary>
/// How a place answers a sound: a diffuse tail (<see cref="Room"/> 0 small … 1 vast, <see cref="Damping"/>
/// how fast its highs die, <see cref="Wet"/> how loud it returns) after <see cref="PreDelayMs"/>, and a
/// discrete echo off far walls (<see cref="EchoMs"/> later, repeating by <see cref="EchoFeedback"/>,
/// darkened above <see cref="EchoLowpassHz"/>). Shots are where a player hears it most.
/// </summary>
public readonly record struct ReverbPreset(
    string Name, float Room, float Damping, float Wet, float PreDelayMs,
    float EchoMs, float EchoFeedback, float EchoLevel, float EchoLowpassHz)
{
    /// <summary>A dry room: what a scene hears before it says where it is.</summary>
    public static readonly ReverbPreset Dry = new("dry", 0.2f, 0.6f, 0.05f, 5f, 0f, 0f, 0f, 4000f);

    /// <summary>A street of houses: a medium tail and a slap back off the facades.</summary>
    public static readonly ReverbPreset Street = new("street", 0.55f, 0.45f, 0.22f, 18f, 190f, 0.25f, 0.22f, 2600f);

    /// <summary>Under a gas station's canopy: short and bright, metal close overhead, an open lot beyond.</summary>
    public static readonly ReverbPreset Canopy = new("canopy", 0.38f, 0.2f, 0.28f, 6f, 120f, 0.18f, 0.16f, 4200f);

    /// <summary>A warehouse yard: hard walls all round, a long tail and a strong late echo.</summary>
    public static readonly ReverbPreset Yard = new("yard", 0.78f, 0.3f, 0.3f, 24f, 290f, 0.38f, 0.3f, 3200f);

    /// <summary>A cemetery: open ground and trees, a soft far tail, little echo.</summary>
    public static readonly ReverbPreset Cemetery = new("cemetery", 0.7f, 0.7f, 0.18f, 30f, 420f, 0.12f, 0.1f, 1500f);

    /// <summary>Downtown between tall buildings: a long canyon tail and repeated echoes.</summary>
    public static readonly ReverbPreset Downtown = new("downtown", 0.82f, 0.4f, 0.27f, 28f, 340f, 0.42f, 0.28f, 2400f);

    /// <summary>The presets by name, for content files.</summary>
    public static IReadOnlyList<ReverbPreset> All { get; } = [Dry, Street, Canopy, Yard, Cemetery, Downtown];

    public static ReverbPreset? Named(string? name)
    {
        foreach (var p in All)
            if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase)) return p;
        return null;
    }
}
