/*
 * Holds the fixed list of adverts that the ad options use unless given another, each pairing its
 * wording with an accent colour and an art kind that the layout code turns into shapes.
 */
using LastWaypoint.Engine;

namespace LastWaypoint.Platform.Ads;

/// <summary>The house network's creatives: the game advertising its own arsenal and levels.</summary>
public static class HouseCreatives
{
    /// <summary>
    /// Built once, when the class is first used, then shared. Keep at least one entry: a view
    /// without a creative falls back to index 0, the pump shotgun.
    /// </summary>
    public static IReadOnlyList<HouseCreative> Default { get; } =
    [
        new("arsenal-pump", "PUMP IT UP", "The pump shotgun clears a doorway in one shell.", "Unlock it in the armoury", Color.FromHex(0xE8A33D), HouseArt.Shotgun),
        new("level-5", "THE LAST WAYPOINT", "Five levels, one road out of town. How far can you walk?", "Play level 5", Color.FromHex(0xC8442E), HouseArt.Road),
        new("arsenal-rifle", "ONE SHOT, ONE HEAD", "The marksman rifle drops a brute before it reaches you.", "Unlock the rifle", Color.FromHex(0x5FB3D9), HouseArt.Rifle),
        new("coins", "WATCH, EARN, ARM UP", "Every rewarded video pays coins toward your next gun.", "Earn 50 coins", Color.FromHex(0xF2C230), HouseArt.Coins),
        new("arsenal-sidearm", "NEVER RUN DRY", "Your trusty sidearm is always loaded. Pair it with a heavy hitter.", "Pick your loadout", Color.FromHex(0x8BC34A), HouseArt.Pistol),
        new("level-3", "NIGHT SHIFT", "The streets past the gas station are crawling. Bring a bat.", "Continue the road", Color.FromHex(0x9C6ADE), HouseArt.Road),
    ];
}
