using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>The effect textures the weapons and the sandboxes draw with, read from the content folders.</summary>
public static class EffectTextures
{
    public static Texture2D BulletHole() => ContentTextures.Get("textures/effects/bullet-hole.png");
}
