using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>The player's own body: steps on each surface, a heartbeat and breath when hurt badly, a grunt when hit.</summary>
public sealed class PlayerSounds
{
    public required AudioClipSet[] Steps { get; init; }
    public required AudioClip? Heartbeat { get; init; }
    public required AudioClipSet Breath { get; init; }
    public required AudioClipSet Hurt { get; init; }

    public static PlayerSounds Load()
    {
        var steps = new AudioClipSet[GroundSurfaces.Count];
        for (int s = 0; s < steps.Length; s++) steps[s] = SoundBank.Set($"sounds/player/step-{GroundSurfaces.Name((GroundSurface)s)}", 0.94f, 1.06f);
        return new PlayerSounds
        {
            Steps = steps,
            Heartbeat = SoundBank.TryClip("sounds/player/heartbeat"),
            Breath = SoundBank.Set("sounds/player/breath", 0.97f, 1.03f),
            Hurt = SoundBank.Set("sounds/player/hurt", 0.95f, 1.05f),
        };
    }
}
