using LastWaypoint.Engine;
using LastWaypoint.Game;
using LastWaypoint.Testing;

namespace LastWaypoint.Content.Tests;

/// <summary>The guns in the player's hands: what each shot moves and what it throws out.</summary>
public sealed class ViewmodelTests : IDisposable
{
    private readonly HostScope scope = new();

    public void Dispose() => scope.Dispose();

    [Fact]
    public void The_pump_gun_racks_its_pump_on_every_shot_and_throws_shells_the_others_throw_brass_and_every_reload_lasts_its_time()
    {
        var effects = WeaponEffects.Build(WeaponSounds.Prepare());
        var weapons = PlayerWeapons.Build(new GameObject("View").Transform, WeaponSounds.Prepare(), effects);
        scope.Step();

        for (int i = 0; i < weapons.Guns.Length; i++)
        {
            var stats = GameContent.Current.Weapons[i];
            var model = weapons.Models[i].Transform.Find("Raise")!.GetChild(0);
            var fire = model.GameObject.GetComponent<LegacyAnimation>()!.GetClip("Fire")!;
            bool pump = model.Find("Pump") != null;
            Assert.Equal(stats.Pellets > 1, pump);
            Assert.Equal(pump, fire.Curves.Any(c => c.Path == "Pump"));
            Assert.Equal(pump, fire.Curves.Any(c => c.Path == "HandL"));
            // The rack is over before the next shot may come.
            Assert.True(fire.Length <= MathF.Max(stats.FireRate, 0.3f), $"{stats.Name}: fire clip {fire.Length} s, a shot every {stats.FireRate} s");
            Assert.Same(pump ? effects.Shell : effects.Hull, weapons.Guns[i].emptyHull);
            // The reload's motion lasts as long as the reload itself, and the supporting hand takes part in it.
            var reload = model.GameObject.GetComponent<LegacyAnimation>()!.GetClip("Reload")!;
            Assert.Equal(stats.ReloadTime, reload.Length, 3);
            Assert.Contains(reload.Curves, c => c.Path == "HandL");
        }
        Assert.Empty(scope.Capture.Errors);
    }
}
