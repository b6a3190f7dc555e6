using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// The fight's big numbers (health, clip and reserve, coins, kills, score) in the display face: condensed
/// capitals set larger to stand as tall as the body face did in the same box, with a dark outline so they
/// read over any place. Only the face and the look change; where each number stands is its readout's.
/// </summary>
public static class HudNumbers
{
    public static Text Display(Text label)
    {
        label.Face = TextFace.Display;
        label.Bold = false;
        label.FontSize *= UiSkin.TitleFaceScale;
        label.OutlineWidth = MathF.Max(label.OutlineWidth, 1.5f);
        label.OutlineColor = UiSkin.ShadowColor;
        return label;
    }
}
