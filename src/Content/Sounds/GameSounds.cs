using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// The fight's sounds besides the weapons: each kind's voice and steps, the boss's, the player's body, coins
/// and pickups. Read from the content files once per process (<see cref="SoundBank"/>), so a scene's
/// asynchronous preparation can load them on a worker thread.
/// </summary>
public sealed class GameSounds
{
    public static readonly string[] KindNames = ["shambler", "brute", "runner", "crawler", "boss"];

    public required IReadOnlyDictionary<string, CreatureVoice> Creatures { get; init; }
    public required AudioClip? Coin { get; init; }
    public required AudioClip? Pickup { get; init; }
    public required PlayerSounds Player { get; init; }

    private static GameSounds? made;
    private static readonly Lock Gate = new();

    /// <summary>The voice of a kind by its name ("Shambler" or "shambler"); the shambler's for a kind without its own.</summary>
    public CreatureVoice VoiceOf(string kind) =>
        Creatures.TryGetValue(kind.ToLowerInvariant(), out var v) ? v : Creatures["shambler"];

    public static GameSounds Prepare(IProgress<float>? progress)
    {
        lock (Gate)
        {
            made ??= Load(progress);
            progress?.Report(1f);
            return made;
        }
    }

    private static GameSounds Load(IProgress<float>? progress)
    {
        var creatures = new Dictionary<string, CreatureVoice>(StringComparer.Ordinal);
        for (int i = 0; i < KindNames.Length; i++)
        {
            creatures[KindNames[i]] = CreatureVoice.Load(KindNames[i]);
            progress?.Report((i + 1f) / (KindNames.Length + 1));
        }
        return new GameSounds
        {
            Creatures = creatures,
            Coin = SoundBank.TryClip("sounds/ui/coin"),
            Pickup = SoundBank.TryClip("sounds/ui/pickup"),
            Player = PlayerSounds.Load(),
        };
    }
}
