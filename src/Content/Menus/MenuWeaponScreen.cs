/*
 * Assembles the weapon screen's object tree once and wires it to a WeaponSelection, whose parallel
 * arrays hold each weapon's objects under that weapon's index. Build sizes the arrays, then
 * AddWeapon fills one slot in each, and AddBrowsing adds the controls shared by all weapons. Some
 * objects are looked up again by name: the value labels by the upgrade panel's setup, and the two
 * refusal messages by the button listeners. The class keeps no state of its own; what must last
 * lives in the WeaponSelection's fields and in the listeners, which act after Build has returned.
 */
using System.Globalization;
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// The weapon screen: the turning model on the left, the weapon's numbers on the right with its lock
/// overlay, price and ad button, the select button, browsing, the two-slot panel's door and the
/// loading overlay shown when the screen is left. A locked weapon's numbers stay readable: the lock
/// sits in the header line and the price button below the numbers, where a refused purchase says
/// "Not enough coins" and shakes. SELECT also makes the shown weapon the first carried one.
/// </summary>
public static class MenuWeaponScreen
{
    /// <summary>
    /// The caller supplies the models, at least one per entry of MenuWeapons.All in the same order;
    /// a shorter array throws in AddWeapon. They are only stored by index here, not parented to the
    /// screen.
    /// </summary>
    public static WeaponSelection Build(Transform root, GameObject[] models, MenuScreens screens)
    {
        int count = MenuWeapons.All.Length;
        var screen = UiSkin.Group(root, "WeaponScreen");
        var header = UiSkin.Title(screen.Transform, "WEAPONS");
        header.FontSize = 44f;
        header.Alignment = TextAnchor.MiddleLeft;
        header.GetComponent<RectTransform>()!.Place(MenuLook.TopLeft, new Vector2(36, -22), new Vector2(300, 64));
        var coins = MenuLook.CoinBox(screen.Transform);

        // The arrays must have their full length before the loop below, since AddWeapon writes
        // into them by index.
        var ws = screen.GameObject.AddComponent<WeaponSelection>();
        ws.coinsText = coins;
        ws.weaponsModels = new GameObject?[count];
        ws.weaponsData = new GameObject?[count];
        ws.weaponsLockedImage = new GameObject?[count];
        ws.weaponsWatchAdButton = new GameObject?[count];
        ws.weaponsSelectButton = new GameObject?[count];

        for (int i = 0; i < count; i++) AddWeapon(screen.Transform, ws, models, i);

        AddBrowsing(screen, ws, screens);

        // Under the shown weapon's numbers, where a locked weapon has its ad button.
        var upgrades = WeaponUpgradePanel.Build(screen.Transform, new Vector2(300, -202), ws, coins);
        // The upgrade panel gets the very labels the info panels show, found by name, so it can
        // rewrite a weapon's damage and clip in place. This has to follow the AddWeapon loop,
        // which creates them.
        upgrades.damageValues = new Text?[count];
        upgrades.clipValues = new Text?[count];
        for (int i = 0; i < count; i++)
        {
            upgrades.damageValues[i] = ValueOf(ws.weaponsData[i], "DAMAGE");
            upgrades.clipValues[i] = ValueOf(ws.weaponsData[i], "CLIP");
        }

        // MenuScreens.LoadingShown reads this panel's active state to tell that the menu is being
        // left, so it has to start hidden.
        var loading = UiSkin.Backdrop(screen.Transform, 0.9f, "LoadingPanel");
        UiSkin.Title(loading.Transform, "LOADING...");
        loading.GameObject.SetActive(false);
        ws.loadingPanel = loading.GameObject;

        // Hidden until MenuScreens opens it for a chosen level or for endless mode.
        screen.GameObject.SetActive(false);
        return ws;
    }

    /// <summary>One weapon's numbers, lock, ad button and SELECT; only the first weapon's show at first.</summary>
    private static void AddWeapon(Transform screen, WeaponSelection ws, GameObject[] models, int i)
    {
        var info = MenuWeapons.All[i];
        ws.weaponsModels[i] = models[i];
        // The lock overlay is a child of the info panel, so it disappears with the panel when
        // another weapon is shown. It must be stored before the "No video right now" label below,
        // which is parented to it.
        var data = InfoPanel(screen, i, info);
        ws.weaponsData[i] = data;
        ws.weaponsLockedImage[i] = LockOverlay(data.Transform, i, ws);

        int weapon = i;
        var ad = MenuLook.Button(screen, "WATCH AD TO UNLOCK", MenuLook.Center, new Vector2(300, -206), new Vector2(440, 66), ButtonStyle.Secondary);
        ad.GameObject.Name = "WatchAd " + i;
        // With no video to show, the press is answered where the buy button's refusal shows.
        var noVideo = MenuLook.Label(ws.weaponsLockedImage[i]!.Transform, "No video right now", UiSkin.SmallSize, MenuLook.Center, new Vector2(148, -150), new Vector2(240, 40), TextAnchor.MiddleLeft);
        noVideo.MinFontScale = 0.7f;
        var refusal = RefusalFeedback.On(ad, noVideo, "NoVideo");
        // The return only skips the refusal: the listener added next still calls
        // UnlockWeaponWithAd, whether or not a video is ready. The coins message occupies the same
        // spot as this one, so it is hidden first; a weapon without a price has no such message,
        // and the pattern then skips that step.
        ad.OnClick.AddListener(() =>
        {
            if (ApplovinAdManager.Instance != null && ApplovinAdManager.Instance.IsRewardedAdReady) return;
            if (ws.weaponsLockedImage[weapon]!.Transform.Find("NotEnoughCoins") is { } other) other.GameObject.SetActive(false);
            refusal.Play();
        });
        ad.OnClick.AddListener(() => ws.UnlockWeaponWithAd(weapon));
        ad.GameObject.SetActive(false);
        ws.weaponsWatchAdButton[i] = ad.GameObject;

        var select = MenuLook.Button(screen, "SELECT", MenuLook.Center, new Vector2(300, -288), new Vector2(440, 76));
        select.GameObject.Name = "Select " + i;
        select.OnClick.AddListener(ws.SelectWeaponButtonPressed);
        select.OnClick.AddListener(() => CarriedLoadout.ChooseFirst(weapon));
        ws.weaponsSelectButton[i] = select.GameObject;

        // At the start weapon 0 shows its numbers and SELECT, while the lock overlay and ad button
        // are hidden for every weapon.
        data.SetActive(i == 0);
        select.GameObject.SetActive(i == 0);
    }

    /// <summary>Browsing (previous, next), BACK, LOADOUT, the focus's start and the coins notice.</summary>
    private static void AddBrowsing(RectTransform screen, WeaponSelection ws, MenuScreens screens)
    {
        var previous = MenuLook.Button(screen.Transform, "<", MenuLook.Center, new Vector2(-560, -20), new Vector2(76, 76), ButtonStyle.Secondary);
        previous.GameObject.Name = "Previous";
        previous.OnClick.AddListener(ws.PreviousButtonPressed);
        var next = MenuLook.Button(screen.Transform, ">", MenuLook.Center, new Vector2(-80, -20), new Vector2(76, 76), ButtonStyle.Secondary);
        next.GameObject.Name = "Next";
        next.OnClick.AddListener(ws.NextButtonPressed);
        ws.previousButton = previous;
        ws.nextButton = next;

        var back = MenuLook.Button(screen.Transform, "BACK", MenuLook.BottomLeft, new Vector2(140, 120), new Vector2(220, 68), ButtonStyle.Secondary);
        back.OnClick.AddListener(screens.BackFromWeapons);
        var loadout = MenuLook.Button(screen.Transform, "LOADOUT", MenuLook.BottomLeft, new Vector2(380, 120), new Vector2(220, 68), ButtonStyle.Secondary);
        loadout.OnClick.AddListener(screens.OpenLoadout);
        screens.loadoutButton = loadout;
        // The focus starts on the shown weapon's SELECT, or what unlocks it.
        var navigation = MenuLook.Navigation(screen.GameObject, null, screens.BackFromWeapons);
        // Handed over as a function so that the buttons are examined when the focus is needed; at
        // this point the screen is still being built.
        navigation.DefaultFrom = () => ShownAction(ws);

        // The text is composed once, with the name of the weapon at index 1, and stays hidden
        // until it is switched on through ws.GunUnlocked.
        var notice = UiSkin.Panel(screen.Transform, "GunUnlocked").GetComponent<RectTransform>()!;
        notice.Place(MenuLook.Bottom, new Vector2(-330, 206), new Vector2(560, 60));
        var noticeText = UiSkin.Label(notice.Transform, Strings.Format("Enough coins for the {0} - buy it!", MenuWeapons.Shown(1)), UiSkin.SmallSize);
        noticeText.Color = UiSkin.Gold;
        noticeText.MinFontScale = 0.8f;
        noticeText.GetComponent<RectTransform>()!.Stretch(6f);
        notice.GameObject.SetActive(false);
        ws.GunUnlocked = notice.GameObject;
    }

    /// <summary>
    /// Builds one weapon's panel from texts MenuWeapons has already formatted. The title uses
    /// Shown, which is translated, where info.Name stays English. The counter turns the zero-based
    /// index into a position: index 0 of five weapons reads "WEAPON 1 / 5".
    /// </summary>
    private static GameObject InfoPanel(Transform parent, int weapon, MenuWeapons.Info info)
    {
        var panel = UiSkin.Panel(parent, "WeaponData " + weapon).GetComponent<RectTransform>()!;
        panel.Place(MenuLook.Center, new Vector2(300, 34), new Vector2(560, 380));
        var name = UiSkin.Title(panel.Transform, MenuWeapons.Shown(weapon));
        name.MinFontScale = 0.8f;
        name.Color = info.Accent;
        name.GetComponent<RectTransform>()!.Place(MenuLook.Top, new Vector2(0, -28), new Vector2(520, 64));
        var counter = MenuLook.Label(panel.Transform, Strings.Format("WEAPON {0} / {1}", weapon + 1, MenuWeapons.All.Length),
            UiSkin.SmallSize, MenuLook.Top, new Vector2(0, -96), new Vector2(520, 30));
        counter.GameObject.Name = "Counter";
        counter.Color = UiSkin.MutedText;
        Row(panel.Transform, 0, "DAMAGE", info.Damage);
        Row(panel.Transform, 1, "FIRE RATE", info.Rate);
        Row(panel.Transform, 2, "CLIP", info.Clip);
        Row(panel.Transform, 3, "MODE", info.Mode);
        return panel.GameObject;
    }

    private static void Row(Transform panel, int row, string key, string value)
    {
        // Rows are 44 high and 44 apart, so they touch without overlapping: rows 0 to 3 sit at 38,
        // -6, -50 and -94.
        float y = 38 - row * 44;
        var k = MenuLook.Label(panel, key, UiSkin.BodySize, MenuLook.Center, new Vector2(-110, y), new Vector2(260, 44), TextAnchor.MiddleLeft);
        k.Color = UiSkin.MutedText;
        var v = MenuLook.Label(panel, value, UiSkin.BodySize, MenuLook.Center, new Vector2(130, y), new Vector2(220, 44), TextAnchor.MiddleRight);
        v.Bold = true;
        // Named after the untranslated key, so ValueOf finds it in any language. Changing "DAMAGE"
        // or "CLIP" here means changing it in Build too, or the lookup gives null.
        v.GameObject.Name = "Value " + key;
    }

    /// <summary>
    /// Gives null when the panel, the named child or its Text is missing; the upgrade panel's
    /// arrays accept null entries.
    /// </summary>
    private static Text? ValueOf(GameObject? data, string key)
    {
        var t = data != null ? data.Transform.Find("Value " + key) : null;
        return t != null ? t.GameObject.GetComponent<Text>() : null;
    }

    /// <summary>
    /// Returns the overlay hidden. The buy button and its refusal message exist only for a price
    /// above zero.
    /// </summary>
    private static GameObject LockOverlay(Transform data, int weapon, WeaponSelection ws)
    {
        var overlay = UiSkin.Group(data, "Locked " + weapon);
        // The numbers stay readable under a light shade: a player weighs a weapon before buying it.
        var shade = UiSkin.Group(overlay.Transform, "Shade");
        // Spans the four rows with 4 units to spare at either end: they reach from 60 down to
        // -116, the shade from 64 down to -120.
        shade.Place(MenuLook.Center, new Vector2(0, -28), new Vector2(540, 184));
        var shadeImage = shade.GameObject.AddComponent<Image>();
        shadeImage.Color = new Color(0.02f, 0.02f, 0.04f, 0.4f);
        shadeImage.RaycastTarget = false;

        // The header line (over the "weapon n / 5" counter, clear of the name and the numbers).
        var band = UiSkin.Panel(overlay.Transform, "LockBand");
        // Fully opaque, so the counter text beneath does not show through the word LOCKED.
        band.Color = UiSkin.PanelColor.WithAlpha(1f);
        band.OutlineWidth = 0f;
        band.RaycastTarget = false;
        band.RectTransform.Place(MenuLook.Top, new Vector2(0, -94), new Vector2(300, 32));
        MenuLook.Lock(band.Transform, new Vector2(-76, 1), UiSkin.Danger, 0.55f);
        var label = MenuLook.Label(band.Transform, "LOCKED", 26f, MenuLook.Center, new Vector2(16, 0), new Vector2(160, 32));
        label.Bold = true;
        label.MinFontScale = 0.75f;
        label.Color = UiSkin.Danger;

        int price = WeaponSelection.PriceOf(weapon);
        if (price > 0)
        {
            var buy = MenuLook.Button(overlay.Transform, "", MenuLook.Center, new Vector2(-120, -150), new Vector2(260, 52), ButtonStyle.Gold);
            // The caption is set as a key plus a number instead of finished text; the two spaces
            // are part of the key.
            UiSkin.CaptionOf(buy)!.SetKey("BUY  {0}", price);
            buy.GameObject.Name = "Buy " + weapon;
            var refused = MenuLook.Label(overlay.Transform, "Not enough coins", UiSkin.SmallSize, MenuLook.Center, new Vector2(148, -150), new Vector2(240, 40), TextAnchor.MiddleLeft);
            refused.MinFontScale = 0.7f;
            var feedback = RefusalFeedback.On(buy, refused, "NotEnoughCoins");
            // Asked before the purchase runs, which lowers the balance.
            buy.OnClick.AddListener(() =>
            {
                // With a price of 500, a balance of 500 plays the purchase sound and 499 the
                // refusal. Were this to run after the purchase, a balance of 600 would already be
                // down to 100 and a successful buy would be refused aloud.
                if (Data.PlayerCoins >= price)
                {
                    InterfaceSounds.Play(InterfaceSounds.Purchase);
                    return;
                }
                // The no-video message shares this message's place, so only one of the two may
                // show.
                if (overlay.Transform.Find("NoVideo") is { } other) other.GameObject.SetActive(false);
                feedback.Play();
            });
            // Called on every press, also after a refusal has played.
            buy.OnClick.AddListener(() => ws.LockedWeaponButtonPressed(weapon));
        }
        overlay.GameObject.SetActive(false);
        return overlay.GameObject;
    }

    /// <summary>
    /// The first usable button wins, with SELECT tried before the ad button. Testing
    /// ActiveInHierarchy leaves out the weapons not on show, and gives null while the whole screen
    /// is hidden.
    /// </summary>
    private static Selectable? ShownAction(WeaponSelection ws)
    {
        foreach (var group in new[] { ws.weaponsSelectButton, ws.weaponsWatchAdButton })
            foreach (var go in group)
                if (go != null && go.ActiveInHierarchy && go.GetComponent<Button>() is { } b && b.Interactable) return b;
        return null;
    }
}
