using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>Pictures the fight HUD draws, read from the content folders once: the kill counter's skull and the damage mark.</summary>
public static class HudIcons
{
    private static Sprite? skull;
    private static Sprite? wedge;

    /// <summary>A white skull on transparent, tinted by its image.</summary>
    public static Sprite Skull => skull ??= new Sprite(ContentTextures.Get("textures/ui/skull.png"));

    /// <summary>A soft-edged red arc pointing up (top row first), wider than tall: the blow's direction mark.</summary>
    public static Sprite DamageWedge => wedge ??= new Sprite(ContentTextures.Get("textures/ui/damage-wedge.png"));
}
