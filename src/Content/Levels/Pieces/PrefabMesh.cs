using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>A box a prefab blocks walking and shots with, in its own space.</summary>
public readonly record struct PrefabCollider(Vector3 Center, Vector3 Size, float Yaw);

/// <summary>A light a prefab carries, in its own space (see <see cref="LevelBuilder.PointLight"/>).</summary>
public sealed record PrefabLight(Vector3 At, Color Color, float Intensity, float Range, string Name, float FlickerSpeed, float FlickerDepth, bool Blink, float Flames);

/// <summary>
/// A prop as files: its mesh (<c>meshes/props/NAME.glb</c>, which an artist may replace) and what else it is
/// made of (<c>prefabs/NAME.json</c>: colliders and lights, the surfaces of its slots). A level places it with
/// the "prefab" piece by name, position, turn and scale; its mesh joins the place's own, each slot painted
/// with the surface it names.
/// </summary>
public sealed record PrefabMesh(string Name, Lazy<Mesh> MeshFile, PrefabCollider[] Colliders, PrefabLight[] Lights)
{
    /// <summary>The slots a placement may colour ("tint"), as the prefab's file lists them.</summary>
    public string[] Tints { get; init; } = [];

    /// <summary>
    /// The surface each slot of the mesh not named after a surface is painted with (<c>"surfaces"</c>: a tinted
    /// slot, <c>{"paint": "carBody"}</c>; a slot an artist named otherwise).
    /// </summary>
    public IReadOnlyDictionary<string, string> SlotSurfaces { get; init; } = new Dictionary<string, string>();

    /// <summary>The mesh, read from its file when first used if the content was loaded without reading its assets.</summary>
    public Mesh Mesh => MeshFile.Value;

    /// <summary>The slot of a prefab's mesh drawn with the place's untextured material (its vertex colours alone).</summary>
    public const string PropsSlot = "props";

    public const string Folder = "prefabs";

    /// <summary>
    /// Builds the prefab into the place at <paramref name="at"/>, turned <paramref name="yaw"/> degrees, scaled
    /// <paramref name="scale"/>, the slots named in <paramref name="tints"/> coloured so.
    /// </summary>
    public void Place(LevelBuilder b, Vector3 at, float yaw, float scale, IReadOnlyDictionary<string, Color>? tints = null)
    {
        var turn = LevelBuilder.Yaw(yaw);
        var placement = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(at);
        b.AddPrefabMesh(Mesh, placement, tints, SlotSurfaces);
        foreach (var c in Colliders) b.Collider(Vector3.Transform(c.Center, placement), c.Size * scale, c.Yaw + yaw);
        foreach (var l in Lights)
            b.PointLight(Vector3.Transform(l.At, placement), l.Color, l.Intensity, l.Range * scale, l.Name, l.FlickerSpeed, l.FlickerDepth, l.Blink, l.Flames * scale);
    }
}
