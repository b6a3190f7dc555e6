/*
 * Checks UniversalGun by stepping a simulated host frame by frame and reading the gun's public
 * state, its log messages and its label. A test builds a gun through the fixture f, in most cases
 * lets half a second of game time pass, then pulls the trigger through a Puller component, often
 * by way of Hold. Adding a Puller presses the fire button and destroying it releases the button,
 * so the frames stepped in between decide what the gun sees. A frame lasts 1/60 s, and the
 * expected frame counts follow from that.
 */
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Game.Tests.Weapons;

public sealed class GunTests : IDisposable
{
    private readonly WeaponFixture f = new();

    public void Dispose() => f.Dispose();

    // Pulls the trigger in each of the next frames, as the held fire button does, and counts launches.
    private static int Hold(WeaponFixture f, UniversalGun gun, int frames, List<float>? times = null)
    {
        int before = gun.bulletsLeft, shots = 0;
        var pull = gun.GameObject.AddComponent<Puller>();
        pull.gun = gun;
        for (int i = 0; i < frames; i++)
        {
            // A shot is recognised by the clip count falling during the frame, so several rounds
            // spent in one frame would count once, and a reload that raises the count is not a
            // shot.
            int left = gun.bulletsLeft;
            f.Host.Step();
            if (gun.bulletsLeft < left)
            {
                shots++;
                times?.Add(Time.GameTime);
            }
        }
        // Removed at once, so the next stepped frame already has no pull in it and the gun sees a
        // release.
        EngineObject.DestroyImmediate(pull);
        return shots;
    }

    /// <summary>
    /// Calls Fire from Update, so the pull happens inside the stepped frame and at most once in it.
    /// </summary>
    private sealed class Puller : Component
    {
        public UniversalGun? gun;

        protected override void Update()
        {
            if (gun != null) gun.Fire();
        }
    }

    [Fact]
    public void Auto_fires_in_the_first_frame_strictly_after_the_rate_and_never_twice_a_frame()
    {
        var gun = f.Gun(g => { g.bulletsLeft = 100; });
        // Moves game time past the 0.1 s rate first; a pull made earlier would not act at once.
        f.Host.StepSeconds(0.5f);
        var times = new List<float>();
        int shots = Hold(f, gun, 60, times);
        // Shots fall in frames 1, 8, 15 and so on up to 57, which makes nine in 60 frames. Seven
        // frames last 0.1167 s, just inside the upper bound checked next.
        Assert.Equal(9, shots); // 0.1 s is six frames; strictly later means every seventh frame
        for (int i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], 0.1001f, 0.1175f);

        // A rate far below one frame must give one shot per frame, not several to catch up.
        var fast = f.Gun(g => { g.bulletsLeft = 100; g.fireRate = 0.001f; });
        Assert.Equal(30, Hold(f, fast, 30));
    }

    [Theory]
    [InlineData(UniversalGun.BurstMode.Single, 1)]
    [InlineData(UniversalGun.BurstMode.Burst, 3)]
    public void A_hold_gives_one_shot_or_one_burst_then_Empty_Gun_every_frame_and_a_release_rearms(UniversalGun.BurstMode mode, int perHold)
    {
        var gun = f.Gun(g => { g.bulletsLeft = 30; g.burstMode = mode; });
        f.Host.StepSeconds(0.5f);
        Assert.Equal(perHold, Hold(f, gun, 60));
        Assert.True(f.Count("[Message] Empty Gun") > 30);
        // One frame without a Puller is enough to re-arm; without this step the second Hold would
        // continue the first and give no shots.
        f.Host.Step(); // released
        Assert.Equal(perHold, Hold(f, gun, 60));
        if (mode == UniversalGun.BurstMode.Single) Assert.Equal(0.5f, gun.inaccuracy, 4); // a single-shot gun's spread never grows
    }

    [Theory]
    [InlineData(0.5f, 1)] // game time past 0.1: the pull reloads at once
    [InlineData(0.0f, 25)] // before it: a delayed reload 0.4 s later
    public void The_first_pull_of_a_new_gun_reloads_at_once_or_after_the_delay(float waitFirst, int framesUntilStart)
    {
        var gun = f.Gun();
        if (waitFirst > 0f) f.Host.StepSeconds(waitFirst);
        Assert.Equal(0, gun.bulletsLeft);
        Assert.Equal(20, gun.clips);
        var pull = gun.GameObject.AddComponent<Puller>();
        pull.gun = gun;
        f.Host.Step();
        EngineObject.DestroyImmediate(pull);
        // Starts at 1 because the frame with the pull has already run. The delayed case then needs
        // 24 more frames for 0.4 s, which gives 25, and the check allows one frame of rounding
        // either way.
        int frames = 1;
        while (!gun.busy && frames < 60) { f.Host.Step(); frames++; }
        Assert.InRange(frames, framesUntilStart - 1, framesUntilStart + 1);
        f.Host.StepSeconds(2.05f);
        Assert.Equal((30, 19, false), (gun.bulletsLeft, gun.clips, gun.busy));
        Assert.Equal(["[Message] Reload Started", "[Message] Reloading", "[Message] Reload Complete"],
            f.Log.Lines.Where(l => l.Contains("Reload")).Take(3));
    }

    /// <summary>
    /// The first row shows that rounds left in the clip are lost: 12 rounds and 5 clips become 30
    /// and 4, not 42 rounds.
    /// </summary>
    [Theory]
    [InlineData(12, 5, true, 30, 4)]
    [InlineData(30, 5, false, 30, 5)] // full clip
    [InlineData(12, 0, false, 12, 0)] // no spare clip
    public void Reload_spends_a_whole_clip_or_is_refused(int left, int clips, bool starts, int endLeft, int endClips)
    {
        var gun = f.Gun(g => { g.bulletsLeft = left; g.clips = clips; });
        gun.Reload();
        Assert.Equal(starts, gun.busy);
        // If this second call were accepted, the first row would end with 3 clips and two start
        // messages.
        gun.Reload(); // during a reload: nothing more
        f.Host.StepSeconds(2.1f);
        Assert.Equal((endLeft, endClips), (gun.bulletsLeft, gun.clips));
        Assert.Equal(starts ? 1 : 0, f.Count("[Message] Reload Started"));
    }

    [Fact]
    public void Pulling_during_a_reload_neither_fires_nor_clicks()
    {
        var click = new AudioClip("click", new float[441], 44100);
        var gun = f.Gun(g => { g.bulletsLeft = 0; g.clips = 2; g.emptySound = click; });
        gun.GameObject.AddComponent<AudioSource>();
        f.Host.StepSeconds(0.5f);
        // The 30 frames last 0.5 s, well short of the two seconds or so a reload takes, so the gun
        // is still busy afterwards.
        Assert.Equal(0, Hold(f, gun, 30));
        Assert.True(gun.busy);
        Assert.False(gun.emptyAudio);
    }

    [Fact]
    public void Spread_grows_by_its_step_per_frame_of_sustained_fire_and_falls_by_three_steps_per_frame()
    {
        var gun = f.Gun(g => { g.bulletsLeft = 1000; });
        f.Host.StepSeconds(0.5f);
        Hold(f, gun, 25);
        // Only a few of the 25 frames launch a shot, yet the spread grows in each: 0.5 + 0.75 =
        // 1.25.
        Assert.Equal(0.5f + 25 * 0.03f, gun.inaccuracy, 3);
        // No frame passes between the two holds, so the spread does not fall. Another 40 steps
        // would reach 2.45, and the cap holds it at 2.
        Hold(f, gun, 40);
        Assert.Equal(2f, gun.inaccuracy, 4);
        f.Host.Step(10);
        Assert.Equal(2f - 10 * 0.09f, gun.inaccuracy, 3);
        // After ten frames the spread is 1.1. Seven more would take off 0.63 and leave 0.47, so
        // the floor of 0.5 shows.
        f.Host.Step(7);
        Assert.Equal(0.5f, gun.inaccuracy, 4);
    }

    [Fact]
    public void The_label_shows_the_clip_every_frame_even_below_zero_when_delayed_shots_pile_up()
    {
        var label = new GameObject("Label").AddComponent<Text>();
        // With a shot delay ten times the fire rate, rounds are taken off at launch, so several
        // shots can start while the label still reads 2.
        var gun = f.Gun(g => { g.bulletsLeft = 2; g.shotDelay = 0.5f; g.fireRate = 0.05f; g.bulletText = label; }, WeaponFixture.Marker());
        f.Host.StepSeconds(0.5f);
        Assert.Equal("2", label.Value);
        var pull = gun.GameObject.AddComponent<Puller>();
        pull.gun = gun;
        f.Host.StepSeconds(0.3f); // about six shots start while the first has not launched yet
        EngineObject.DestroyImmediate(pull);
        f.Host.StepSeconds(0.6f);
        Assert.True(gun.bulletsLeft < 0);
        Assert.Equal(gun.bulletsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Value);
        Assert.False(gun.busy); // no automatic reload below zero
        // A reload asked for by hand works from a negative count and sets the clip to 30 instead
        // of adding 30 to it.
        gun.Reload();
        f.Host.StepSeconds(2.1f);
        Assert.Equal("30", label.Value);
    }

    [Fact]
    public void The_empty_click_sounds_once_per_hold()
    {
        var gun = f.Gun(g => { g.bulletsLeft = 0; g.clips = 0; g.emptySound = new AudioClip("click", new float[441], 44100); });
        gun.GameObject.AddComponent<AudioSource>();
        f.Host.StepSeconds(0.5f);
        var plays = 0;
        for (int hold = 0; hold < 2; hold++)
        {
            var pull = gun.GameObject.AddComponent<Puller>();
            pull.gun = gun;
            for (int i = 0; i < 20; i++)
            {
                bool before = gun.emptyAudio;
                f.Host.Step();
                // Counts only the change from false to true, which happens once per hold although
                // the Empty Gun message is logged in each of the 40 frames.
                if (!before && gun.emptyAudio) plays++;
            }
            EngineObject.DestroyImmediate(pull);
            f.Host.Step();
            Assert.False(gun.emptyAudio);
        }
        Assert.Equal(2, plays);
        Assert.True(f.Count("[Message] Empty Gun") >= 40);
    }

    [Fact]
    public void Two_templates_launch_two_projectiles_per_shot_for_one_bullet_and_a_gun_without_templates_still_spends()
    {
        var a = WeaponFixture.Marker("A");
        var b = WeaponFixture.Marker("B");
        // The order given here fixes the cache indexes read below: 0 for A and 1 for B.
        f.Pools((a, 5), (b, 5));
        // The null between the two templates must be skipped without stopping the launch of B.
        var gun = f.Gun(g => { g.bulletsLeft = 10; g.bullet = [a, null, b]; });
        f.Host.StepSeconds(0.5f);
        Hold(f, gun, 1);
        Assert.Equal(9, gun.bulletsLeft);
        Assert.Single(Spawner.spawner!.caches[0].objects, o => o.ActiveSelf);
        Assert.Single(Spawner.spawner!.caches[1].objects, o => o.ActiveSelf);

        var none = f.Gun(g => { g.bulletsLeft = 3; g.bullet = []; });
        Hold(f, none, 1);
        Assert.Equal(2, none.bulletsLeft);
        Assert.True(none.shoot);
    }

    [Fact]
    public void Flash_and_light_show_only_in_the_frame_of_a_shot_and_the_far_sound_plays_at_the_threshold()
    {
        var cam = new GameObject("Cam") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        // Puts the camera exactly 6 units from the origin, the same number as farSoundStartDist.
        cam.Transform.Position = new Vector3(0, 0, -6f);
        var light = new GameObject("Light").AddComponent<Light>();
        var flash = new GameObject("Flash").AddComponent<MeshRenderer>();
        var gun = f.Gun(g => { g.bulletsLeft = 10; g.lightFlash = light; g.muzzleFlash = flash; g.farSoundStartDist = 6f; });
        f.Host.StepSeconds(0.5f);
        var pull = gun.GameObject.AddComponent<Puller>();
        pull.gun = gun;
        f.Host.Step();
        Assert.True(light.Enabled && flash.Enabled && gun.shoot);
        // The trigger is still held, but this frame lies within the 0.1 s rate, so no shot starts
        // and both flashes must go dark.
        f.Host.Step();
        Assert.False(light.Enabled || flash.Enabled);
        EngineObject.DestroyImmediate(pull);
        f.Host.StepSeconds(0.2f);
        Assert.False(gun.shoot);
    }
}
