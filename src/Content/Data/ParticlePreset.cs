using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// A particle effect as data, from <c>effects.json</c>: what a particle system emits (how many, for how long,
/// how fast, how big, in what colour, under what gravity), from what shape, how it ends, and how it is drawn.
/// </summary>
public sealed record ParticlePreset(string Name)
{
    public bool Loop { get; init; }
    public float Duration { get; init; } = 1f;
    public FloatRange Lifetime { get; init; } = 1f;
    public FloatRange Speed { get; init; } = 1f;
    public FloatRange Size { get; init; } = 0.1f;
    public ColorRange Color { get; init; } = Engine.Color.White;
    public float Gravity { get; init; }
    public int MaxParticles { get; init; } = 16;
    public float Rate { get; init; }
    public ParticleBurst[] Bursts { get; init; } = [];
    public ParticleShapeType Shape { get; init; } = ParticleShapeType.Cone;
    public float Angle { get; init; } = 25f;
    public float Radius { get; init; } = 0.1f;
    public Color EndColor { get; init; } = Engine.Color.White;
    public float EndSize { get; init; } = 1f;
    public float Drag { get; init; }

    /// <summary>The particles' texture: <c>"soft-dot"</c> (the engine's round dot) or a PNG's content name.</summary>
    public string Texture { get; init; } = SoftDot;

    public BlendMode Blend { get; init; } = BlendMode.Transparent;

    public bool Unlit { get; init; } = true;

    public const string SoftDot = "soft-dot";

    private Material? material;

    /// <summary>What each particle is drawn with, made at first use (its texture read then).</summary>
    public Material Material => material ??= new Material(Name)
    {
        Texture = Texture == SoftDot ? Textures.SoftDot : ContentTextures.Get(Texture),
        Blend = Blend,
        Unlit = Unlit,
    };

    /// <summary>Sets <paramref name="ps"/> to the preset.</summary>
    public ParticleSystem Apply(ParticleSystem ps)
    {
        ps.Main.Loop = Loop;
        ps.Main.Duration = Duration;
        ps.Main.StartLifetime = Lifetime;
        ps.Main.StartSpeed = Speed;
        ps.Main.StartSize = Size;
        ps.Main.StartColor = Color;
        ps.Main.GravityModifier = Gravity;
        ps.Main.MaxParticles = MaxParticles;
        ps.Emission.RateOverTime = Rate;
        ps.Emission.Bursts = Bursts;
        ps.Shape.Type = Shape;
        ps.Shape.Angle = Angle;
        ps.Shape.Radius = Radius;
        ps.OverLifetime.EndColor = EndColor;
        ps.OverLifetime.EndSize = EndSize;
        ps.OverLifetime.Drag = Drag;
        ps.Material = Material;
        return ps;
    }
}

/// <summary>A decal as data, from <c>effects.json</c>: its texture, size and how long it stays.</summary>
public sealed record DecalPreset(string Name, string Texture, System.Numerics.Vector2 Size, float Life);
