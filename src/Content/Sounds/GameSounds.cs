using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// The fight's synthesized sounds. Made from samples only (no device, no scene objects), so a scene's
/// asynchronous preparation can make them on a worker thread.
/// </summary>
public sealed class GameSounds
{
    public required AudioClip Scream { get; init; }
    public required AudioClip Death { get; init; }
    public required AudioClip Coin { get; init; }

    private static GameSounds? made;
    private static readonly object Gate = new();

    /// <summary>The sounds, synthesized once per process (see <see cref="WeaponSounds.Prepare"/>).</summary>
    public static GameSounds Prepare(IProgress<float>? progress)
    {
        lock (Gate)
        {
            made ??= Make(progress);
            progress?.Report(1f);
            return made;
        }
    }

    private static GameSounds Make(IProgress<float>? progress)
    {
        var scream = Synth.Moan(2.8f, 92f, 0.4f, 0.08f, seed: 11).Normalize(0.5f).ToClip("zombie-scream");
        progress?.Report(0.5f);
        var death = Synth.Thud(0.5f, 70f).Mix(Synth.NoiseBurst(0.35f, 900f, 0.12f, seed: 4), 0f, 0.5f).Normalize(0.8f).ToClip("zombie-death");
        var coin = Synth.Chime(1480f, 0.5f).Normalize(0.6f).ToClip("coin");
        progress?.Report(1f);
        return new GameSounds { Scream = scream, Death = death, Coin = coin };
    }
}
