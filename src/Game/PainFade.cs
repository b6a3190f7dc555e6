/*
 * FadeIn runs as a routine that starts the image near the colour's own alpha and lowers it to
 * zero.
 */
using System.Collections;
using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>Fades a colour out over an interface image in game time.</summary>
public sealed class PainFade : Component
{
    public Image? painImageComponent;

    protected override void Start() => painImageComponent = GetComponent<Image>();

    public IEnumerator FadeIn(Color color, float fadeLength)
    {
        if (painImageComponent == null) painImageComponent = GetComponent<Image>();
        var image = painImageComponent;
        if (image != null) image.Color = color.WithAlpha(0f);
        float peak = Mathx.Clamp01(color.A);
        float elapsed = 0f;
        while (elapsed < 3f * fadeLength)
        {
            elapsed += Time.DeltaTime * 1.15f;
            // Equals 1 - elapsed / fadeLength, clamped. With length 2, elapsed 1 gives 0.5 and 2
            // gives 0, reached after about 1.74 seconds; the loop then keeps writing zero until 6.
            float fraction = Mathx.Clamp01((elapsed - fadeLength) / (0f - fadeLength));
            if (image != null) image.Color = color.WithAlpha(fraction * peak);
            yield return null;
        }
    }
}
