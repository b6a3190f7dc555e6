using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>How a surface is drawn and blended.</summary>
public enum BlendMode
{
    /// <summary>Writes depth; drawn first, grouped by material.</summary>
    Opaque,

    /// <summary>Alpha-blended; drawn after opaque things, back to front, without writing depth.</summary>
    Transparent,

    /// <summary>Adds its colour (flashes, sparks, glows); drawn with the transparent things.</summary>
    Additive,
}

/// <summary>
/// A shared look: colour × vertex colour × texture, lit by the scene's lights unless <see cref="Unlit"/>,
/// plus an emissive glow. Renderers and decals hold references to materials, so changing one changes
/// every user; <see cref="Clone"/> gives an object its own.
/// </summary>
public sealed class Material : IColorTarget
{
    private static int nextId;

    public Material(string name = "material")
    {
        Name = name;
        Id = Interlocked.Increment(ref nextId);
    }

    public Material(Color color, string name = "material") : this(name) => Color = color;

    public string Name { get; set; }

    /// <summary>Process-unique; opaque draws are grouped by it.</summary>
    public int Id { get; private set; }

    /// <summary>Multiplies vertex colour and texture; its alpha is the opacity of transparent materials.</summary>
    public Color Color { get; set; } = Color.White;

    public Texture2D? Texture { get; set; }

    /// <summary>Texture coordinates are multiplied by this (tiling).</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    public BlendMode Blend { get; set; } = BlendMode.Opaque;

    /// <summary>Added after lighting; glowing eyes, lamp bulbs.</summary>
    public Color Emissive { get; set; } = Color.Black;

    /// <summary>Ignores lights and fog darkening: colour × texture as is (flashes, sky cards).</summary>
    public bool Unlit { get; set; }

    /// <summary>Both sides of each face are drawn (leaves, flags, flashes).</summary>
    public bool DoubleSided { get; set; }

    public bool Transparent
    {
        get => Blend == BlendMode.Transparent;
        set => Blend = value ? BlendMode.Transparent : Blend == BlendMode.Transparent ? BlendMode.Opaque : Blend;
    }

    public bool Additive
    {
        get => Blend == BlendMode.Additive;
        set => Blend = value ? BlendMode.Additive : Blend == BlendMode.Additive ? BlendMode.Opaque : Blend;
    }

    /// <summary>Drawn in the transparent pass (blended, back to front).</summary>
    public bool IsBlended => Blend != BlendMode.Opaque;

    /// <summary>A copy with its own identity.</summary>
    public Material Clone()
    {
        var m = (Material)MemberwiseClone();
        m.Id = Interlocked.Increment(ref nextId);
        return m;
    }

    /// <summary>Plain white, lit: what a renderer without a material draws with.</summary>
    public static Material Default { get; } = new("default");

    private static Material? defaultParticle;

    /// <summary>A soft round dot, alpha-blended and unlit: what a particle system without a material draws with.</summary>
    public static Material DefaultParticle => defaultParticle ??= new Material("default-particle")
    {
        Texture = Textures.SoftDot,
        Blend = BlendMode.Transparent,
        Unlit = true,
    };

    public override string ToString() => Name;
}
