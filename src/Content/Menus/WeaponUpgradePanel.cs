using System.Globalization;
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// The weapon screen's upgrades of the weapon on display, under its numbers: damage, clip and reload,
/// each with its steps bought as pips, what the gun has now, and a gold button with the next step's
/// price ("DAMAGE  500", "MAX" once all are bought). A press the coins do not cover shakes and says so.
/// Shown for an unlocked weapon only (a locked one shows its ad button there); the weapon's numbers
/// above are kept to what its upgrades make of them.
/// </summary>
public sealed class WeaponUpgradePanel : Component
{
    public static readonly string[] Names = ["DAMAGE", "CLIP", "RELOAD"];

    // The buttons' captions, stat by stat: with the next step's price, and once every step is bought.
    private static readonly string[] PriceCaptions = ["DAMAGE  {0}", "CLIP  {0}", "RELOAD  {0}"];
    private static readonly string[] MaxCaptions = ["DAMAGE  MAX", "CLIP  MAX", "RELOAD  MAX"];

    public WeaponSelection? selection;
    public GameObject? row;
    public Button?[] buttons = new Button?[3];
    public Text?[] captions = new Text?[3];
    public Text?[] values = new Text?[3];
    /// <summary>Steps per stat, stat by stat: <see cref="Pips"/> of each.</summary>
    public Image?[] pips = [];
    public RefusalFeedback?[] refusals = new RefusalFeedback?[3];
    public Text? coinsText;
    /// <summary>The info panels' DAMAGE and CLIP values, weapon by weapon, kept to the upgraded numbers.</summary>
    public Text?[] damageValues = [];
    public Text?[] clipValues = [];

    private int shownWeapon = -1;
    private int shownState = -1;

    public static int Pips => EconomyRules.Current.UpgradeSteps;

    protected override void Start() => RefreshInfoPanels();

    protected override void Update()
    {
        if (selection == null) return;
        int weapon = selection.ShownWeapon;
        bool unlocked = weapon >= 0 && weapon < Data.WeaponCount && Data.totalWeapons[weapon] == 1;
        if (row != null && row.ActiveSelf != unlocked) row.SetActive(unlocked);
        bool refusing = false;
        foreach (var r in refusals)
            if (r != null && r.message != null && r.message.ActiveSelf) refusing = true;
        foreach (var v in values)
            if (v != null && v.GameObject.ActiveSelf == refusing) v.GameObject.SetActive(!refusing);
        foreach (var p in pips)
            if (p != null && p.GameObject.ActiveSelf == refusing) p.GameObject.SetActive(!refusing);
        // A cheap fingerprint of what the row shows: the weapon, its steps and whether each is affordable.
        int state = unlocked ? Fingerprint(weapon) : -2;
        if (weapon == shownWeapon && state == shownState) return;
        shownWeapon = weapon;
        shownState = state;
        if (unlocked) Refresh(weapon);
    }

    public void Buy(int stat)
    {
        if (selection == null) return;
        int weapon = selection.ShownWeapon;
        var which = (UpgradeStat)stat;
        if (WeaponUpgrades.TryBuy(which, weapon))
        {
            if (coinsText != null) coinsText.Value = Data.PlayerCoins.ToString(CultureInfo.InvariantCulture);
            RefreshInfoPanels();
            shownState = -1;
            return;
        }
        if (WeaponUpgrades.NextPrice(which, weapon) > 0 && refusals[stat] != null) refusals[stat]!.Play();
    }

    private static int Fingerprint(int weapon)
    {
        int f = weapon;
        for (int s = 0; s < 3; s++)
        {
            int price = WeaponUpgrades.NextPrice((UpgradeStat)s, weapon);
            f = f * 31 + WeaponUpgrades.StepsOf((UpgradeStat)s, weapon);
            f = f * 3 + (price == 0 ? 0 : Data.PlayerCoins >= price ? 1 : 2);
        }
        return f;
    }

    private void Refresh(int weapon)
    {
        var stats = GameContent.Current.Weapons[weapon];
        for (int s = 0; s < 3; s++)
        {
            var stat = (UpgradeStat)s;
            int steps = WeaponUpgrades.StepsOf(stat, weapon);
            int price = WeaponUpgrades.NextPrice(stat, weapon);
            if (captions[s] is { } caption)
            {
                if (price > 0) caption.SetKey(PriceCaptions[s], price);
                else caption.Key = MaxCaptions[s];
            }
            if (buttons[s] != null) buttons[s]!.Interactable = price > 0;
            if (values[s] != null) values[s]!.Value = s switch
            {
                0 => DamageText(stats.Damage, stats.Pellets, steps),
                1 => WeaponUpgrades.ClipOf(stats.Clip, steps).ToString(CultureInfo.InvariantCulture),
                _ => Strings.Format("{0:0.0#} s", WeaponUpgrades.ReloadOf(stats.ReloadTime, steps)),
            };
            for (int p = 0; p < Pips; p++)
            {
                var pip = s * Pips + p < pips.Length ? pips[s * Pips + p] : null;
                if (pip != null) pip.Color = p < steps ? UiSkin.Gold : UiSkin.TrackColor;
            }
        }
    }

    private void RefreshInfoPanels()
    {
        var weapons = GameContent.Current.Weapons;
        for (int w = 0; w < weapons.Length; w++)
        {
            if (w < damageValues.Length && damageValues[w] != null)
                damageValues[w]!.Value = DamageText(weapons[w].Damage, weapons[w].Pellets, WeaponUpgrades.StepsOf(UpgradeStat.Damage, w));
            if (w < clipValues.Length && clipValues[w] != null)
                clipValues[w]!.Value = WeaponUpgrades.ClipOf(weapons[w].Clip, WeaponUpgrades.StepsOf(UpgradeStat.Clip, w)).ToString(CultureInfo.InvariantCulture);
        }
    }

    private static string DamageText(float damage, int pellets, int steps)
    {
        string d = WeaponUpgrades.DamageOf(damage, steps).ToString("0.#", Strings.Culture);
        return pellets > 1 ? d + " x " + pellets.ToString(CultureInfo.InvariantCulture) : d;
    }

    /// <summary>The row of three upgrades centred at <paramref name="position"/> on the weapon screen.</summary>
    public static WeaponUpgradePanel Build(Transform screen, Vector2 position, WeaponSelection selection, Text? coins)
    {
        var row = UiSkin.Group(screen, "Upgrades");
        row.Place(MenuLook.Center, position, new Vector2(444, 86));
        // On the screen, not the row: it still runs while the row is hidden for a locked weapon.
        var watcher = screen.GameObject.AddComponent<WeaponUpgradePanel>();
        watcher.selection = selection;
        watcher.row = row.GameObject;
        watcher.coinsText = coins;
        watcher.pips = new Image?[3 * Pips];
        for (int s = 0; s < 3; s++)
        {
            float x = -148 + s * 148;
            // The value ends just left of the cell's middle, the steps start just right of it.
            var value = MenuLook.Label(row.Transform, "", 20f, MenuLook.Top, new Vector2(x - 32, -2), new Vector2(72, 26), TextAnchor.MiddleRight);
            value.GameObject.Name = Names[s] + " Value";
            value.Bold = true;
            value.MinFontScale = 0.7f;
            watcher.values[s] = value;
            for (int p = 0; p < Pips; p++)
            {
                var pip = UiSkin.Group(row.Transform, Names[s] + " Step " + (p + 1).ToString(CultureInfo.InvariantCulture));
                pip.Place(MenuLook.Top, new Vector2(x + 18 + p * 16, -9), new Vector2(12, 12));
                var image = pip.GameObject.AddComponent<Image>();
                image.Color = UiSkin.TrackColor;
                image.OutlineColor = UiSkin.PanelBorder;
                image.OutlineWidth = 1f;
                image.RaycastTarget = false;
                watcher.pips[s * Pips + p] = image;
            }
            var button = MenuLook.Button(row.Transform, "", MenuLook.Bottom, new Vector2(x, 0), new Vector2(140, 48), ButtonStyle.Gold);
            button.GameObject.Name = "Upgrade " + Names[s];
            var caption = UiSkin.CaptionOf(button);
            if (caption != null)
            {
                caption.FontSize = 17f;
                caption.MinFontScale = 0.6f;
            }
            watcher.captions[s] = caption;
            watcher.buttons[s] = button;
            // Over the line of values, which steps aside while it shows.
            var refused = MenuLook.Label(row.Transform, "Not enough coins", UiSkin.SmallSize, MenuLook.Top, new Vector2(0, 0), new Vector2(440, 28));
            watcher.refusals[s] = RefusalFeedback.On(button, refused, "NotEnoughCoins " + Names[s]);
            int stat = s;
            button.OnClick.AddListener(() => watcher.Buy(stat));
        }
        return watcher;
    }
}
