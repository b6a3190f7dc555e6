using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// The win panel's result: on the left the fight's figures (time, shots, hits, accuracy, headshots,
/// kills), the score's breakdown (the kills, the headshot, multi-kill and combo bonuses, the difficulty)
/// with the total and the grade large beside it; on the right the level's best scores on that
/// difficulty with the new one marked; the coins and the buttons along the bottom. It lays the panel out
/// for itself, wider than the other result panels.
/// </summary>
public sealed class WinStats
{
    public required Text Time { get; init; }
    public required Text Shots { get; init; }
    public required Text Hits { get; init; }
    public required Text Accuracy { get; init; }
    public required Text Headshots { get; init; }
    public required Text Kills { get; init; }
    public required Text Grade { get; init; }
    public required Text Best { get; init; }
    public required Text KillPoints { get; init; }
    public required Text HeadshotBonus { get; init; }
    public required Text MultiKillBonus { get; init; }
    public required Text ComboBonus { get; init; }
    public required Text DifficultyLabel { get; init; }
    public required Text Score { get; init; }
    public required HighScoreList Table { get; init; }

    public static readonly Vector2 PanelSize = new(1180, 690);

    public static WinStats Build(GameObject winPanel)
    {
        var panel = winPanel.Transform.Find("Panel")!;
        panel.GameObject.GetComponent<RectTransform>()!.Place(MenuLook.Center, Vector2.Zero, PanelSize);
        var coins = panel.Find("CoinRow");
        if (coins != null) coins.GameObject.GetComponent<RectTransform>()!.Place(MenuLook.Center, new Vector2(-290, -204), new Vector2(400, 64));
        // One row of buttons along the bottom: again, on (the main way), home.
        PlaceButton(winPanel, "PLAY AGAIN", new Vector2(-390, -290), 300f);
        PlaceButton(winPanel, "NEXT LEVEL", new Vector2(0, -290), 380f);
        PlaceButton(winPanel, "HOME", new Vector2(390, -290), 300f);

        // The fight's figures: two columns of three under the title.
        var figures = UiSkin.Group(panel, "ResultStats");
        figures.Place(MenuLook.Center, new Vector2(-290, 148), new Vector2(560, 130));
        Text Figure(string caption, int column, int row)
        {
            float x = -280f + column * 290f;
            float y = 42f - row * 42f;
            var label = MenuLook.Label(figures.Transform, caption, UiSkin.SmallSize, MenuLook.Center, new Vector2(x + 80f, y), new Vector2(160, 38), TextAnchor.MiddleLeft);
            label.Color = UiSkin.MutedText;
            label.MinFontScale = 0.7f;
            var value = MenuLook.Label(figures.Transform, "", UiSkin.BodySize, MenuLook.Center, new Vector2(x + 215f, y), new Vector2(110, 40), TextAnchor.MiddleRight);
            value.MinFontScale = 0.7f;
            return value;
        }

        // The score: what each part brought, then the total and the grade it earns.
        var breakdown = UiSkin.Group(panel, "ScoreBreakdown");
        breakdown.Place(MenuLook.Center, new Vector2(-290, -36), new Vector2(560, 230));
        var rule = UiSkin.Group(breakdown.Transform, "Rule");
        rule.Place(MenuLook.Center, new Vector2(-70, 104), new Vector2(420, 2));
        var ruleImage = rule.GameObject.AddComponent<Image>();
        ruleImage.Color = UiSkin.PanelBorder;
        ruleImage.RaycastTarget = false;
        Text Part(string caption, int row)
        {
            float y = 82f - row * 32f;
            var label = MenuLook.Label(breakdown.Transform, caption, UiSkin.SmallSize, MenuLook.Center, new Vector2(-190, y), new Vector2(180, 30), TextAnchor.MiddleLeft);
            label.Color = UiSkin.MutedText;
            label.MinFontScale = 0.7f;
            var value = MenuLook.Label(breakdown.Transform, "", UiSkin.SmallSize, MenuLook.Center, new Vector2(40, y), new Vector2(200, 30), TextAnchor.MiddleRight);
            value.MinFontScale = 0.7f;
            return value;
        }
        var totalCaption = MenuLook.Label(breakdown.Transform, "SCORE", UiSkin.BodySize, MenuLook.Center, new Vector2(-190, -92), new Vector2(180, 44), TextAnchor.MiddleLeft);
        totalCaption.Bold = true;
        var total = MenuLook.Label(breakdown.Transform, "", 40f, MenuLook.Center, new Vector2(10, -92), new Vector2(280, 50), TextAnchor.MiddleRight);
        total.Bold = true;
        total.Color = UiSkin.Gold;

        var stats = new WinStats
        {
            Time = Figure("TIME", 0, 0),
            Shots = Figure("SHOTS", 0, 1),
            Hits = Figure("HITS", 0, 2),
            Accuracy = Figure("ACCURACY", 1, 0),
            Headshots = Figure("HEADSHOTS", 1, 1),
            Kills = Figure("KILLS", 1, 2),
            KillPoints = Part("KILLS", 0),
            HeadshotBonus = Part("HEADSHOTS", 1),
            MultiKillBonus = Part("MULTI-KILLS", 2),
            ComboBonus = Part("COMBO", 3),
            DifficultyLabel = Part("DIFFICULTY", 4),
            Score = total,
            Grade = MenuLook.Label(breakdown.Transform, "", 110f, MenuLook.Center, new Vector2(215, 10), new Vector2(140, 130)),
            Best = MenuLook.Label(breakdown.Transform, "", UiSkin.SmallSize, MenuLook.Center, new Vector2(215, -70), new Vector2(160, 34)),
            Table = HighScoreList.Build(panel, new Vector2(300, 10), new Vector2(500, 400)),
        };
        stats.Grade.Color = UiSkin.Gold;
        stats.Grade.Bold = true;
        stats.Best.Color = UiSkin.MutedText;
        // A divide between the fight's side and the best scores.
        var divide = UiSkin.Group(panel, "Divide");
        divide.Place(MenuLook.Center, new Vector2(10, 0), new Vector2(2, 400));
        var divideImage = divide.GameObject.AddComponent<Image>();
        divideImage.Color = UiSkin.PanelBorder;
        divideImage.RaycastTarget = false;
        return stats;
    }

    /// <summary>Hands the labels to the component that fills them, and shows the level's table once it has the score.</summary>
    public void Bind(LevelResult result)
    {
        result.timeText = Time;
        result.shotsText = Shots;
        result.hitsText = Hits;
        result.accuracyText = Accuracy;
        result.headshotsText = Headshots;
        result.killsText = Kills;
        result.gradeText = Grade;
        result.bestText = Best;
        result.killPointsText = KillPoints;
        result.headshotBonusText = HeadshotBonus;
        result.multiKillBonusText = MultiKillBonus;
        result.comboBonusText = ComboBonus;
        result.difficultyText = DifficultyLabel;
        result.scoreText = Score;
        var table = Table;
        result.Recorded += r => table.Show(r.table, TableTitle(r), r.place);
    }

    private static string TableTitle(LevelResult r)
        => Strings.Format("BEST SCORES  -  LEVEL {0}  -  {1}", r.level + 1, Strings.Get(Difficulty.NameOf(r.difficulty).ToUpperInvariant()));

    private static void PlaceButton(GameObject panel, string name, Vector2 position, float width)
    {
        foreach (var b in panel.GetComponentsInChildren<Button>(includeInactive: true))
            if (b.GameObject.Name == name) b.GetComponent<RectTransform>()!.Place(MenuLook.Center, position, new Vector2(width, 76));
    }
}
