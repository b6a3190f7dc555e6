using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// The fight's score under the wave readout, and the combo under it while hits run in a row: the
/// multiplier ("x1.8") and the hits, with a short swell at every step. Texts are made once.
/// </summary>
public sealed class ScoreReadout : Component
{
    public DigitCells? score;
    public Text? comboText;
    public float pulseSeconds = 0.2f;
    public float pulseScale = 1.2f;

    private int shownTenths = -1;
    private int shownVersion = -1;
    private float pulseAt = -10f;
    private static readonly NumberTexts ComboTexts = new(71, Format);

    protected override void Update()
    {
        if (score != null) score.Show(FightScore.Total);
        int tenths = FightScore.MultiplierTenths;
        if (tenths != shownTenths || shownVersion != Strings.Version)
        {
            shownVersion = Strings.Version;
            if (tenths > shownTenths && shownTenths >= 10) pulseAt = Time.UnscaledTime;
            shownTenths = tenths;
            if (comboText != null) comboText.Value = ComboText(tenths);
        }
        if (comboText == null) return;
        float t = (Time.UnscaledTime - pulseAt) / pulseSeconds;
        float s = t >= 1f ? 1f : 1f + (pulseScale - 1f) * (1f - t);
        var at = comboText.Transform;
        if (at.LocalScale.X != s) at.LocalScale = new Vector3(s, s, 1f);
    }

    /// <summary>"COMBO x1.8", nothing at x1.</summary>
    public static string ComboText(int tenths)
    {
        return tenths <= 10 ? "" : ComboTexts.Of(tenths);
    }

    private static string Format(int tenths) => Strings.Format("COMBO x{0:0.0}", tenths / 10f);

    /// <summary>The readout hung under <paramref name="waveBox"/>, the wave readout at the top centre.</summary>
    public static ScoreReadout Build(Transform waveBox)
    {
        var box = UiSkin.Group(waveBox, "ScoreBox");
        box.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0, -2), new Vector2(300, 60));
        var readout = box.GameObject.AddComponent<ScoreReadout>();
        ComboTexts.Prepare(70); // the fight shows them without making a string

        var line = UiSkin.Group(box.Transform, "ScoreLine");
        line.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(240, 32));
        var caption = UiSkin.Label(line.Transform, "SCORE", UiSkin.SmallSize, TextAnchor.MiddleLeft, "ScoreCaption");
        caption.Color = new Color(1f, 1f, 1f, 0.75f);
        caption.OutlineWidth = 1f;
        caption.OutlineColor = UiSkin.ShadowColor;
        caption.RectTransform.Stretch();
        readout.score = DigitCells.Build(line.Transform, 8, 26f, UiSkin.Gold, "Score");

        var combo = UiSkin.Label(box.Transform, "", UiSkin.SmallSize, TextAnchor.MiddleCenter, "Combo");
        combo.Bold = true;
        combo.Color = UiSkin.Gold;
        combo.OutlineWidth = 1f;
        combo.OutlineColor = UiSkin.ShadowColor;
        combo.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -32), new Vector2(260, 28));
        readout.comboText = combo;
        return readout;
    }
}
