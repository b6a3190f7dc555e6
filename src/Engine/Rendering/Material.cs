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

/// <summary>Where a material's texture coordinates come from.</summary>
public enum TextureMapping
{
    /// <summary>The mesh's own coordinates × <see cref="Material.TextureScale"/> (meshes made with metre UVs tile at a fixed texel density).</summary>
    MeshUv,

    /// <summary>
    /// Projected from the world position on the plane the surface faces most (metres × <see cref="Material.TextureScale"/>):
    /// seamless across every mesh of a static place, whatever its UVs. Not for things that move.
    /// </summary>
    World,
}

/// <summary>
/// A shared look: colour × vertex colour × texture, lit by the scene's lights unless <see cref="Unlit"/>,
/// plus an emissive glow. Renderers and decals hold references to materials, so changing one changes
/// every user; <see cref="Clone"/> gives an object its own.
/// </summary>
public sealed class Material : IColorTarget
{
    private static int nextId;
    private Texture2D? texture;
    private Texture2D? detail;
    private Vector2 textureScale = Vector2.One;
    private Vector2 detailScale = new(0.125f, 0.125f);
    private float detailStrength = 0.6f;
    private TextureMapping mapping;
    private float rim;
    private BlendMode blend = BlendMode.Opaque;
    private Color emissive = Color.Black;
    private bool unlit, doubleSided;
    private int batchKey;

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
    /// <remarks>The one property drawn per copy: materials that differ only in colour share a <see cref="BatchKey"/>.</remarks>
    public Color Color { get; set; } = Color.White;

    public Texture2D? Texture
    {
        get => texture;
        set => Change(ref texture, value);
    }

    /// <summary>Texture coordinates are multiplied by this (tiling).</summary>
    public Vector2 TextureScale
    {
        get => textureScale;
        set => Change(ref textureScale, value);
    }

    /// <summary>
    /// A second, larger-scale texture (grime, stains, wear) multiplied over the first around mid-grey (0.5
    /// changes nothing), so a tiled surface does not show its repeats. Sampled from world positions on
    /// <see cref="TextureMapping.World"/> materials, else from the mesh's coordinates × <see cref="DetailScale"/>.
    /// </summary>
    public Texture2D? Detail
    {
        get => detail;
        set => Change(ref detail, value);
    }

    /// <summary>Detail coordinates per metre (world mapping) or per mesh unit: 1/8 lays one repeat over 8 m.</summary>
    public Vector2 DetailScale
    {
        get => detailScale;
        set => Change(ref detailScale, value);
    }

    /// <summary>How much the detail texture darkens and lightens, 0 (none) to 1.</summary>
    public float DetailStrength
    {
        get => detailStrength;
        set => Change(ref detailStrength, Math.Clamp(value, 0f, 1f));
    }

    public TextureMapping Mapping
    {
        get => mapping;
        set => Change(ref mapping, value);
    }

    /// <summary>Strength of the scene's rim light on this surface (characters: faces and heads read against fog), 0 for none.</summary>
    public float Rim
    {
        get => rim;
        set => Change(ref rim, MathF.Max(0f, value));
    }

    /// <summary>Opaque, lit surfaces cast shadows from the key light unless this is off.</summary>
    public bool CastsShadows { get; set; } = true;

    public BlendMode Blend
    {
        get => blend;
        set => Change(ref blend, value);
    }

    /// <summary>Added after lighting; glowing eyes, lamp bulbs.</summary>
    public Color Emissive
    {
        get => emissive;
        set => Change(ref emissive, value);
    }

    /// <summary>Ignores lights and fog darkening: colour × texture as is (flashes, sky cards).</summary>
    public bool Unlit
    {
        get => unlit;
        set => Change(ref unlit, value);
    }

    /// <summary>Both sides of each face are drawn (leaves, flags, flashes).</summary>
    public bool DoubleSided
    {
        get => doubleSided;
        set => Change(ref doubleSided, value);
    }

    /// <summary>
    /// Equal for materials that draw alike but for <see cref="Color"/> (texture, tiling, blending, glow,
    /// lighting, sides): a renderer draws copies of one mesh with such materials in one instanced call,
    /// each copy with its own colour.
    /// </summary>
    public int BatchKey
    {
        get
        {
            if (batchKey == 0) batchKey = BatchKeys.For(new BatchSignature(texture?.Id ?? 0, textureScale, blend, emissive, unlit, doubleSided,
                detail?.Id ?? 0, detailScale, detailStrength, mapping, rim));
            return batchKey;
        }
    }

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

    /// <summary>
    /// A material as a content file describes it: textures by asset name, found through <paramref name="textures"/>
    /// (a name it does not know leaves that texture out).
    /// </summary>
    public static Material From(MaterialSettings s, Func<string, Texture2D?> textures)
    {
        ArgumentNullException.ThrowIfNull(s);
        ArgumentNullException.ThrowIfNull(textures);
        var m = new Material(s.Name)
        {
            Color = s.Tint,
            Texture = s.Albedo is { Length: > 0 } a ? textures(a) : null,
            TextureScale = s.MetresPerTile > 0f ? new Vector2(1f / s.MetresPerTile) : Vector2.One,
            Detail = s.Detail is { Length: > 0 } d ? textures(d) : null,
            DetailScale = s.DetailMetres > 0f ? new Vector2(1f / s.DetailMetres) : new Vector2(0.125f),
            DetailStrength = s.DetailStrength,
            Mapping = s.Mapping,
            Blend = s.Blend,
            Emissive = s.Emissive,
            Unlit = s.Unlit,
            DoubleSided = s.DoubleSided,
            Rim = s.Rim,
            CastsShadows = s.CastsShadows,
        };
        return m;
    }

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

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        batchKey = 0;
    }

    private readonly record struct BatchSignature(int Texture, Vector2 TextureScale, BlendMode Blend, Color Emissive, bool Unlit, bool DoubleSided,
        int Detail, Vector2 DetailScale, float DetailStrength, TextureMapping Mapping, float Rim);

    /// <summary>One small number per distinct signature; materials may be made on worker threads, so it locks.</summary>
    private static class BatchKeys
    {
        private static readonly Dictionary<BatchSignature, int> keys = new();

        public static int For(BatchSignature s)
        {
            lock (keys)
            {
                if (!keys.TryGetValue(s, out int k)) keys[s] = k = keys.Count + 1;
                return k;
            }
        }
    }
}
