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
    private Texture2D? texture;
    private Vector2 textureScale = Vector2.One;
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
            if (batchKey == 0) batchKey = BatchKeys.For(new BatchSignature(texture?.Id ?? 0, textureScale, blend, emissive, unlit, doubleSided));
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

    private readonly record struct BatchSignature(int Texture, Vector2 TextureScale, BlendMode Blend, Color Emissive, bool Unlit, bool DoubleSided);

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
