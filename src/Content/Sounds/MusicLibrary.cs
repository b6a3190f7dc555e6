using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// The music and ambience clips, made once per run and shared by every scene (clips are plain data).
/// A scene asks for them in its preparation, so they are made on the loading thread. A run that cannot be
/// heard (headless) turns <see cref="Enabled"/> off and never makes them: it stays silent and cheap.
/// </summary>
public static class MusicLibrary
{
    public static bool Enabled { get; set; } = true;

    private static readonly Lazy<AudioClip> menu = new(MusicSynth.MenuTheme);
    private static readonly Lazy<AudioClip> fight = new(MusicSynth.FightLoop);
    private static readonly Lazy<AudioClip>[] airs = Make();

    private static Lazy<AudioClip>[] Make()
    {
        var kinds = Enum.GetValues<AmbienceKind>();
        var result = new Lazy<AudioClip>[kinds.Length];
        for (int i = 0; i < kinds.Length; i++)
        {
            var kind = kinds[i];
            result[i] = new Lazy<AudioClip>(() => MusicSynth.Ambience(kind));
        }
        return result;
    }

    public static AudioClip? MenuTheme => Enabled ? menu.Value : null;

    public static AudioClip? FightLoop => Enabled ? fight.Value : null;

    public static AudioClip? Ambience(AmbienceKind kind) => Enabled ? airs[(int)kind].Value : null;

    /// <summary>Makes what a menu needs (thread-safe; nothing when disabled).</summary>
    public static void PrepareMenu()
    {
        if (!Enabled) return;
        _ = menu.Value;
        foreach (var a in airs) _ = a.Value;
    }

    /// <summary>Makes what a fight needs: the fight loop and every place's air (any may be played).</summary>
    public static void PrepareFight()
    {
        if (!Enabled) return;
        _ = fight.Value;
        foreach (var a in airs) _ = a.Value;
    }
}
