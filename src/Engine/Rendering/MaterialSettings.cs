namespace LastWaypoint.Engine;

/// <summary>
/// A material as plain data, the way content files name it: textures by asset name, tiling in metres.
/// <see cref="Material.From"/> makes the material.
/// </summary>
public sealed record MaterialSettings
{
    public string Name { get; init; } = "material";

    /// <summary>Asset name of the colour texture; empty for none (the tint and vertex colours alone).</summary>
    public string Albedo { get; init; } = "";

    /// <summary>Metres one repeat of the albedo texture covers (a 128 px texture over 2 m holds 64 px a metre); 0 uses the mesh's coordinates as they are.</summary>
    public float MetresPerTile { get; init; }

    /// <summary>Asset name of the larger-scale grime or variation texture; empty for none.</summary>
    public string Detail { get; init; } = "";

    /// <summary>Metres one repeat of the detail texture covers.</summary>
    public float DetailMetres { get; init; } = 8f;

    public float DetailStrength { get; init; } = 0.6f;

    public TextureMapping Mapping { get; init; } = TextureMapping.MeshUv;

    public Color Tint { get; init; } = Color.White;

    public Color Emissive { get; init; } = Color.Black;

    public BlendMode Blend { get; init; } = BlendMode.Opaque;

    public bool Unlit { get; init; }

    public bool DoubleSided { get; init; }

    public float Rim { get; init; }

    public bool CastsShadows { get; init; } = true;
}
