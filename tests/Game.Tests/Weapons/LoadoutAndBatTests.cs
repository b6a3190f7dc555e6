/*
 * Checks WeaponManager, which shows one weapon at a time and swaps between two chosen slots, and
 * BatWeapon, which hurts zombies through a trigger box. Manager builds five weapons, each with a
 * gun on a child object, and hooks up the fire and reload buttons; BatScene builds a bat with one
 * zombie in reach. The chosen weapon and the slots live in static fields, so a test sets them
 * before it loads the slots, and Dispose restores them. After setup the tests step the host and
 * compare visibility, button targets, health and log lines.
 */
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Game.Tests.Weapons;

public sealed class LoadoutAndBatTests : IDisposable
{
    private readonly WeaponFixture f = new();

    public void Dispose()
    {
        // These static values outlive a test. Left as they are, they would choose weapons for the
        // next one; -1 marks a slot as not loaded.
        Data.SelectedWeapon = 0;
        GameData.selectedWeaponIndices[0] = GameData.selectedWeaponIndices[1] = -1;
        f.Dispose();
    }

    private WeaponManager Manager(int saved, out GunFireUI fire, out GunReloadUI reload)
    {
        // Must be set before the first stepped frame, when the manager reads it to decide which
        // weapon to show.
        Data.SelectedWeapon = saved;
        var ui = new GameObject("Buttons");
        fire = ui.AddComponent<GunFireUI>();
        reload = ui.AddComponent<GunReloadUI>();
        var parent = new GameObject("View");
        // The turned parent and the tilted holder make local and world rotation differ, so a swap
        // that mixed them up would not return to rest.
        parent.Transform.Rotation = Mathx.FromEuler(0f, 30f, 0f);
        var holder = new GameObject("Holder", parent.Transform);
        holder.Transform.LocalRotation = Mathx.FromEuler(5f, 0f, 0f);
        var m = holder.AddComponent<WeaponManager>();
        m.FireButton = fire;
        m.ReloadButton = reload;
        m.allWeapons = new WeaponManager.Weapon?[5];
        m.AllweaponGuns = new UniversalGun?[5];
        for (int n = 0; n < 5; n++)
        {
            var w = new GameObject("Weapon" + n, holder.Transform);
            // The gun sits one level below the object that is switched on and off, so tests ask
            // for ActiveInHierarchy to learn whether it is really shown.
            var gunObject = new GameObject("Aim", w.Transform);
            var gun = gunObject.AddComponent<UniversalGun>();
            gun.bulletsLeft = 30;
            // With no templates a shot launches nothing but still spends a round, so no projectile
            // pool is needed.
            gun.bullet = [];
            m.allWeapons[n] = new WeaponManager.Weapon { weaponObject = w };
            m.AllweaponGuns[n] = gun;
        }
        return m;
    }

    [Fact]
    public void The_saved_weapon_alone_is_shown_and_a_swap_without_two_slots_is_refused()
    {
        var m = Manager(2, out var fire, out var reload);
        f.Host.Step();
        Assert.Equal([false, false, true, false, false], m.allWeapons.Select(w => w!.weaponObject!.ActiveSelf));
        Assert.Same(m.AllweaponGuns[2], fire.gun);
        Assert.Same(m.AllweaponGuns[2], reload.gun);
        // Both slots still hold -1 here, so the key press reaches the swap and is turned down with
        // an error.
        f.Host.Script.TapKey(Key.Q);
        f.Host.Step();
        Assert.Equal(["[Message] Trying to swap weapons...", "[Error] Cannot swap weapons: Less than 2 loaded."], f.Log.Lines.TakeLast(2));
    }

    [Fact]
    public void Both_slots_holding_the_same_weapon_keep_it_shown_across_a_swap()
    {
        var m = Manager(0, out var fire, out _);
        f.Host.Step();
        // With one weapon in both slots, the swap hides and shows the same object. Hiding the old
        // one after showing the new one would leave nothing on screen.
        GameData.selectedWeaponIndices[0] = 0;
        GameData.selectedWeaponIndices[1] = 0;
        m.ReloadSelectedWeapons();
        Assert.True(m.allWeapons[0]!.weaponObject!.ActiveSelf);
        m.SwapWeapon();
        f.Host.StepSeconds(0.5f);
        Assert.True(m.allWeapons[0]!.weaponObject!.ActiveSelf);
        Assert.True(m.AllweaponGuns[0]!.GameObject.ActiveInHierarchy);
        Assert.Same(m.AllweaponGuns[0], fire.gun);
        Assert.DoesNotContain(f.Log.Warnings, e => e.Text.Contains("couldn't be started"));
    }

    /// <summary>
    /// The rows lie on either side of the valid indexes 0 to 4.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_saved_weapon_out_of_range_shows_none_and_the_swap_works_once_slots_are_loaded(int saved)
    {
        var m = Manager(saved, out var fire, out _);
        f.Host.Step();
        Assert.All(m.allWeapons, w => Assert.False(w!.weaponObject!.ActiveSelf));
        Assert.Null(fire.gun);
        GameData.selectedWeaponIndices[0] = 0;
        GameData.selectedWeaponIndices[1] = 3;
        m.ReloadSelectedWeapons();
        // The first number in each message is the slot and the name is the weapon, so slot 1
        // reports Weapon3. Loading the slots also shows slot 0 straight away.
        Assert.Equal(["[Message] [Reload] Weapon 0 loaded: Weapon0", "[Message] [Reload] Weapon 1 loaded: Weapon3", "[Message] Activating weapon 0"], f.Log.Lines.TakeLast(3));
        m.SwapWeapon();
        f.Host.StepSeconds(0.5f);
        Assert.Same(m.AllweaponGuns[3], fire.gun);
        Assert.True(m.AllweaponGuns[3]!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_swap_dips_changes_weapon_at_the_bottom_refuses_a_second_request_and_ends_exactly_at_rest()
    {
        var m = Manager(0, out var fire, out _);
        f.Host.Step();
        // Taken before the swap as the pose to return to. The final comparison is exact, so easing
        // back to somewhere near it is not enough.
        var rest = m.Transform.LocalRotation;
        GameData.selectedWeaponIndices[0] = 0;
        GameData.selectedWeaponIndices[1] = 3;
        m.ReloadSelectedWeapons();
        m.SwapWeapon();
        Assert.Contains("[Message] Swapping from weapon 0 to weapon 1", f.Log.Lines);
        f.Host.StepSeconds(0.1f);
        Assert.Same(m.AllweaponGuns[0], fire.gun); // still going down
        m.SwapWeapon();
        Assert.Equal("[Warning] Swap already in progress.", f.Log.Lines.Last());
        // The guns change between 0.1 s and 0.2 s, when the holder is dipped about 45 degrees from
        // rest.
        f.Host.StepSeconds(0.1f);
        Assert.Same(m.AllweaponGuns[3], fire.gun);
        Assert.InRange(Mathx.Angle(m.Transform.LocalRotation, rest), 40f, 50f);
        m.Transform.Parent!.Rotation = Mathx.FromEuler(0f, -70f, 0f); // the view turns meanwhile
        f.Host.StepSeconds(0.3f);
        Assert.False(m.isSwapping);
        Assert.Equal(rest, m.Transform.LocalRotation);
        // Accepted now that the first swap is over, and from slot 1 the choice goes back to slot
        // 0.
        m.SwapWeapon();
        Assert.Contains("[Message] Swapping from weapon 1 to weapon 0", f.Log.Lines);
    }

    [Fact]
    public void A_swap_during_a_reload_leaves_the_gun_usable_and_a_held_fire_button_fires_whichever_gun_it_holds()
    {
        var m = Manager(0, out var fire, out _);
        f.Host.StepSeconds(0.5f);
        GameData.selectedWeaponIndices[0] = 0;
        GameData.selectedWeaponIndices[1] = 3;
        m.ReloadSelectedWeapons();
        var first = m.AllweaponGuns[0]!;
        first.bulletsLeft = 5;
        // Started just before the swap hides this gun, so the reload is cut off and must not leave
        // busy set for when the gun returns.
        first.Reload();
        // The button stays down through the whole swap; the fall in the second gun's count shows
        // that the button follows its current gun instead of the one it was pressed on.
        fire.OnPointerDown(new PointerEventData());
        m.SwapWeapon();
        f.Host.StepSeconds(0.5f);
        var second = m.AllweaponGuns[3]!;
        Assert.True(second.bulletsLeft < 30); // kept firing with the gun the button holds now
        fire.OnPointerUp(new PointerEventData());
        m.SwapWeapon();
        f.Host.StepSeconds(0.5f);
        Assert.False(first.busy); // the cut-off reload was abandoned, not left blocking
        int before = first.bulletsLeft;
        fire.OnPointerDown(new PointerEventData());
        f.Host.Step(3);
        Assert.True(first.bulletsLeft < before);
    }

    [Fact]
    public void The_ammo_label_all_guns_share_shows_the_count_of_the_gun_on_show()
    {
        var m = Manager(0, out _, out _);
        var label = new GameObject("Bullets").AddComponent<Text>();
        // Every gun writes to the same label, so whichever gun is shown has to take it over.
        foreach (var gun in m.AllweaponGuns) gun!.bulletText = label;
        var pistol = m.AllweaponGuns[0]!;
        pistol.bulletsLeft = 12;
        m.AllweaponGuns[3]!.bulletsLeft = 32;
        GameData.selectedWeaponIndices[0] = 0;
        GameData.selectedWeaponIndices[1] = 3;
        m.ReloadSelectedWeapons();
        f.Host.Step();
        pistol.bulletsLeft = 11; // one shot
        f.Host.Step();
        Assert.Equal("11", label.Value);

        m.SwapWeapon();
        f.Host.StepSeconds(0.6f);
        Assert.Equal("32", label.Value);
        // A gun that wrote the label only when its own count changed would leave 32 standing here.
        m.SwapWeapon(); // the pistol's own count did not change meanwhile
        f.Host.StepSeconds(0.6f);
        Assert.Equal("11", label.Value);
    }

    [Fact]
    public void SelectWeapon_loads_the_first_two_valid_weapons_and_shows_the_first()
    {
        var m = Manager(0, out _, out _);
        f.Host.Step();
        // Index 9 lies outside the five weapons and takes no slot. Weapons 4 and 1 then fill both
        // slots in the order chosen, and the later request for 2 is ignored.
        m.SelectWeapon(9);
        m.SelectWeapon(4);
        m.SelectWeapon(1);
        m.SelectWeapon(2);
        Assert.Equal(2, m.selectedCount);
        Assert.Equal([4, 1], m.selectedIndices);
        Assert.True(m.allWeapons[4]!.weaponObject!.ActiveSelf);
        Assert.False(m.allWeapons[1]!.weaponObject!.ActiveSelf);
    }

    private (BatWeapon Bat, Enemy Zombie) BatScene(EnemyNames kind, bool withBody, bool wholeZombie = false)
    {
        var batObject = new GameObject("Bat");
        // Kept inactive while the box and animation are assigned, so the bat's start-up code finds
        // both when the object is switched on.
        batObject.SetActive(false);
        var box = batObject.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Below the head one collider enters; tall enough, the body and the head both do.
        box.Size = new Vector3(1.5f, wholeZombie ? 2.6f : 1f, 1.5f);
        // The low box spans heights 0.1 to 1.1 and the tall one 0 to 2.6. Both reach from 0.25 to
        // 1.75 forward, which takes in the zombie at 1.2.
        box.Center = new Vector3(0, wholeZombie ? 1.3f : 0.6f, 1f);
        var bat = batObject.AddComponent<BatWeapon>();
        bat.hitBox = box;
        bat.anim = batObject.AddComponent<LegacyAnimation>();
        batObject.SetActive(true);
        var z = WeaponFixture.Zombie(new Vector3(0, 0, 1.2f));
        z.EnemyNames = kind;
        // Kinematic, so the body neither falls nor gets pushed out of the box before the swing.
        if (withBody) z.gameObject().AddComponent<Rigidbody>().IsKinematic = true;
        new GameObject("Marker").AddComponent<HitmarkerManager>();
        f.Host.Step(2);
        return (bat, z);
    }

    [Theory]
    [InlineData(true, false, 65f, 1)]   // 25 fixed + 10 by message; the marker shows
    [InlineData(false, false, 75f, 0)]  // no rigid body: only the fixed 25
    [InlineData(true, true, 65f, 1)]    // body and head in the box: still one hit
    [InlineData(false, true, 75f, 0)]
    public void A_swing_hits_a_zombie_in_the_box_once(bool withBody, bool wholeZombie, float health, int markers)
    {
        var (bat, z) = BatScene(EnemyNames.Zombie, withBody, wholeZombie);
        Assert.Equal(100f, z.zombieHealth);
        bat.OnSwingButtonClick();
        // Five frames keep the zombie in the open box for several physics steps, so a bat that hit
        // once per step or per collider would take off more health.
        f.Host.Step(5);
        Assert.Equal(health, z.zombieHealth);
        Assert.Equal(markers, f.Count("[Message] Showing Hitmarker"));
        Assert.Equal(1, f.Count("[Message] Zombie hit with bat!"));
    }

    [Fact]
    public void The_window_closes_after_its_duration_and_the_next_swing_waits_for_the_cooldown_and_dogs_are_never_hurt()
    {
        // The dog has a rigid body, so both ways of dealing damage could reach it, and its health
        // must still stay at 100.
        var (bat, z) = BatScene(EnemyNames.Dog, withBody: true);
        bat.OnSwingButtonClick();
        Assert.True(bat.hitBox!.Enabled);
        f.Host.StepSeconds(0.32f);
        Assert.False(bat.hitBox.Enabled);
        // This click comes 0.32 s after the first, with the box closed but the cooldown still
        // running. By 0.62 s the bat is ready again.
        bat.OnSwingButtonClick();
        Assert.False(bat.canSwing);
        f.Host.StepSeconds(0.3f);
        Assert.True(bat.canSwing);
        Assert.Equal(100f, z.zombieHealth);
        Assert.Equal(0, f.Count("[Message] Zombie hit with bat!"));
    }

    [Fact]
    public void A_bat_hidden_mid_swing_is_ready_again_with_its_box_closed_when_shown()
    {
        var (bat, _) = BatScene(EnemyNames.Zombie, withBody: false);
        bat.OnSwingButtonClick();
        f.Host.Step();
        bat.GameObject.SetActive(false);
        f.Host.Step();
        bat.GameObject.SetActive(true);
        // Checked without stepping a frame, so the reset has to happen in the hiding or showing
        // itself; the timed end of the swing cannot be relied on once the bat is hidden.
        Assert.True(bat.canSwing);
        Assert.False(bat.hitBox!.Enabled);
    }
}

internal static class EnemyExtensions
{
    public static GameObject gameObject(this Enemy e) => e.GameObject;
}
