/*
 * Drives particle systems through a headless host and checks their counts and play states after a
 * known number of steps. The Burst helper builds a one-shot system, each test adjusts its settings
 * before the first step, and host.Step then advances game time by 0.02 s per frame. Expected
 * counts follow from step arithmetic, so changing the frame time, a lifetime or a duration means
 * recalculating them. xUnit creates a new instance of the class for each test, so each test has
 * its own host, disposed afterwards.
 */
using System.Numerics;

namespace LastWaypoint.Engine.Tests.Rendering;

/// <summary>Particles run headless: the render system steps them after LateUpdate on game time.</summary>
public sealed class ParticleSystemTests : IDisposable
{
    // 50 frames per second: 0.02 s steps are exact in binary-friendly sums over a second.
    private readonly HeadlessHost host = new(new HostOptions { FrameTime = 0.02f });

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Continuous emission is off, so the burst at time zero is the only source and counts are
    /// exact. The settings are assigned after AddComponent, so the tests depend on them being read
    /// later than that, at the first step or an explicit Play.
    /// </summary>
    private static ParticleSystem Burst(string name, int count, float lifetime, Transform? parent = null, bool playOnAwake = true)
    {
        var go = new GameObject(name, parent);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = playOnAwake;
        ps.Main.Loop = false;
        ps.Main.Duration = 0.1f;
        ps.Main.StartLifetime = lifetime;
        ps.Emission.RateOverTime = 0f;
        ps.Emission.Bursts = [new ParticleBurst(0f, count)];
        return ps;
    }

    [Fact]
    public void A_burst_lives_its_lifetime_then_the_system_is_done()
    {
        var ps = Burst("puff", 12, lifetime: 0.5f);
        host.Step();
        Assert.Equal(12, ps.ParticleCount);
        Assert.True(ps.IsPlaying);

        host.Step(24); // 0.48 s of ageing
        Assert.Equal(12, ps.ParticleCount);
        // The 25th step brings the age to 0.50 s, the full lifetime. The step that spawned the
        // particles does not count towards it. Emission ended at 0.1 s, so the last death also
        // ends playback.
        host.Step(1);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
        Assert.False(ps.IsPlaying);
    }

    /// <summary>
    /// Fifty steps are one second, so a rate of 10 gives 10 particles. The 100 s lifetime rules out
    /// deaths and the 10 s duration keeps the whole test within one cycle, which makes the count
    /// equal to the births.
    /// </summary>
    [Fact]
    public void Rate_emission_follows_game_time_and_freezes_with_it()
    {
        var go = new GameObject("rain");
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.StartLifetime = 100f;
        ps.Main.Duration = 10f;
        ps.Emission.RateOverTime = 10f;

        host.Step(50);
        Assert.Equal(10, ps.ParticleCount);

        // At scale zero the host still steps 50 frames, but game time stands still and nothing is
        // born.
        Time.TimeScale = 0f;
        host.Step(50);
        Assert.Equal(10, ps.ParticleCount);
        Time.TimeScale = 1f;
        host.Step(50);
        Assert.Equal(20, ps.ParticleCount);
    }

    [Fact]
    public void A_looping_system_fires_its_bursts_every_cycle_and_a_one_shot_stops_emitting()
    {
        var loop = Burst("loop", 3, lifetime: 10f);
        loop.Main.Loop = true;
        loop.Main.Duration = 0.5f;
        var once = Burst("once", 3, lifetime: 10f);
        once.Main.Duration = 0.5f;

        host.Step(50); // one second: bursts at 0 and 0.5 (and at 1.0 once the second cycle ends)
        // The burst due at 1.0 s falls on the edge of the last step, so both two and three bursts
        // of 3 are accepted.
        Assert.InRange(loop.ParticleCount, 6, 9);
        Assert.Equal(3, once.ParticleCount);
        Assert.True(loop.IsEmitting);
        Assert.False(once.IsEmitting);
        Assert.True(once.IsPlaying); // its particles still live
    }

    [Fact]
    public void Stop_emitting_lets_particles_finish_and_stop_with_clear_removes_them_with_children()
    {
        var root = Burst("root", 4, lifetime: 1f);
        root.Main.Loop = true;
        root.Emission.RateOverTime = 50f;
        var child = Burst("child", 5, lifetime: 1f, root.Transform);
        child.Main.Loop = true;
        host.Step(5);
        int rootCount = root.ParticleCount, childCount = child.ParticleCount;
        // The child also loops, with a 0.1 s cycle, so after five steps it may have fired once or
        // twice.
        Assert.True(rootCount > 4 && childCount >= 5);

        root.Stop(); // with children, stop emitting
        Assert.False(root.IsEmitting);
        Assert.False(child.IsEmitting);
        Assert.True(root.IsAlive());
        // The oldest particles are now about 0.3 s old, well under their 1 s lifetime; the 50
        // steps further down outlast them all.
        host.Step(10);
        Assert.Equal(rootCount, root.ParticleCount); // none born, none died yet
        Assert.Equal(childCount, child.ParticleCount);
        host.Step(50);
        Assert.False(root.IsAlive());

        root.Play();
        host.Step(2);
        Assert.True(root.IsEmitting && child.IsEmitting);
        root.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        // Clearing takes effect at once, without a step in between.
        Assert.Equal(0, root.ParticleCount);
        Assert.Equal(0, child.ParticleCount);
        Assert.False(root.IsAlive());
    }

    [Fact]
    public void Without_children_only_the_system_itself_is_touched()
    {
        var root = Burst("root", 4, lifetime: 1f);
        var child = Burst("child", 5, lifetime: 1f, root.Transform);
        host.Step(10); // the bursts are out and emission is over

        root.Clear(withChildren: false);
        Assert.Equal(0, root.ParticleCount);
        Assert.Equal(5, child.ParticleCount);
        Assert.True(root.IsAlive()); // the child still shows something
        Assert.False(root.IsAlive(withChildren: false));

        root.Clear();
        Assert.Equal(0, child.ParticleCount);

        // Neither system starts by itself, so particles on the child could come only from Play
        // reaching it.
        var lone = Burst("lone", 2, lifetime: 1f, playOnAwake: false);
        var loneChild = Burst("lone child", 2, lifetime: 1f, lone.Transform, playOnAwake: false);
        lone.Play(withChildren: false);
        host.Step();
        Assert.Equal(2, lone.ParticleCount);
        Assert.Equal(0, loneChild.ParticleCount);
    }

    [Fact]
    public void Reactivating_the_object_restarts_the_effect_and_deactivating_clears_it()
    {
        var ps = Burst("coins", 6, lifetime: 5f);
        // The longer duration keeps the system emitting when it is deactivated at 0.2 s. Its burst
        // sits at time zero, so seeing 6 again requires playback to restart from the beginning.
        ps.Main.Duration = 2f;
        host.Step(10);
        Assert.Equal(6, ps.ParticleCount);

        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        host.Step(5);

        ps.GameObject.SetActive(true);
        Assert.True(ps.IsPlaying);
        host.Step();
        Assert.Equal(6, ps.ParticleCount);
        Assert.Equal(2f, ps.Main.Duration);
    }

    /// <summary>
    /// The copy is made while the template has 3 live particles, yet starts with none. Edits to the
    /// copy's duration and bursts must not show in the template, so the two may not share settings
    /// objects.
    /// </summary>
    [Fact]
    public void Copies_of_a_template_have_their_own_settings_and_particles()
    {
        var template = Burst("template", 3, lifetime: 5f);
        host.Step();
        var copy = EngineObject.Instantiate(template.GameObject).GetComponent<ParticleSystem>()!;
        Assert.Equal(0, copy.ParticleCount);

        copy.Main.Duration = 9f;
        copy.Emission.Bursts = [new ParticleBurst(0f, 7)];
        Assert.Equal(0.1f, template.Main.Duration);
        Assert.Equal(3, template.Emission.Bursts[0].MinCount);

        host.Step();
        Assert.Equal(7, copy.ParticleCount);
        Assert.Equal(3, template.ParticleCount);
    }

    [Fact]
    public void Gravity_and_world_space_keep_particles_behind_a_moving_emitter()
    {
        var ps = Burst("spark", 1, lifetime: 5f);
        // With no speed and no spawn radius, the particle starts at the origin and only gravity
        // moves it.
        ps.Main.StartSpeed = 0f;
        ps.Shape.Radius = 0f;
        ps.Main.GravityModifier = 1f;
        host.Step();
        ps.Transform.Position = new Vector3(10f, 0f, 0f);
        host.Step(50);
        var p = ps.WorldPosition(0);
        Assert.Equal(0f, p.X, 3);
        // Summing 50 steps of 0.02 s with g near 9.81 gives a fall of 4.81 or 5.00 depending on
        // whether position or velocity is updated first; the range admits both.
        Assert.InRange(p.Y, -5.2f, -4.6f); // about ½ g t² after one second
    }

    [Fact]
    public void The_pool_holds_at_most_max_particles()
    {
        var ps = Burst("big", 500, lifetime: 5f);
        // The cap is set before the first step, so one burst of 500 meets a limit of 64.
        ps.Main.MaxParticles = 64;
        host.Step();
        Assert.Equal(64, ps.ParticleCount);
    }
}
