using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// A scene that is a fight (a level, endless mode): its creatures' and weapons' sounds prepared on the
/// loading worker with the fight's music, and the shell every fight stands in (player, weapons, HUD,
/// pause, results) built before the scene's own place and waves.
/// </summary>
public abstract class FightSceneDefinition : SceneDefinition
{
    public sealed override object? Prepare(IProgress<float> progress)
    {
        MusicLibrary.PrepareFight();
        return (GameSounds.Prepare(progress), WeaponSounds.Prepare());
    }

    public sealed override void Build(object? prepared)
    {
        // Built without its preparation (a test, a direct build): the sounds are made here.
        var (sounds, weaponSounds) = prepared is (GameSounds g, WeaponSounds w) ? (g, w) : (GameSounds.Prepare(null), WeaponSounds.Prepare());
        Build(sounds, FightShell.Build(weaponSounds));
    }

    /// <summary>The scene's own part: its place, its zombies (voiced by <paramref name="sounds"/>) and its waves.</summary>
    protected abstract void Build(GameSounds sounds, FightShell shell);
}
