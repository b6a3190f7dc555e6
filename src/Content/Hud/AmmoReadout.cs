using System.Globalization;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// Beside the gun's own clip count: the reserve of the gun in hand (its spare clips' bullets) and a bar
/// that fills while it reloads. Reads the gun the fire button points at, so it follows every swap; texts
/// are made once per number.
/// </summary>
public sealed class AmmoReadout : Component
{
    public GunFireUI? fire;
    public Text? reserveText;
    public GameObject? reloadIndicator;
    public Image? reloadFill;

    private UniversalGun? shownGun;
    private int shownReserve = int.MinValue;
    private bool reloading;
    private float reloadStart;

    private static readonly string?[] reserveTexts = new string?[2000];

    /// <summary>How far the running reload is, 0..1; 0 when none runs.</summary>
    public float ReloadProgress { get; private set; }

    // Reserves only fall from what a gun starts with (a resupply fills them back): their texts, made now.
    protected override void Start()
    {
        foreach (var gun in FindObjectsOfType<UniversalGun>(includeInactive: true))
            for (int clips = 0; clips <= gun.clips; clips++) ReserveText(clips * gun.bulletsPerClip);
    }

    protected override void Update()
    {
        var gun = fire != null ? fire.gun : null;
        if (gun == null || !gun.IsActiveAndEnabled)
        {
            SetReloading(false);
            SetReserve(-1);
            return;
        }
        if (!ReferenceEquals(gun, shownGun))
        {
            shownGun = gun;
            reloading = false; // a swap abandons the other gun's reload
        }
        SetReserve(gun.clips * gun.bulletsPerClip);

        if (gun.busy && !reloading) reloadStart = Time.GameTime;
        SetReloading(gun.busy);
        ReloadProgress = reloading && gun.reloadTime > 0f ? Mathx.Clamp01((Time.GameTime - reloadStart) / gun.reloadTime) : 0f;
        if (reloadFill != null) reloadFill.FillAmount = ReloadProgress;
    }

    private void SetReloading(bool on)
    {
        reloading = on;
        if (!on) ReloadProgress = 0f;
        if (reloadIndicator != null && reloadIndicator.ActiveSelf != on) reloadIndicator.SetActive(on);
    }

    private void SetReserve(int bullets)
    {
        if (bullets == shownReserve || reserveText == null) return;
        shownReserve = bullets;
        reserveText.Value = bullets < 0 ? "" : ReserveText(bullets);
    }

    public static string ReserveText(int bullets) =>
        (uint)bullets < (uint)reserveTexts.Length
            ? reserveTexts[bullets] ??= "/ " + bullets.ToString(CultureInfo.InvariantCulture)
            : "/ " + bullets.ToString(CultureInfo.InvariantCulture);
}
