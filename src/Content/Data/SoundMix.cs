namespace LastWaypoint.Content;

/// <summary>
/// How loud the music's voices and the interface's sounds play, each a share (0 to 1) of its bus, and how
/// quickly the music's layers follow the fight: <see cref="GameContent.MixFile"/>. What the file leaves out keeps these.
/// </summary>
public sealed record SoundMix
{
    public float Theme { get; init; } = 0.6f;
    public float Air { get; init; } = 0.55f;
    public float Calm { get; init; } = 0.55f;
    public float Fight { get; init; } = 0.6f;
    public float Boss { get; init; } = 0.65f;
    public float Sting { get; init; } = 0.9f;

    /// <summary>Zombies about at which the fight layer is at its fullest.</summary>
    public int FullFightAt { get; init; } = 6;

    /// <summary>Seconds the layers take to go most of the way to a new level.</summary>
    public float Ease { get; init; } = 1.5f;

    public float Press { get; init; } = 0.8f;
    public float Focus { get; init; } = 0.7f;
}
