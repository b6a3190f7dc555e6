/*
 * Awake draws one index into materials, and materialType decides whether that entry goes to the
 * Decal or the MeshRenderer on the same object; if that component is missing, nothing changes.
 */
using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>Gives each copy of a template one look picked at random when it is created.</summary>
public sealed class RandomMaterial : Component
{
    public enum MaterialType
    {
        RendererMaterial = 0,
        ProjectorMaterial = 1,
    }

    public MaterialType materialType = MaterialType.RendererMaterial;
    public Material[]? materials;

    protected override void Awake()
    {
        // With no materials to draw from, the object keeps the look it came with.
        if (materials == null || materials.Length == 0) return;
        int i = Rng.Next(materials.Length);
        switch (materialType)
        {
            case MaterialType.ProjectorMaterial:
                var decal = GetComponent<Decal>();
                if (decal != null) decal.Material = materials[i];
                break;
            case MaterialType.RendererMaterial:
                var renderer = GetComponent<MeshRenderer>();
                if (renderer != null) renderer.Material = materials[i];
                break;
        }
    }
}
