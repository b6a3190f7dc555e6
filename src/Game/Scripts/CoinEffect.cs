using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>Flies a coin to its target in game time and puts it away on arrival.</summary>
public sealed class CoinEffect : Component
{
    public Transform? target;
    public float speed = 5f;

    /// <summary>The wallet that sent it, which keeps it for the next payment; without one it is removed.</summary>
    public CurrencyManager? wallet;

    public void SetTarget(Transform? targetTransform) => target = targetTransform;

    protected override void Update()
    {
        if (target == null) return;
        var pos = Mathx.MoveTowards(Transform.Position, target.Position, speed * Time.DeltaTime);
        Transform.Position = pos;
        if (Vector3.Distance(pos, target.Position) >= 0.1f) return;
        if (wallet != null) wallet.PutAway(this);
        else Destroy(GameObject);
    }
}
