using System.Globalization;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>The health bar's number, written inside the bar: what the bar shows, in whole points, from texts made once per value.</summary>
public sealed class HealthNumber : Component
{
    public Slider? bar;
    public Text? label;

    private int shown = int.MinValue;
    private static readonly string[] Texts = MakeTexts(1000);
    private static readonly string Beyond = (Texts.Length - 1).ToString(CultureInfo.InvariantCulture) + "+";

    protected override void LateUpdate()
    {
        if (bar == null || label == null) return;
        int value = (int)MathF.Ceiling(bar.Value - 1e-3f);
        if (value == shown) return;
        shown = value;
        // A health past the table (the horde's player, who cannot fall) reads as its top, so no blow makes a text.
        label.Value = (uint)value < (uint)Texts.Length ? Texts[value] : value < 0 ? Texts[0] : Beyond;
    }

    private static string[] MakeTexts(int count)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    /// <summary>The number over the right end of <paramref name="bar"/>.</summary>
    public static HealthNumber Build(Slider bar)
    {
        var label = UiSkin.Label(bar.Transform, "", 22f, TextAnchor.MiddleRight, "HealthNumber");
        HudNumbers.Display(label);
        label.RectTransform.Stretch(new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(1, 1));
        label.RectTransform.SizeDelta = new System.Numerics.Vector2(-16, 0);
        var number = bar.GameObject.AddComponent<HealthNumber>();
        number.bar = bar;
        number.label = label;
        return number;
    }
}
