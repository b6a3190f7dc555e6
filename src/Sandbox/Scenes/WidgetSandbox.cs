/*
 * Builds a gallery of interface widgets for checking their look and pointer response by eye. Build
 * makes one canvas and hands its transform to four helpers, which hang the health and coin
 * readouts, the button panel, the value panel and the fading strip under it. No fields are kept:
 * the click count and the volume text are updated by listeners whose closures hold the labels, and
 * the strip is animated by its fade component. The other labels that quote a value are literals,
 * to be edited along with that value.
 */
using System.Globalization;
using System.Numerics;
using LastWaypoint.Content;
using LastWaypoint.Engine;

namespace LastWaypoint.Sandbox;

/// <summary>
/// Every interface widget in the skin's look on one screen: buttons in their four states and four
/// styles, a draggable slider, a health bar, a fill bar, labels in the three sizes, a coin counter,
/// a rotated label, a glyph the font lacks, and a canvas group fading in and out.
/// </summary>
public sealed class WidgetSandbox : SceneDefinition
{
    public override string Name => "WidgetSandbox";

    public override void Build(object? prepared)
    {
        var canvas = UiSkin.CreateCanvas("Sandbox UI");
        var root = canvas.Transform;

        var backdrop = new GameObject("Background", root).AddComponent<Image>();
        backdrop.Color = Color.FromHex(0x0D1420);
        // The backdrop covers the whole canvas, so it is taken out of pointer hit testing and
        // leaves clicks to the widgets.
        backdrop.RaycastTarget = false;
        backdrop.RectTransform.Stretch();

        BuildHud(root);

        var title = UiSkin.Title(root, "Widget sandbox");
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -44f), new Vector2(700f, 64f));

        BuildButtons(root);
        BuildValues(root);
        BuildFadingGroup(root);
    }

    private static void BuildHud(Transform root)
    {
        var health = UiSkin.HealthBar(root);
        health.MaxValue = 100f;
        health.Value = 65f;
        health.RectTransform.Place(new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(320f, 28f));
        var hp = UiSkin.Label(health.Transform, "HP 65", UiSkin.SmallSize, TextAnchor.MiddleLeft, "HP");
        hp.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(200f, 28f));

        var coinBox = UiSkin.Group(root, "Coin Box");
        coinBox.Place(new Vector2(1f, 1f), new Vector2(-24f, -20f), new Vector2(220f, 52f));
        var icon = UiSkin.Icon(coinBox.Transform, UiSkin.CoinSprite());
        icon.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(44f, 44f));
        var coins = UiSkin.CoinLabel(coinBox.Transform, "1250", UiSkin.BodySize, TextAnchor.MiddleRight);
        // The 44-unit icon sits at the box's right edge, so a shift of 54 ends the number 10 units
        // short of it, and 54 + 160 = 214 fits the box's 220.
        coins.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-54f, 0f), new Vector2(160f, 44f));
    }

    private static void BuildButtons(Transform root)
    {
        var panel = UiSkin.Panel(root, "Buttons Panel");
        // Centred 265 left of the middle and 510 wide, the panel spans -520 to -10; the values
        // panel mirrors it at +265, which leaves a 20-unit gap between them.
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-265f, 0f), new Vector2(510f, 430f));
        var p = panel.Transform;

        var header = UiSkin.Label(p, "BUTTONS", UiSkin.SmallSize, TextAnchor.MiddleLeft, "Header");
        header.Color = UiSkin.MutedText;
        header.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(24f, -14f), new Vector2(300f, 30f));

        var clicks = UiSkin.Label(p, "Clicked 0 times", UiSkin.SmallSize, TextAnchor.MiddleRight, "Click Count");
        clicks.RectTransform.Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-24f, -14f), new Vector2(260f, 30f));

        // At x of -120 and 120, buttons 220 wide span -230 to -10 and 10 to 230, inside the
        // panel's half-width of 255.
        var size = new Vector2(220f, 64f);
        var normal = StateButton(p, "Normal", null, new Vector2(-120f, 105f), size);
        // Captured by the listener, so the count lives as long as the listener does and starts
        // from zero with each Build.
        int count = 0;
        normal.OnClick.AddListener(() =>
        {
            count++;
            clicks.Value = "Clicked " + count.ToString(CultureInfo.InvariantCulture) + (count == 1 ? " time" : " times");
        });
        // Hover and Pressed are pinned through ForcedState, so both looks show at once with no
        // pointer on them. Normal and Disabled force nothing; the latter gets its look from
        // Interactable.
        StateButton(p, "Hover", SelectableState.Hover, new Vector2(120f, 105f), size);
        StateButton(p, "Pressed", SelectableState.Pressed, new Vector2(-120f, 25f), size);
        var disabled = StateButton(p, "Disabled", null, new Vector2(120f, 25f), size);
        disabled.Interactable = false;

        var styles = UiSkin.Label(p, "STYLES", UiSkin.SmallSize, TextAnchor.MiddleLeft, "Styles Header");
        styles.Color = UiSkin.MutedText;
        // 30 tall and centred on -40, the header fills -25 to -55, between the state buttons
        // ending at -7 and the style buttons starting at -63.
        styles.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(24f, -40f), new Vector2(300f, 30f));

        Styled(p, "Back", ButtonStyle.Secondary, new Vector2(-120f, -95f), size);
        Styled(p, "Quit", ButtonStyle.Danger, new Vector2(120f, -95f), size);
        // 460 wide to line up with the outer edges of the pair above, -230 to 230.
        var buy = Styled(p, "1000", ButtonStyle.Gold, new Vector2(0f, -172f), new Vector2(460f, 64f));
        var caption = UiSkin.CaptionOf(buy);
        // CaptionOf can return null, in which case the button keeps the "1000" it was built with.
        if (caption != null) caption.Value = "Unlock  1000";
        var coin = UiSkin.Icon(buy.Transform, UiSkin.CoinSprite(), "Price Coin");
        coin.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-18f, 0f), new Vector2(36f, 36f));
    }

    private static Button StateButton(Transform parent, string caption, SelectableState? forced, Vector2 position, Vector2 size)
    {
        var b = UiSkin.Button(parent, caption, ButtonStyle.Primary);
        b.ForcedState = forced;
        b.RectTransform.Place(new Vector2(0.5f, 0.5f), position, size);
        return b;
    }

    private static Button Styled(Transform parent, string caption, ButtonStyle style, Vector2 position, Vector2 size)
    {
        var b = UiSkin.Button(parent, caption, style);
        b.RectTransform.Place(new Vector2(0.5f, 0.5f), position, size);
        return b;
    }

    private static void BuildValues(Transform root)
    {
        var panel = UiSkin.Panel(root, "Values Panel");
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(265f, 0f), new Vector2(510f, 430f));
        var p = panel.Transform;

        var header = UiSkin.Label(p, "VALUES AND TEXT", UiSkin.SmallSize, TextAnchor.MiddleLeft, "Header");
        header.Color = UiSkin.MutedText;
        header.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(24f, -14f), new Vector2(400f, 30f));

        var slider = UiSkin.Slider(p, UiSkin.Accent);
        // Bars in this panel run from 24 to 354, so their value labels start at 370, 16 units on,
        // and end at 500, within the panel's 510.
        slider.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(24f, -70f), new Vector2(330f, 28f));
        var sliderValue = UiSkin.Label(p, "Volume 70%", UiSkin.SmallSize, TextAnchor.MiddleLeft, "Slider Value");
        sliderValue.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(370f, -68f), new Vector2(130f, 30f));
        // The value times 100 is shown as a whole percent: 0.456 gives 45.6 and so 46%, while an
        // exact half goes to the even number, 0.125 giving 12%.
        slider.OnValueChanged.AddListener(v => sliderValue.Value = "Volume " + MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + "%");
        // The label was created reading 70%, so the two agree at the start whether or not this
        // assignment raises OnValueChanged.
        slider.Value = 0.7f;

        var health = UiSkin.HealthBar(p);
        health.MaxValue = 100f;
        health.Value = 35f;
        health.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(24f, -122f), new Vector2(330f, 28f));
        var healthLabel = UiSkin.Label(p, "Health 35", UiSkin.SmallSize, TextAnchor.MiddleLeft, "Health Value");
        healthLabel.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(370f, -120f), new Vector2(130f, 30f));

        var track = new GameObject("Progress", p).AddComponent<Image>();
        track.Color = UiSkin.TrackColor;
        track.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(24f, -172f), new Vector2(330f, 16f));
        var fill = new GameObject("Progress Fill", track.Transform).AddComponent<Image>();
        fill.Color = UiSkin.Gold;
        // Of the 330-unit track, 0.4 covers 132 units; "Fill 40%" below is fixed text, so change
        // both together.
        fill.FillAmount = 0.4f;
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch();
        var fillLabel = UiSkin.Label(p, "Fill 40%", UiSkin.SmallSize, TextAnchor.MiddleLeft, "Fill Value");
        // The thin track's middle lies at -172 - 8 = -180, so the 30-tall label starts at -165 to
        // share it.
        fillLabel.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(370f, -165f), new Vector2(130f, 30f));

        var big = UiSkin.Title(p, "Level 3");
        big.Alignment = TextAnchor.MiddleLeft;
        big.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(24f, -212f), new Vector2(300f, 64f));
        var body = UiSkin.Label(p, "Body text, 30 units", UiSkin.BodySize, TextAnchor.MiddleLeft, "Body");
        body.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(24f, -282f), new Vector2(460f, 40f));
        var small = UiSkin.Label(p, "Small text, 22 units — muted", UiSkin.SmallSize, TextAnchor.MiddleLeft, "Small");
        small.Color = UiSkin.MutedText;
        small.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(24f, -328f), new Vector2(460f, 32f));
        var glyphs = UiSkin.Label(p, "Missing glyph: 漢 → box", UiSkin.SmallSize, TextAnchor.MiddleLeft, "Glyphs");
        glyphs.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(24f, -366f), new Vector2(300f, 32f));

        var danger = UiSkin.Label(p, "DANGER", UiSkin.SmallSize, TextAnchor.MiddleCenter, "Rotated");
        danger.Color = UiSkin.Danger;
        danger.Bold = true;
        danger.RectTransform.Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-30f, 40f), new Vector2(140f, 34f));
        // Turned about Z, the axis out of the canvas, so the label tilts 12 degrees but stays flat
        // on it.
        danger.Transform.LocalEulerAngles = new Vector3(0f, 0f, 12f);
    }

    private static void BuildFadingGroup(Transform root)
    {
        var panel = UiSkin.Panel(root, "Fading Group");
        panel.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(620f, 96f));
        // Group and fade share the panel's object, and the label and button below are its
        // children, so the whole strip fades as one.
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var fade = panel.GameObject.AddComponent<CanvasGroupFade>();
        fade.PingPong = true;
        // The low end stays above zero, so the strip dims without vanishing.
        fade.PingPongLow = 0.15f;
        fade.PingPongSeconds = 1.5f;
        group.Alpha = 1f;

        var label = UiSkin.Label(panel.Transform, "Canvas group fading", UiSkin.BodySize, TextAnchor.MiddleLeft);
        label.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(360f, 40f));
        var ok = UiSkin.Button(panel.Transform, "OK", ButtonStyle.Primary);
        ok.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(180f, 60f));
    }
}
