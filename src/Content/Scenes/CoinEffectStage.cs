using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// The wallet hides its coin template when it starts, and every payment copies the template as it is at
/// that moment. This keeps the template shown, parked out of sight below the street, so that each copy
/// comes out shown and flies to the counter.
/// </summary>
public sealed class CoinEffectStage : Component
{
    public GameObject? coinTemplate;
    public Vector3 parkedAt = new(0f, -60f, 0f);

    protected override void Update()
    {
        if (coinTemplate == null || coinTemplate.ActiveSelf) return;
        coinTemplate.Transform.Position = parkedAt;
        coinTemplate.SetActive(true);
    }
}
