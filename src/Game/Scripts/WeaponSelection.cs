/*
 * Drives a carousel of weapons by a single index, which the next and previous buttons move and
 * ShowCurrent turns into visible objects. Awake loads the saved progress before Start reads it to
 * set lock images, select buttons and the coin label. Ownership lives in Data.totalWeapons, where
 * 1 means owned; a purchase and a rewarded ad both set it, refresh that weapon's widgets and save.
 * Selecting stores the index in Data.SelectedWeapon and loads the next scene after a delay.
 */
using System.Globalization;
using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>
/// The weapon screen: one weapon on display at a time, its lock state, buying with coins, unlocking
/// with a rewarded ad, and leaving for the cutscene scene with the chosen weapon.
/// </summary>
public sealed class WeaponSelection : Component
{
    public const int WeaponCount = Data.WeaponCount;
    /// <summary>
    /// Balance from which Start shows the GunUnlocked object; a purchase checks PriceOf instead, so
    /// changing this alters no price.
    /// </summary>
    public const int GunUnlockedCoins = 500;
    public const float LoadingDelay = 3f;
    public const string NextScene = "CutScene";

    /// <summary>
    /// The five arrays are parallel: one index means the same weapon in each of them and in
    /// Data.totalWeapons.
    /// </summary>
    public GameObject?[] weaponsModels = new GameObject?[WeaponCount];
    public GameObject?[] weaponsData = new GameObject?[WeaponCount];
    public GameObject?[] weaponsLockedImage = new GameObject?[WeaponCount];
    public GameObject?[] weaponsWatchAdButton = new GameObject?[WeaponCount];
    public GameObject?[] weaponsSelectButton = new GameObject?[WeaponCount];
    public Button? nextButton;
    public Button? previousButton;
    public GameObject? loadingPanel;
    public Text? coinsText;
    public GameObject? GunUnlocked;

    /// <summary>
    /// Starts at 0 and is kept within 0 to WeaponCount - 1 only by disabling the button at each
    /// end; the handlers do no clamping.
    /// </summary>
    private int _currentWeapon;

    internal int CurrentWeapon => _currentWeapon;

    /// <summary>The weapon on display (what its upgrade buttons act on).</summary>
    public int ShownWeapon => _currentWeapon;

    /// <summary>Coins asked for each weapon (the content's weapons file sets them at start); 0 is not for sale.</summary>
    public static int[] Prices { get; set; } = [0, 1000, 1200, 2500, 3000];

    /// <summary>Coins asked for a weapon; 0 (the first, and anything out of range) is not for sale.</summary>
    public static int PriceOf(int weapon) => weapon > 0 && weapon < Prices.Length ? Prices[weapon] : 0;

    protected override void Awake()
    {
        if (previousButton != null) previousButton.Interactable = false;
        Data.LoadData();
    }

    protected override void Start()
    {
        // The first weapon is owned from the outset; this must precede the loop, which would
        // otherwise show it as locked.
        Data.totalWeapons[0] = 1;
        Data.SaveData();
        if (coinsText != null) coinsText.Value = Data.PlayerCoins.ToString(CultureInfo.InvariantCulture);
        for (int j = 0; j < WeaponCount; j++)
        {
            bool unlocked = Data.totalWeapons[j] == 1;
            SetActive(At(weaponsLockedImage, j), !unlocked);
            SetPressable(At(weaponsSelectButton, j), unlocked);
        }
        SetActive(GunUnlocked, Data.PlayerCoins >= GunUnlockedCoins && Data.totalWeapons[1] == 0);
    }

    public void NextButtonPressed()
    {
        _currentWeapon++;
        ShowCurrent();
        // Only the end just reached needs disabling, and any step forward leaves a weapon behind
        // it, so previous is enabled again.
        if (_currentWeapon == WeaponCount - 1 && nextButton != null) nextButton.Interactable = false;
        if (previousButton != null) previousButton.Interactable = true;
    }

    public void PreviousButtonPressed()
    {
        _currentWeapon--;
        ShowCurrent();
        if (_currentWeapon == 0 && previousButton != null) previousButton.Interactable = false;
        if (nextButton != null) nextButton.Interactable = true;
    }

    /// <summary>
    /// Changes visibility only; lock images and whether a select button responds are left to Start
    /// and the two unlock paths.
    /// </summary>
    private void ShowCurrent()
    {
        for (int i = 0; i < WeaponCount; i++)
        {
            if (i == _currentWeapon)
            {
                SetActive(At(weaponsSelectButton, i), true);
                SetActive(At(weaponsModels, i), true);
                SetActive(At(weaponsData, i), true);
                // An owned weapon gets no ad button, since there is nothing left to unlock.
                if (Data.totalWeapons[i] == 0) SetActive(At(weaponsWatchAdButton, i), true);
            }
            else
            {
                SetActive(At(weaponsWatchAdButton, i), false);
                SetActive(At(weaponsSelectButton, i), false);
                SetActive(At(weaponsModels, i), false);
                SetActive(At(weaponsData, i), false);
            }
        }
    }

    /// <summary>
    /// With the default prices, weapon 2 costs 1200: 1500 coins leave 300, while 1199 buy nothing.
    /// A price of 0 means not for sale, so it returns before any coins are taken.
    /// </summary>
    public void LockedWeaponButtonPressed(int _lockedNumber)
    {
        int price = PriceOf(_lockedNumber);
        if (price == 0) return;
        if (Data.PlayerCoins < price) return;
        int n = _lockedNumber;
        Data.PlayerCoins = Data.PlayerCoins - price;
        // The balance on screen follows the purchase (a label left at the old balance read as coins not spent).
        if (coinsText != null) coinsText.Value = Data.PlayerCoins.ToString(CultureInfo.InvariantCulture);
        SetActive(At(weaponsLockedImage, n), false);
        SetActive(At(weaponsWatchAdButton, n), false);
        SetPressable(At(weaponsSelectButton, n), true);
        Data.totalWeapons[n] = 1;
        if (n == 1) SetActive(GunUnlocked, false);
        Data.SaveData();
    }

    public void UnlockWeaponWithAd(int weaponIndex)
    {
        // Checked before the ad is shown because the callback indexes Data.totalWeapons directly.
        if (weaponIndex < 0 || weaponIndex >= WeaponCount)
        {
            Log.Warning("[WeaponSelection] No weapon " + weaponIndex.ToString(CultureInfo.InvariantCulture) + " to unlock");
            return;
        }
        if (ApplovinAdManager.Instance == null) return;
        ApplovinAdManager.Instance.ShowRewardedAd(() => UnlockAfterAd(weaponIndex));
    }

    private void UnlockAfterAd(int weaponIndex)
    {
        Data.totalWeapons[weaponIndex] = 1;
        // The screen may have been left while the ad ran; the unlock is still owed.
        if (this != null)
        {
            SetActive(At(weaponsLockedImage, weaponIndex), false);
            SetActive(At(weaponsWatchAdButton, weaponIndex), false);
            SetPressable(At(weaponsSelectButton, weaponIndex), true);
        }
        Log.Message("Weapon " + weaponIndex.ToString(CultureInfo.InvariantCulture) + " unlocked via rewarded ad!");
        // Outside the check on the screen, so the unlock is saved even when the widgets are gone.
        Data.SaveData();
    }

    /// <summary>
    /// Does not test ownership itself; it relies on a locked weapon's select button being
    /// unpressable.
    /// </summary>
    public void SelectWeaponButtonPressed()
    {
        for (int i = 0; i < WeaponCount; i++) SetActive(At(weaponsModels, i), false);
        Data.SelectedWeapon = _currentWeapon;
        SetActive(loadingPanel, true);
        // The method is found by its name, and nameof keeps that string right if it is renamed.
        Invoke(nameof(LoadTheGameplayScene), LoadingDelay);
        if (ApplovinAdManager.Instance != null) ApplovinAdManager.Instance.ToggleBannerVisibility();
    }

    private void LoadTheGameplayScene() => Runtime.Current.Scenes.LoadScene(NextScene);

    public void BackButtonPressed()
    {
        for (int i = 0; i < WeaponCount; i++) SetActive(At(weaponsModels, i), false);
        SetActive(loadingPanel, true);
        if (ApplovinAdManager.Instance != null) ApplovinAdManager.Instance.ShowInterstitial();
    }

    public void SettingButtonPressed()
    {
    }

    /// <summary>
    /// Gives null for a missing entry or a short array, which both setters below ignore, so a scene
    /// may leave slots unfilled.
    /// </summary>
    private static GameObject? At(GameObject?[] array, int i) => i >= 0 && i < array.Length ? array[i] : null;

    private static void SetActive(GameObject? go, bool active)
    {
        if (go != null) go.SetActive(active);
    }

    /// <summary>
    /// Unlike SetActive, this leaves the object visible and only decides whether its button
    /// responds.
    /// </summary>
    private static void SetPressable(GameObject? go, bool pressable)
    {
        if (go == null) return;
        var button = go.GetComponent<Button>();
        if (button != null) button.Interactable = pressable;
    }
}
