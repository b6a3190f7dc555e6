namespace LastWaypoint.Engine;

/// <summary>
/// A filled rectangle or a sprite, tinted by <see cref="Graphic.Color"/>. <see cref="FillAmount"/> below 1
/// shows only the left part of the element (health and progress bars). An outline draws a border
/// inside the rectangle (the skin's panels).
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>Fraction of the width shown, from the left, 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
    }

    /// <summary>Fill from the right edge instead of the left.</summary>
    public bool FillFromRight { get; set; }

    /// <summary>Keep the sprite's proportions inside the rectangle, centred.</summary>
    public bool PreserveAspect { get; set; }

    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Border width in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }
}
