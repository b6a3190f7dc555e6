using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// What a fight shows of the hits it deals and takes, added to the fight HUD and the player: the kill
/// counter under the coins, the damage marks round the middle, the boss's health bar at the top, and
/// the shake of the view at every blow.
/// </summary>
public sealed class FightFeedback
{
    public required KillCounter Kills { get; init; }
    public required DamageMarks Marks { get; init; }
    public required BossHealthBar BossBar { get; init; }
    public required ViewShake Shake { get; init; }

    public static FightFeedback Build(FightHud hud, PlayerRig player)
    {
        var t = hud.Canvas.Transform;

        // Hung under the coin box and the wave readout, so they grow with the HUD size and stay clear of them.
        var coinBox = hud.Coins.Transform.Parent ?? t;
        var killBox = UiSkin.Panel(coinBox, "KillBox").GetComponent<RectTransform>()!;
        killBox.Place(new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, -8), new Vector2(190, 48));
        var skull = UiSkin.Icon(killBox.Transform, HudIcons.Skull, "Skull");
        skull.Color = new Color(0.9f, 0.88f, 0.82f);
        skull.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(34, 34));
        var count = UiSkin.Label(killBox.Transform, "0", 28f, TextAnchor.MiddleLeft, "Kills");
        HudNumbers.Display(count);
        count.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(62, 0), new Vector2(120, 40));
        var kills = killBox.GameObject.AddComponent<KillCounter>();
        kills.label = count;

        var tuning = GameContent.Current.Hud.DamageMarks;
        var centre = UiSkin.Group(t, "DamageMarks");
        centre.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        var images = new Image[4];
        for (int i = 0; i < images.Length; i++)
        {
            var mark = UiSkin.Icon(centre.Transform, HudIcons.DamageWedge, "Mark " + (i + 1));
            mark.PreserveAspect = false;
            mark.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, tuning.Size);
            images[i] = mark;
        }
        var marks = centre.GameObject.AddComponent<DamageMarks>();
        marks.health = player.Health;
        marks.view = player.Camera.Transform;
        marks.marks = images;
        marks.radius = tuning.Radius;
        marks.fadeSeconds = tuning.Seconds;

        var bossGroup = UiSkin.Group(hud.Score.Transform, "BossBar");
        bossGroup.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(620, 54));
        var bossPanel = UiSkin.Group(bossGroup.Transform, "Panel").Stretch();
        var name = UiSkin.Label(bossPanel.Transform, "THE GIANT", 22f, TextAnchor.UpperCenter, "Name");
        name.Bold = true;
        name.Color = new Color(1f, 0.62f, 0.3f);
        name.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(620, 26));
        var bar = UiSkin.HealthBar(bossPanel.Transform, "Health");
        bar.MinValue = 0f;
        bar.MaxValue = 1f;
        bar.Value = 1f;
        bar.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 2), new Vector2(600, 22));
        var bossBar = bossGroup.GameObject.AddComponent<BossHealthBar>();
        bossBar.panel = bossPanel.GameObject;
        bossBar.bar = bar;
        bossPanel.GameObject.SetActive(false);

        // The HUD draws in child order: the result panels go back on top, so a last blow's mark or the
        // kill counter never shows over "YOU DIED" or its buttons.
        hud.WinPanel.Transform.SetAsLastSibling();
        hud.FailPanel.Transform.SetAsLastSibling();

        var shake = player.Head.GameObject.AddComponent<ViewShake>();
        shake.health = player.Health;
        return new FightFeedback { Kills = kills, Marks = marks, BossBar = bossBar, Shake = shake };
    }
}
