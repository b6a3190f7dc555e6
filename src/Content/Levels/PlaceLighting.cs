using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>On a level's root: when the level is switched on, the scene takes that place's night (fog, ambient, moon), its air, its music, its ground and how it echoes.</summary>
public sealed class PlaceLighting : Component
{
    public PlaceLook? look;
    public Light? moon;
    public MusicPlayer? music;

    protected override void OnEnable()
    {
        if (look == null) return;
        if (moon != null) Lighting.Apply(look, moon);
        if (music != null) music.SetPlace(MusicLibrary.Ambience(look), MusicLibrary.Theme(look));
        AudioSystem.Of(Runtime.Current).Place = MusicLibrary.ReverbOf(look);
        GroundSurfaces.Current = GroundSurfaces.Of(look);
    }
}
