using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// The music and the places' air, from the content files (<c>music/…</c>, <c>ambience/…</c>), streamed as
/// they play: each place's calm, fight and boss layers, its ambience bed, the menu theme, the cue under the
/// cutscene and the two stings. A run that cannot be heard (headless, no sound file written) turns
/// <see cref="Enabled"/> off and opens none of them.
/// </summary>
public static class MusicLibrary
{
    public static bool Enabled { get; set; } = true;

    /// <summary>The layers of a place's theme, loops of the same tempo that play together.</summary>
    public sealed record PlaceMusic(AudioClip? Calm, AudioClip? Fight, AudioClip? Boss);

    /// <summary>The name of a place's folders in the content: "street", "gas-station", "yard", "cemetery", "downtown".</summary>
    public static string PlaceName(AmbienceKind kind) => kind switch
    {
        AmbienceKind.GasStation => "gas-station",
        AmbienceKind.Yard => "yard",
        AmbienceKind.Cemetery => "cemetery",
        AmbienceKind.Downtown => "downtown",
        _ => "street",
    };

    /// <summary>How the place answers a sound (its reverb and echo).</summary>
    public static ReverbPreset ReverbOf(AmbienceKind kind) => kind switch
    {
        AmbienceKind.GasStation => ReverbPreset.Canopy,
        AmbienceKind.Yard => ReverbPreset.Yard,
        AmbienceKind.Cemetery => ReverbPreset.Cemetery,
        AmbienceKind.Downtown => ReverbPreset.Downtown,
        _ => ReverbPreset.Street,
    };

    public static AudioClip? MenuTheme => Enabled ? SoundBank.Stream("music/menu") : null;

    public static AudioClip? CutsceneCue => Enabled ? SoundBank.Stream("music/cutscene") : null;

    public static AudioClip? WinSting => Enabled ? SoundBank.TryClip("music/win") : null;

    public static AudioClip? LoseSting => Enabled ? SoundBank.TryClip("music/lose") : null;

    public static AudioClip? Ambience(AmbienceKind kind) => Ambience(PlaceName(kind));

    /// <summary>A place's air as its level file names it (or after its ambience).</summary>
    public static AudioClip? Ambience(PlaceLook look) => Ambience(look.Air ?? PlaceName(look.Ambience));

    public static AudioClip? Ambience(string air) => Enabled ? SoundBank.Stream("ambience/" + air) : null;

    public static PlaceMusic? Theme(AmbienceKind kind) => Theme(PlaceName(kind));

    /// <summary>A place's layers as its level file names them (or after its ambience).</summary>
    public static PlaceMusic? Theme(PlaceLook look) => Theme(look.Music ?? PlaceName(look.Ambience));

    public static PlaceMusic? Theme(string folder)
    {
        if (!Enabled) return null;
        string dir = "music/" + folder;
        return new PlaceMusic(SoundBank.Stream(dir + "/calm"), SoundBank.Stream(dir + "/fight"), SoundBank.Stream(dir + "/boss"));
    }

    /// <summary>How a place answers a sound, as its level file names it (or after its ambience).</summary>
    public static ReverbPreset ReverbOf(PlaceLook look) => ReverbPreset.Named(look.Reverb) ?? ReverbOf(look.Ambience);

    /// <summary>Opens what a menu needs (thread-safe; nothing when disabled).</summary>
    public static void PrepareMenu()
    {
        if (!Enabled) return;
        _ = MenuTheme;
        foreach (var level in Levels.All) _ = Ambience(level.Look);
    }

    /// <summary>Opens what a fight needs: every place's layers and air (a scene may hold several places) and the stings.</summary>
    public static void PrepareFight()
    {
        if (!Enabled) return;
        foreach (var level in Levels.All)
        {
            _ = Ambience(level.Look);
            _ = Theme(level.Look);
        }
        _ = WinSting;
        _ = LoseSting;
    }
}
