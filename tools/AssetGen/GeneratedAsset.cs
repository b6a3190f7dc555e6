namespace LastWaypoint.AssetGen;

/// <summary>One file the tool writes: its content name (relative to content/, forward slashes) and bytes.</summary>
public sealed record GeneratedAsset(string Name, byte[] Bytes);
