/*
 * Loads the horde scene with seven zombies in a headless host and drives it by simulated time
 * through a kill, a revival and a second kill. The steps share one host and one zombie, so their
 * order matters: the health read before the first kill is both the lethal damage and the value
 * expected after the revival. A log sink added before the scene loads gathers errors and warnings
 * for the last assertions, and the finally block removes it even when one fails.
 */
using LastWaypoint.Content;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Sandbox.Tests;

/// <summary>The stress scene: a fixed number of the game's zombies, killed ones coming back.</summary>
public sealed class HordeSceneTests
{
    [Fact]
    public void The_horde_fields_every_kind_brings_the_dead_back_from_a_spawn_point_and_then_counts_the_fight()
    {
        using var host = new HeadlessHost();
        var capture = new CaptureLogSink();
        Log.AddSink(capture);
        try
        {
            Physics.UseLayers(Layers.Table);
            host.Scenes.Register(new HordeScene(zombies: 7));
            host.Scenes.LoadSceneNow(HordeScene.SceneName);
            host.Step(5);

            var zombies = LevelManager.activeZombies.ToArray();
            Assert.Equal(7, zombies.Length);
            // Distinct health values are counted as distinct kinds, so this holds only while no
            // two fighting kinds share a health value and seven zombies are enough to field them
            // all.
            Assert.Equal(GameContent.Current.FightingKinds.Length, zombies.Select(z => z.zombieHealth).Distinct().Count());
            Assert.All(zombies, z => Assert.True(z.GetComponent<NavMeshAgent>()!.IsOnNavMesh));
            host.StepSeconds(2.5f);
            Assert.True(FightFrames.Counting);

            var victim = zombies[0];
            float health = victim.zombieHealth;
            victim.TakeDamage(health);
            Assert.True(victim.isDead);
            Assert.Equal(6, LevelManager.activeZombies.Count);
            host.StepSeconds(4.5f);

            Assert.False(victim.isDead);
            Assert.Equal(health, victim.zombieHealth);
            Assert.Contains(victim, LevelManager.activeZombies);
            Assert.Equal(7, LevelManager.activeZombies.Count);
            Assert.True(victim.GetComponent<NavMeshAgent>()!.Enabled);
            Assert.All(victim.GetComponentsInChildren<Collider>(), c => Assert.True(c.Enabled));
            var director = EngineObject.FindObjectOfType<HordeDirector>()!;
            Assert.Contains(director.spawnPoints, p => System.Numerics.Vector3.Distance(p.Position, victim.Transform.Position) < 3f);

            // A revived zombie fights again: it can be killed a second time.
            victim.TakeDamage(health);
            Assert.True(victim.isDead);
            Assert.Empty(capture.Errors);
            Assert.Empty(capture.Warnings);
        }
        finally
        {
            Log.RemoveSink(capture);
        }
    }
}
