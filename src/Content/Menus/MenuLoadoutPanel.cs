/*
 * Builds the loadout screen once, hidden, and returns the component whose PlaySelectedLevel the
 * play button runs. Each weapon button carries a WeaponSelectButton that knows its weapon and
 * slot, while a LoadoutView on the backdrop lights the chosen one. The buttons, choices and the
 * play and close buttons are also handed to MenuScreens, which must exist beforehand because its
 * CloseLoadout is wired in here.
 */
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>The two-slot panel: a row of weapon buttons per slot, the choice shown, and the play button.</summary>
public static class MenuLoadoutPanel
{
    public static WeaponSelectionPanel Build(Transform root, MenuScreens screens)
    {
        int count = MenuWeapons.All.Length;
        var backdrop = UiSkin.Backdrop(root, 0.9f, "LoadoutPanel");
        var panel = UiSkin.Panel(backdrop.Transform, "Panel").GetComponent<RectTransform>()!;
        panel.Place(MenuLook.Center, new Vector2(0, -20), new Vector2(1060, 450));
        MenuLook.Header(panel.Transform, "LOADOUT", -10f);
        var hint = MenuLook.Label(panel.Transform, Strings.Format("Pick a weapon for each slot. {0} swaps between them in the fight.", SwapKeys()), UiSkin.SmallSize, MenuLook.Top, new Vector2(0, -80), new Vector2(980, 34));
        hint.MinFontScale = 0.8f;
        hint.Color = UiSkin.MutedText;

        var view = backdrop.GameObject.AddComponent<LoadoutView>();
        // Both arrays use slot * count + w, the layout LoadoutView reads; changing it here alone
        // would light the wrong buttons.
        view.buttons = new Button?[2 * count];
        view.slotLabels = new Text?[2];
        var choices = new WeaponSelectButton?[2 * count];
        for (int slot = 0; slot < 2; slot++)
        {
            // Slot 0 sits at y 40 and slot 1 at -92, each with its caption 50 above.
            float y = 40 - slot * 132;
            var label = MenuLook.Label(panel.Transform, "", UiSkin.BodySize, MenuLook.Center, new Vector2(-20, y + 50), new Vector2(940, 36), TextAnchor.MiddleLeft);
            view.slotLabels[slot] = label;
            for (int w = 0; w < count; w++)
            {
                // Steps of 200 with a width of 184 leave gaps of 16.
                var button = MenuLook.Button(panel.Transform, MenuWeapons.Shown(w), MenuLook.Center, new Vector2(-400 + w * 200, y), new Vector2(184, 62), ButtonStyle.Secondary);
                UiSkin.CaptionOf(button)!.FontSize = 19f;
                UiSkin.CaptionOf(button)!.MinFontScale = 0.6f;
                button.GameObject.Name = "Slot " + slot + " Weapon " + w;
                var choice = button.GameObject.AddComponent<WeaponSelectButton>();
                choice.weaponIndex = w;
                choice.weaponSlot = slot;
                choices[slot * count + w] = choice;
                view.buttons[slot * count + w] = button;
            }
        }

        var playPanel = backdrop.GameObject.AddComponent<WeaponSelectionPanel>();
        var play = MenuLook.Button(panel.Transform, "PLAY", MenuLook.Bottom, new Vector2(140, 22), new Vector2(280, 72));
        // Added ahead of PlaySelectedLevel so that the panel's slots are kept before the level
        // starts; swapping the two lines would turn that order round.
        play.OnClick.AddListener(CarriedLoadout.KeepPanelSlots);
        play.OnClick.AddListener(playPanel.PlaySelectedLevel);
        GameContent.Current.Menus.Pulse.On(play.GameObject);
        var close = MenuLook.Button(panel.Transform, "CLOSE", MenuLook.Bottom, new Vector2(-180, 22), new Vector2(240, 72), ButtonStyle.Secondary);
        close.OnClick.AddListener(screens.CloseLoadout);
        MenuLook.Navigation(backdrop.GameObject, play, screens.CloseLoadout);

        // The same array the view holds, not a copy, so a replaced entry is seen by both.
        screens.slotButtons = view.buttons;
        screens.slotChoices = choices;
        screens.loadoutPlayButton = play;
        screens.loadoutCloseButton = close;
        backdrop.GameObject.SetActive(false);
        return playPanel;
    }

    private static string SwapKeys()
    {
        // An empty description means Swap has no binding to name here, so the hint falls back to
        // the pad's, prefixed with "Pad".
        string keys = InputActions.Bindings.Describe(InputAction.Swap);
        return keys.Length > 0 ? keys : Strings.Format("Pad {0}", InputActions.Bindings.Describe(InputAction.Swap, pad: true));
    }
}
