namespace LastWaypoint.Game;

/// <summary>
/// How endless mode's waves grow, as the content's rules file says: wave n brings n × <see cref="ZombiesPerWave"/>
/// zombies, let out one every <see cref="SpawnInterval"/> seconds while fewer than <see cref="MaxAlive"/> stand,
/// with <see cref="Breather"/> seconds between waves; fallen ones are cleared after <see cref="CorpseLife"/>.
/// </summary>
public sealed record EndlessRules
{
    public int ZombiesPerWave { get; init; } = 4;
    public float SpawnInterval { get; init; } = 0.6f;
    public int MaxAlive { get; init; } = 24;
    public float Breather { get; init; } = 4f;
    public float CorpseLife { get; init; } = 25f;

    /// <summary>The kinds sent: the first is the common one (what no other share takes), the others grow more common wave by wave.</summary>
    public EndlessKind[] Kinds { get; init; } = [new("Shambler", 0f, 1f), new("Runner", 0.03f, 0.3f), new("Brute", 0.025f, 0.2f)];
}

/// <summary>A kind endless mode sends: from wave 2 on, its share of each zombie grows by <see cref="SharePerWave"/> a wave, up to <see cref="MostShare"/>.</summary>
public sealed record EndlessKind(string Kind, float SharePerWave, float MostShare);
