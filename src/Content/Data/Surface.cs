using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>A named surface from <c>materials.json</c>: its tint, and its texture and how that is laid.</summary>
public sealed record Surface(string Name, Color Tint, string? Texture, float Tiling, bool Nearest);
