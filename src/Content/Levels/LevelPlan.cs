using System.Numerics;

namespace LastWaypoint.Content;

/// <summary>One zombie of a wave: its kind and where it comes from (level-local).</summary>
public readonly record struct SpawnPlan(ZombieKind Kind, Vector3 Position);

/// <summary>A wave: who comes, and the path the player walks once they are all dead.</summary>
public sealed record WavePlan(SpawnPlan[] Spawns, Vector3[] Waypoints);

/// <summary>
/// A level as data: where the player starts, the waves, and the props that make the place. Positions are
/// local to the level's root; the street runs along +Z from the start.
/// </summary>
public sealed record LevelPlan(string Name, Vector3 PlayerStart, float Length, WavePlan[] Waves, Action<LevelBuilder> Props);
