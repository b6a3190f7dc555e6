using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>What one kind of creature sounds like: its takes for each moment, and its steps on each surface.</summary>
public sealed class CreatureVoice
{
    public required string Name { get; init; }
    public required AudioClipSet Idle { get; init; }
    public required AudioClipSet Alert { get; init; }
    public required AudioClipSet Attack { get; init; }
    public required AudioClipSet Hurt { get; init; }
    public required AudioClipSet Death { get; init; }

    /// <summary>Steps by <see cref="GroundSurface"/>.</summary>
    public required AudioClipSet[] Steps { get; init; }

    /// <summary>
    /// The sounds of <paramref name="name"/> under <c>sounds/zombies/NAME/</c> (the boss's under <c>sounds/boss/</c>):
    /// idle, alert, attack, hurt, death and step-SURFACE takes. A bigger creature's takes are spread lower.
    /// </summary>
    public static CreatureVoice Load(string name)
    {
        bool boss = name == "boss";
        string dir = boss ? "sounds/boss" : $"sounds/zombies/{name}";
        var steps = new AudioClipSet[GroundSurfaces.Count];
        for (int s = 0; s < steps.Length; s++)
            steps[s] = boss ? SoundBank.Set($"{dir}/step", 0.92f, 1.05f) : SoundBank.Set($"{dir}/step-{GroundSurfaces.Name((GroundSurface)s)}", 0.9f, 1.12f);
        return new CreatureVoice
        {
            Name = name,
            Idle = SoundBank.Set(boss ? $"{dir}/hurt" : $"{dir}/idle", 0.9f, 1.1f),
            Alert = SoundBank.Set(boss ? $"{dir}/roar" : $"{dir}/alert", 0.93f, 1.08f),
            Attack = SoundBank.Set($"{dir}/attack", 0.92f, 1.08f),
            Hurt = SoundBank.Set($"{dir}/hurt", 0.9f, 1.12f),
            Death = boss ? SoundBank.Set($"{dir}/death", 1f, 1f) : SoundBank.Set($"{dir}/death", 0.92f, 1.06f),
            Steps = steps,
        };
    }
}
