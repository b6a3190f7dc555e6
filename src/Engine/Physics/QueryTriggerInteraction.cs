/*
 * Chooses, per ray cast, whether trigger colliders can be hit.
 */
namespace LastWaypoint.Engine;

public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.QueriesHitTriggers"/>.</summary>
    UseGlobal,
    Ignore,
    Collide,
}
