/*
 * Lays out the figures on a win panel that FightHud has already built, then passes their labels to
 * a LevelResult. Build enlarges the panel, shifts what is on it and adds the blank labels; Bind
 * only connects them, and no figure is worked out or written here. The layout depends on the
 * object names "Panel" and "CoinRow" given by FightHud.
 */
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// The win panel's result block: time, shots, hits, accuracy, headshots and kills in two columns, and
/// the grade letter large beside them with the level's best under it. It makes room on the panel for
/// itself, moving the coin row and the buttons down.
/// </summary>
public sealed class WinStats
{
    /// <summary>
    /// These properties hold the value labels; the captions beside them are fixed text and are not
    /// kept.
    /// </summary>
    public required Text Time { get; init; }
    public required Text Shots { get; init; }
    public required Text Hits { get; init; }
    public required Text Accuracy { get; init; }
    public required Text Headshots { get; init; }
    public required Text Kills { get; init; }
    public required Text Grade { get; init; }
    public required Text Best { get; init; }

    /// <summary>
    /// 100 taller than the box ResultPanel makes. The lowest buttons, 76 high and centred on -280
    /// after the shift, end at -318, inside the bottom edge at -330.
    /// </summary>
    public static readonly Vector2 PanelSize = new(760, 660);

    /// <summary>
    /// Call it once per panel: the button shift is relative, so a second call would lower them
    /// another 70 and add a second block.
    /// </summary>
    public static WinStats Build(GameObject winPanel)
    {
        var panel = winPanel.Transform.Find("Panel")!;
        panel.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, PanelSize);
        var coins = panel.Find("CoinRow");
        if (coins != null) coins.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(400, 64));
        // Searched from the backdrop, as the buttons are not children of the box. The panel is
        // already hidden by now, hence the inactive ones are included.
        foreach (var b in winPanel.GetComponentsInChildren<Button>(includeInactive: true))
        {
            var rt = b.GetComponent<RectTransform>()!;
            rt.AnchoredPosition -= new Vector2(0, 70);
        }

        var block = UiSkin.Group(panel, "ResultStats");
        block.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 130), new Vector2(700, 170));
        Text Row(string caption, int column, int row)
        {
            // Column 0 starts at -345 and column 1 at -70. A value is centred 190 further on and
            // 110 wide, so column 1 ends at 175, short of the grade, which begins at 195.
            var x = -345f + column * 275f;
            var y = 55f - row * 52f;
            var label = MenuLook.Label(block.Transform, caption, UiSkin.SmallSize, MenuLook.Center, new Vector2(x + 70f, y), new Vector2(140, 40), TextAnchor.MiddleLeft);
            label.Color = UiSkin.MutedText;
            return MenuLook.Label(block.Transform, "", UiSkin.BodySize, MenuLook.Center, new Vector2(x + 190f, y), new Vector2(110, 44), TextAnchor.MiddleRight);
        }
        var stats = new WinStats
        {
            Time = Row("TIME", 0, 0),
            Shots = Row("SHOTS", 0, 1),
            Hits = Row("HITS", 0, 2),
            Accuracy = Row("ACCURACY", 1, 0),
            Headshots = Row("HEADSHOTS", 1, 1),
            Kills = Row("KILLS", 1, 2),
            Grade = MenuLook.Label(block.Transform, "", 110f, MenuLook.Center, new Vector2(275, 14), new Vector2(160, 130)),
            Best = MenuLook.Label(block.Transform, "", UiSkin.SmallSize, MenuLook.Center, new Vector2(275, -66), new Vector2(160, 34)),
        };
        stats.Grade.Color = UiSkin.Gold;
        stats.Grade.Bold = true;
        stats.Best.Color = UiSkin.MutedText;
        return stats;
    }

    /// <summary>Hands the labels to the component that fills them.</summary>
    public void Bind(LevelResult result)
    {
        // Hands over references, so the labels stay blank until the result writes to them.
        result.timeText = Time;
        result.shotsText = Shots;
        result.hitsText = Hits;
        result.accuracyText = Accuracy;
        result.headshotsText = Headshots;
        result.killsText = Kills;
        result.gradeText = Grade;
        result.bestText = Best;
    }
}
