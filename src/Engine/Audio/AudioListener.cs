namespace LastWaypoint.Engine;

/// <summary>The ears of the scene, on the main camera. 3D sources are heard from its position and orientation.</summary>
public sealed class AudioListener : Component
{
    protected override void OnEnable() => AudioSystem.Of(Runtime.Current).AddListener(this);

    protected override void OnDisable() => AudioSystem.Of(Runtime.Current).RemoveListener(this);
}
