/*
 * Builds a player rig, the fight HUD and its feedback in a bare HostScope, then causes blows,
 * kills and a boss directly and checks what is shown. Kills go through the static FightStats and
 * blows through player.Health, while messages are read from the scope's captured log lines. Each
 * test acts first and steps the scope before reading, since the readouts catch up as frames run.
 * Drawing order is checked by letting OrderPainter stand in for the screen and record the name of
 * each thing drawn.
 */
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
    private readonly FightHud hud;
    private readonly FightFeedback feedback;

    public FightFeedbackTests()
    {
        // The kill count is static, so it is cleared before the HUD is built; otherwise kills
        // counted by an earlier test would show in the counter.
        FightStats.Reset();
        player = PlayerRig.Build();
        // Agent and mover are off so that neither competes with the position and rotation the
        // tests rely on.
        player.Root.GetComponent<NavMeshAgent>()!.Enabled = false;
        player.Mover.Enabled = false;
        hud = FightHud.Build();
        feedback = FightFeedback.Build(hud, player);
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
        // The blow's origin is given in world space. With a turn of 90 the player faces along +X,
        // so a blow from +Z lands on the left, while without a turn the same blow is ahead.
        player.Health.TakeBlow(5, player.Root.Transform.Position + new Vector3(x, 0f, z));
        scope.Step();

        var mark = feedback.Marks.marks.Single(m => m.GameObject.ActiveSelf);
        var at = mark.RectTransform.AnchoredPosition;
        // Directions on screen, with up meaning ahead of the player.
        var expected = side switch
        {
            "ahead" => new Vector2(0, 1),
            "right" => new Vector2(1, 0),
            "behind" => new Vector2(0, -1),
            _ => new Vector2(-1, 0),
        };
        // Both vectors have length one, so a dot product above 0.95 allows about 18 degrees off
        // the expected side.
        Assert.True(Vector2.Dot(Vector2.Normalize(at), expected) > 0.95f, $"mark at {at}");
        // The head's rotation shows the shake: off its rest pose just after the blow, and exactly
        // back once the mark is gone.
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
        var template = new ZombieFactory(null).CreateTemplate(GameContent.Current.Boss!, point);
        // Preparing copies must stay silent: neither the message nor the bar may appear until a
        // copy is really put into play below.
        EngineObject.PrepareCopies(template);
        scope.Step(2);
        Assert.DoesNotContain("[Message] Boss appeared", scope.Capture.Lines);
        var panel = feedback.BossBar.panel!;
        Assert.False(panel.ActiveSelf);

        var boss = EngineObject.Instantiate(template, point.Position, point.Rotation);
        // The agent is taken off while the copy has not yet been switched on by the test, so the
        // boss enters play without one.
        EngineObject.DestroyImmediate(boss.GetComponent<NavMeshAgent>());
        boss.SetActive(true);
        scope.Step(2);
        Assert.Single(scope.Capture.Lines, l => l == "[Message] Boss appeared");
        Assert.True(panel.ActiveSelf);
        Assert.Equal(1f, feedback.BossBar.bar!.Value, 3);

        var enemy = boss.GetComponent<Enemy>()!;
        // Half the health in one hit must leave the bar at 0.5; the second hit, as large as
        // zombieHealth reads then, finishes the boss.
        enemy.TakeHeadDamage(enemy.zombieHealth / 2f);
        scope.Step();
        Assert.Equal(0.5f, feedback.BossBar.bar.Value, 3);
        enemy.TakeHeadDamage(enemy.zombieHealth);
        scope.Step();
        Assert.False(panel.ActiveSelf);
        Assert.Single(scope.Capture.Lines, l => l == "[Message] Boss defeated");
    }

    [Theory]
    [InlineData("WinPanel")]
    [InlineData("FailPanel")]
    public void A_result_panel_draws_over_the_kill_counter_the_last_blows_mark_and_the_boss_bar(string panelName)
    {
        var panel = panelName == "WinPanel" ? hud.WinPanel : hud.FailPanel;
        player.Health.TakeBlow(5, player.Root.Transform.Position + new Vector3(0f, 0f, 3f));
        // Seven kills put a "7" on the counter, which is the text looked for among the draws
        // below.
        for (int i = 0; i < 7; i++) FightStats.CountKill();
        feedback.BossBar.Enabled = false; // shown as if a boss were out, without one
        feedback.BossBar.panel!.SetActive(true);
        panel.SetActive(true);
        scope.Step();

        var painter = new OrderPainter();
        UiSystem.Of(Runtime.Current).DrawWith(painter);
        string title = panelName == "WinPanel" ? "LEVEL CLEARED" : "YOU DIED";
        int panelAt = painter.Draws.IndexOf(title);
        Assert.True(panelAt >= 0, title + " was not drawn");
        foreach (var under in new[] { "THE GIANT", "7", "skull", "damage mark" })
        {
            // Later draws cover earlier ones, so a smaller index means underneath. IndexOf gives
            // -1 for something not drawn, which would pass the order check, hence the assert
            // before it.
            int at = painter.Draws.IndexOf(under);
            Assert.True(at >= 0, under + " was not drawn");
            Assert.True(at < panelAt, $"{under} is drawn over the {panelName}");
        }
    }

    /// <summary>Names what is drawn, in order: texts by their value, the feedback's icons by their texture.</summary>
    private sealed class OrderPainter : IUiPainter
    {
        public readonly List<string> Draws = new();
        public void Begin(int screenWidth, int screenHeight) { }
        public void FillQuad(in UiQuad quad, Color color) => Draws.Add("quad");
        public void DrawTexturedQuad(in UiQuad quad, Texture2D texture, Vector2 uvMin, Vector2 uvMax, Color tint)
            => Draws.Add(texture == HudIcons.Skull.Texture ? "skull" : texture == HudIcons.DamageWedge.Texture ? "damage mark" : "texture");
        public void DrawText(string text, Vector2 topLeft, float pixelSize, float rotationDegrees, Color color, bool bold, TextFace face = TextFace.Body)
            => Draws.Add(text);
        public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float pixelSize, Color color)
            => Draws.Add(text.ToString());
        /// <summary>
        /// A fixed measure that needs no font: each character is half as wide as the size, so "7"
        /// at size 20 is 10 by 20.
        /// </summary>
        public Vector2 MeasureText(string text, float size, bool bold, TextFace face = TextFace.Body) => new(text.Length * size * 0.5f, size);
        public void End() { }
    }
}
