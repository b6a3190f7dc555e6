using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;
using LastWaypoint.Testing;

namespace LastWaypoint.Content.Tests;

/// <summary>What the fight shows of hits: the kill counter, the damage marks and the shake, and the boss's bar and words.</summary>
public sealed class FightFeedbackTests : IDisposable
{
    private readonly HostScope scope = new();
    private readonly PlayerRig player;
    private readonly FightFeedback feedback;

    public FightFeedbackTests()
    {
        FightStats.Reset();
        player = PlayerRig.Build();
        player.Root.GetComponent<NavMeshAgent>()!.Enabled = false;
        player.Mover.Enabled = false;
        feedback = FightFeedback.Build(FightHud.Build(), player);
        scope.Step(2);
    }

    public void Dispose() => scope.Dispose();

    [Theory]
    [InlineData(0f, 0f, 3f, "ahead")]
    [InlineData(0f, 3f, 0f, "right")]
    [InlineData(0f, 0f, -3f, "behind")]
    [InlineData(90f, 0f, 3f, "left")] // the player has turned right: what was ahead is now on the left
    public void A_blow_marks_the_side_it_came_from_and_the_mark_fades(float turn, float x, float z, string side)
    {
        player.Root.Transform.Rotation = Mathx.FromEuler(new Vector3(0f, turn, 0f));
        player.Health.TakeBlow(5, player.Root.Transform.Position + new Vector3(x, 0f, z));
        scope.Step();

        var mark = feedback.Marks.marks.Single(m => m.GameObject.ActiveSelf);
        var at = mark.RectTransform.AnchoredPosition;
        var expected = side switch
        {
            "ahead" => new Vector2(0, 1),
            "right" => new Vector2(1, 0),
            "behind" => new Vector2(0, -1),
            _ => new Vector2(-1, 0),
        };
        Assert.True(Vector2.Dot(Vector2.Normalize(at), expected) > 0.95f, $"mark at {at}");
        Assert.NotEqual(Quaternion.Identity, player.Head.LocalRotation);

        scope.StepSeconds(1.3f);
        Assert.Equal(0, feedback.Marks.Showing);
        Assert.Equal(Quaternion.Identity, player.Head.LocalRotation);
    }

    [Fact]
    public void The_kill_counter_shows_the_fights_kills()
    {
        for (int i = 0; i < 3; i++) FightStats.CountKill();
        scope.Step();
        Assert.Equal("3", feedback.Kills.label!.Value);
    }

    [Fact]
    public void The_boss_is_announced_when_it_comes_into_play_not_when_its_copy_is_prepared_and_its_bar_follows_it()
    {
        var point = new GameObject("Lair").Transform;
        var template = new ZombieFactory(null).CreateTemplate(ZombieKind.Boss, point);
        EngineObject.PrepareCopies(template);
        scope.Step(2);
        Assert.DoesNotContain("[Message] Boss appeared", scope.Capture.Lines);
        var panel = feedback.BossBar.panel!;
        Assert.False(panel.ActiveSelf);

        var boss = EngineObject.Instantiate(template, point.Position, point.Rotation);
        EngineObject.DestroyImmediate(boss.GetComponent<NavMeshAgent>());
        boss.SetActive(true);
        scope.Step(2);
        Assert.Single(scope.Capture.Lines, l => l == "[Message] Boss appeared");
        Assert.True(panel.ActiveSelf);
        Assert.Equal(1f, feedback.BossBar.bar!.Value, 3);

        var enemy = boss.GetComponent<Enemy>()!;
        enemy.TakeHeadDamage(enemy.zombieHealth / 2f);
        scope.Step();
        Assert.Equal(0.5f, feedback.BossBar.bar.Value, 3);
        enemy.TakeHeadDamage(enemy.zombieHealth);
        scope.Step();
        Assert.False(panel.ActiveSelf);
        Assert.Single(scope.Capture.Lines, l => l == "[Message] Boss defeated");
    }
}
