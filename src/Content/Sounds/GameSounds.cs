using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// The fight's sounds besides the weapons: each kind's voice and steps, the boss's, the player's body, coins
/// and pickups. Read from the content files once per process (<see cref="SoundBank"/>), so a scene's
/// asynchronous preparation can load them on a worker thread.
/// </summary>
public sealed class GameSounds
{
    /// <summary>
    /// The voices the content has takes for, loaded with the fight: the shambler's first (every kind without
    /// takes of its own borrows it), then each folder of <c>sounds/zombies/</c>, then the boss's.
    /// </summary>
    public static string[] VoiceNames()
    {
        var names = new List<string> { "shambler" };
        foreach (var file in ContentFiles.Current.List("sounds/zombies", ""))
        {
            var parts = file.Split('/');
            if (parts.Length == 4 && parts[3].StartsWith("idle-1.", StringComparison.Ordinal) && !names.Contains(parts[2])) names.Add(parts[2]);
        }
        if (SoundBank.Exists("sounds/boss/roar-1")) names.Add("boss");
        return names.ToArray();
    }

    private readonly Dictionary<string, CreatureVoice> creatures = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, CreatureVoice> Creatures => creatures;
    public required AudioClip? Coin { get; init; }
    public required AudioClip? Pickup { get; init; }
    public required PlayerSounds Player { get; init; }

    private static GameSounds? made;
    private static readonly Lock Gate = new();

    /// <summary>The voice by its folder name ("brute"); loaded when first asked for, the shambler's for one without takes.</summary>
    public CreatureVoice VoiceOf(string voice)
    {
        string key = voice.ToLowerInvariant();
        lock (Gate)
        {
            if (Creatures.TryGetValue(key, out var v)) return v;
            var loaded = ContentFiles.IsValidName("sounds/zombies/" + key, out _) && SoundBank.Exists($"sounds/zombies/{key}/idle-1") ? CreatureVoice.Load(key) : Creatures["shambler"];
            creatures[key] = loaded;
            return loaded;
        }
    }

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
        // A first hit's confirmation (the interface's sounds) comes in the fight: read with the rest.
        InterfaceSounds.Preload();
        var sounds = new GameSounds
        {
            Coin = SoundBank.TryClip("sounds/ui/coin"),
            Pickup = SoundBank.TryClip("sounds/ui/pickup"),
            Player = PlayerSounds.Load(),
        };
        var voices = VoiceNames();
        for (int i = 0; i < voices.Length; i++)
        {
            sounds.creatures[voices[i]] = CreatureVoice.Load(voices[i]);
            progress?.Report((i + 1f) / (voices.Length + 1));
        }
        return sounds;
    }
}
