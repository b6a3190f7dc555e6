/*
 * Supplies the seven built-in house ads that HouseAdOptions.Creatives starts with. Each entry
 * pairs its wording with an accent colour and a HouseArt value, from which HouseAdLayout builds a
 * fullscreen card, a banner or a medium rectangle.
 */
using LastWaypoint.Engine;

namespace LastWaypoint.Platform.Ads;

/// <summary>
/// The house network's creatives: the game advertising its own modes and places, each with a night
/// scene of its own painted in the game's look. Shown in turn.
/// </summary>
public static class HouseCreatives
{
    /// <summary>
    /// Built once, when the type is initialised, and handed out as the same list on each read.
    /// Order matters: HouseAdLayout.BuildView falls back to entry 0, the Endless ad, for a view
    /// without a creative, so the list must keep at least one entry.
    /// </summary>
    public static IReadOnlyList<HouseCreative> Default { get; } =
    [
        new("mode-endless", "ENDLESS", "One stand, wave after wave, no way out. How long do you hold?", "Play endless", Color.FromHex(0xF2C23A), HouseArt.Endless),
        new("place-maple-street", "MAPLE STREET", "The lamps still burn on the quiet street where it began. Walk it again.", "Play level 1", Color.FromHex(0xF0A040), HouseArt.MapleStreet),
        new("place-last-chance-gas", "LAST CHANCE GAS", "Fill up under the neon. Something is waiting behind the pumps.", "Play level 2", Color.FromHex(0x40E0F0), HouseArt.GasStation),
        new("mode-hard", "HARD MODE", "Tougher, faster, more of them, less ammunition. Scores half as much again.", "Pick Hard on the level cards", Color.FromHex(0xE04030), HouseArt.Hard),
        new("place-warehouse-yard", "WAREHOUSE YARD", "Floodlights, containers and nowhere to hide. Mind the yellow line.", "Play level 3", Color.FromHex(0xE8C020), HouseArt.Warehouse),
        new("place-old-cemetery", "OLD CEMETERY", "The mist rolls in between the stones. Not everyone here stays down.", "Play level 4", Color.FromHex(0x7AC8B8), HouseArt.Cemetery),
        new("place-downtown-barricade", "DOWNTOWN BARRICADE", "Flares on the barricade and a giant in the smoke. The last waypoint.", "Play level 5", Color.FromHex(0xFF5040), HouseArt.Downtown),
    ];
}
