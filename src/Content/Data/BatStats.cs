namespace LastWaypoint.Content;

/// <summary>The bat's swing, from <c>weapons.json</c>.</summary>
public sealed record BatStats(float Damage, float SwingDuration, float SwingCooldown, float HitForce);
