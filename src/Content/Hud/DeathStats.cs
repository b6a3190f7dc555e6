/*
 * Adds a row of five captioned figures to an already built result panel and hands their value
 * labels to the component that fills them. Build makes the labels with empty values, and Bind must
 * then pass them to a DeathResult, since nothing here writes a number.
 */
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// The fail panel's figures of the lost fight in one row under the title: time, kills, accuracy, the
/// wave reached and the score, each a small caption over its value.
/// </summary>
public sealed class DeathStats
{
    public required Text Time { get; init; }
    public required Text Kills { get; init; }
    public required Text Accuracy { get; init; }
    public required Text Wave { get; init; }
    public required Text Score { get; init; }

    public static DeathStats Build(GameObject failPanel)
    {
        var panel = failPanel.Transform.Find("Panel")!;
        var coins = panel.Find("CoinRow");
        // Lowers the coin row to y 30, where its top is at 62, so the figures' row, which spans 74
        // to 150, sits clear above it.
        if (coins != null) coins.GameObject.GetComponent<RectTransform>()!.Place(MenuLook.Center, new Vector2(0, 30), new Vector2(400, 64));
        var row = UiSkin.Group(panel, "DeathStats");
        row.Place(MenuLook.Center, new Vector2(0, 112), new Vector2(690, 76));
        Text Figure(string caption, int column)
        {
            // Five columns of 138 fill the 690 wide row: column 0 is centred at -276, column 2 at
            // 0 and column 4 at 276. Labels 134 wide leave a gap of 4.
            float x = -276f + column * 138f;
            var label = MenuLook.Label(row.Transform, caption, 18f, MenuLook.Center, new Vector2(x, 20), new Vector2(134, 26));
            label.Color = UiSkin.MutedText;
            label.MinFontScale = 0.7f;
            var value = MenuLook.Label(row.Transform, "", UiSkin.BodySize, MenuLook.Center, new Vector2(x, -14), new Vector2(134, 40));
            value.Bold = true;
            value.MinFontScale = 0.7f;
            return value;
        }
        var stats = new DeathStats
        {
            Time = Figure("TIME", 0),
            Kills = Figure("KILLS", 1),
            Accuracy = Figure("ACCURACY", 2),
            Wave = Figure("WAVE", 3),
            Score = Figure("SCORE", 4),
        };
        stats.Score.Color = UiSkin.Gold;
        return stats;
    }

    public void Bind(DeathResult result)
    {
        result.timeText = Time;
        result.killsText = Kills;
        result.accuracyText = Accuracy;
        result.waveText = Wave;
        result.scoreText = Score;
    }
}
