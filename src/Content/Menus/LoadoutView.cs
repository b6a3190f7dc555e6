/*
 * Polls the selected weapon of both slots each Update and repaints a slot's buttons and caption
 * only when its choice differs from the one last painted. Captions come from a table that is built
 * on first use and rebuilt when the Strings version has moved on.
 */
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>Shows which weapon each slot holds: the chosen button lit in the accent colour, and the slot's caption.</summary>
public sealed class LoadoutView : Component
{
    public Button?[] buttons = [];
    public Text?[] slotLabels = [];

    /// <summary>
    /// Starts at -2, which is no weapon's index, so the first Update paints both slots even when
    /// nothing is chosen.
    /// </summary>
    private readonly int[] shown = [-2, -2];
    private string[][]? captions;
    private int captionsVersion;

    protected override void Update()
    {
        var slots = GameData.selectedWeaponIndices;
        int count = MenuWeapons.All.Length;
        for (int slot = 0; slot < 2; slot++)
        {
            int chosen = slots[slot];
            if (chosen == shown[slot]) continue;
            shown[slot] = chosen;
            for (int w = 0; w < count; w++)
            {
                // Buttons lie slot after slot; a short array or a null entry is skipped.
                var button = slot * count + w < buttons.Length ? buttons[slot * count + w] : null;
                if (button == null) continue;
                var g = button.TargetGraphic;
                if (g != null) g.Color = w == chosen ? UiSkin.Accent : UiSkin.RaisedColor;
            }
            var label = slot < slotLabels.Length ? slotLabels[slot] : null;
            if (label != null) label.Value = Caption(slot, chosen);
        }
    }

    private string Caption(int slot, int weapon)
    {
        if (captions is null || captionsVersion != Strings.Version)
        {
            captions = BuildCaptions();
            captionsVersion = Strings.Version;
        }
        // Column 0 is the "empty" caption, so weapon 2 reads column 3, and an index outside the
        // weapon list falls back to column 0.
        return weapon >= 0 && weapon < MenuWeapons.All.Length ? captions[slot][weapon + 1] : captions[slot][0];
    }

    private static string[][] BuildCaptions()
    {
        var all = new string[2][];
        for (int slot = 0; slot < 2; slot++)
        {
            var row = new string[MenuWeapons.All.Length + 1];
            row[0] = Strings.Format("SLOT {0}:  {1}", slot + 1, Strings.Get("empty"));
            for (int w = 0; w < MenuWeapons.All.Length; w++) row[w + 1] = Strings.Format("SLOT {0}:  {1}", slot + 1, MenuWeapons.Shown(w));
            all[slot] = row;
        }
        return all;
    }
}
