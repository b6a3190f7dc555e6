/*
 * Assembles the combat side of a fight scene in one static call and hands back references to the
 * built parts. The HUD and the effects are built first, because the weapons take the effects and
 * the manager, guns and controls are then pointed at the HUD's buttons and labels. Upgrades are
 * written straight into the built guns, projectile templates and pooled copies.
 */
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>Puts the weapons, their pools, the combat HUD and the controls into a fight scene and wires them together.</summary>
public sealed class FightWeapons
{
    public required PlayerWeapons Weapons { get; init; }
    public required CombatHud Hud { get; init; }
    public required WeaponEffects Effects { get; init; }
    public required DesktopControls Controls { get; init; }
    public required FightSettings Settings { get; init; }

    public static FightWeapons Build(Transform view, GameObject playerRoot, WeaponSounds sounds)
    {
        var hud = CombatHud.Build(sounds.Hitmarker);
        var effects = WeaponEffects.Build(sounds);
        var weapons = PlayerWeapons.Build(view, sounds, effects);
        ApplyUpgrades(weapons, effects);

        var manager = weapons.Manager;
        manager.FireButton = hud.Fire;
        manager.ReloadButton = hud.Reload;
        // Every gun writes to the same ammo label.
        for (int i = 0; i < weapons.Guns.Length; i++) weapons.Guns[i].bulletText = hud.Bullets;
        hud.Swap.OnClick.AddListener(manager.SwapWeapon);
        hud.Swing.OnClick.AddListener(weapons.Bat.OnSwingButtonClick);
        // The manager is set here, ahead of the component's first Update, which runs its load only
        // once and gives up if the manager is null.
        manager.GameObject.AddComponent<CarriedLoadout>().manager = manager;
        playerRoot.AddComponent<Resupply>().guns = weapons.Guns;
        var worldCamera = view.GameObject.GetComponent<Camera>();
        // A view without a Camera skips this step and leaves the settings' view null; the rest is
        // still wired.
        if (worldCamera != null) ViewModelCamera.Attach(worldCamera, manager.GameObject, weapons.Bat.GameObject);

        var controls = playerRoot.AddComponent<DesktopControls>();
        controls.fire = hud.Fire;
        controls.reload = hud.Reload;
        controls.bat = weapons.Bat;
        playerRoot.AddComponent<PadLook>().look = view.GameObject.GetComponent<FPSLookTouch>();
        var settings = playerRoot.AddComponent<FightSettings>();
        settings.view = worldCamera;
        settings.crosshair = hud.Crosshair;
        settings.combatCanvas = hud.Canvas;
        return new FightWeapons { Weapons = weapons, Hud = hud, Effects = effects, Controls = controls, Settings = settings };
    }

    /// <summary>The upgrades bought on the weapon screen: each gun's clip and reload, each projectile's damage, pooled copies too.</summary>
    private static void ApplyUpgrades(PlayerWeapons weapons, WeaponEffects effects)
    {
        // The array index doubles as the upgrade's index, so reordering the guns would give them
        // each other's upgrades.
        for (int i = 0; i < weapons.Guns.Length; i++) WeaponUpgrades.ApplyTo(weapons.Guns[i], i);
        for (int i = 0; i < effects.Projectiles.Length; i++)
        {
            var template = effects.Projectiles[i];
            var shot = template.GetComponent<UniversalBullet>();
            if (shot == null) continue;
            WeaponUpgrades.ApplyTo(shot, i, shot.damage);
            foreach (var cache in effects.Spawner.caches)
            {
                // Caches are matched to their projectile by the template object itself.
                if (cache.template != template) continue;
                foreach (var copy in cache.objects)
                {
                    var pooled = copy != null ? copy.GetComponent<UniversalBullet>() : null;
                    // Copies already in the pool hold their own damage, so each takes the
                    // template's value as it stands after the upgrade.
                    if (pooled != null) pooled.damage = shot.damage;
                }
            }
        }
    }
}
