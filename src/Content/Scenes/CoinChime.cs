using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>On a flying coin: chimes as it reaches the counter (a coin taken, heard where the player looks).</summary>
public sealed class CoinChime : Component
{
    public float volume = 0.7f;

    private bool rung;

    protected override void OnEnable() => rung = false;

    protected override void LateUpdate()
    {
        if (rung) return;
        var effect = GetComponent<CoinEffect>();
        if (effect == null || effect.target == null) return;
        if (Vector3.Distance(Transform.Position, effect.target.Position) > 0.3f) return;
        rung = true;
        InterfaceSounds.Play(InterfaceSounds.Coin, volume);
    }
}
