using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>Makes a widget breathe around its own size; every pulse shares the game clock, so they swell together.</summary>
public sealed class ButtonAnimator : Component
{
    private RectTransform? rectTransform;
    private Vector3 originalScale = Vector3.One;

    public float pulseStrength = 0.1f;
    public float pulseSpeed = 2f;

    protected override void Awake()
    {
        rectTransform = GetComponent<RectTransform>();
        originalScale = rectTransform != null ? rectTransform.LocalScale : Transform.LocalScale;
    }

    protected override void Update()
    {
        float factor = 1f + pulseStrength * MathF.Sin(Time.GameTime * pulseSpeed);
        if (rectTransform != null) rectTransform.LocalScale = originalScale * factor;
        else Transform.LocalScale = originalScale * factor;
    }
}
