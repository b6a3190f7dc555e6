/*
 * Holds the advice as a plain array of finished sentences and leaves the choice among them to its
 * reader.
 */
namespace LastWaypoint.Content;

/// <summary>One line of advice for the loading screen, a different one each time the game starts.</summary>
public static class LoadingTips
{
    /// <summary>
    /// Fixed text, the bat's keys included: nothing here is built from the bindings or the game's
    /// values, so a change to those has to be carried over by hand.
    /// </summary>
    public static readonly string[] All =
    [
        "A headshot kills at once. Aim a little high: their heads sway.",
        "Runners close in fast. Take them first, the slow ones can wait.",
        "Listen: you hear the dead moan before you see them in the fog.",
        "Reload between waves, not when they are at arm's length.",
        "Ammunition waits at every stand of the road.",
        "Too close to shoot? The bat (F or the right button) shoves them back.",
        "Brutes take a clip to the body. One shot to the head does the same.",
        "Coins buy better guns on the weapon screen.",
        "Short bursts: an automatic's spread grows the longer you hold it.",
        "Win a level to open endless mode. How many waves can you hold?",
    ];
}
