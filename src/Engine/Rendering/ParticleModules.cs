using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>A value picked uniformly between two bounds for each new particle; one number means a constant.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public float Lerp(float t) => Min + (Max - Min) * t;
}

/// <summary>A colour picked between two colours for each new particle; one colour means a constant.</summary>
public readonly record struct ColorRange(Color A, Color B)
{
    public static implicit operator ColorRange(Color value) => new(value, value);

    public Color Lerp(float t) => new(A.R + (B.R - A.R) * t, A.G + (B.G - A.G) * t, A.B + (B.B - A.B) * t, A.A + (B.A - A.A) * t);
}

/// <summary>Particles emitted at once, <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int MinCount, int MaxCount)
{
    public ParticleBurst(float time, int count) : this(time, count, count) { }
}

public enum ParticleStopBehavior
{
    /// <summary>No new particles; the live ones finish their lives.</summary>
    StopEmitting,

    /// <summary>No new particles, and the live ones vanish at once.</summary>
    StopEmittingAndClear,
}

public enum ParticleSimulationSpace
{
    /// <summary>Particles stay where they were emitted when the emitter moves (smoke, sparks, blood).</summary>
    World,

    /// <summary>Particles move with the emitter (a muzzle flash on a swaying gun).</summary>
    Local,
}

public enum ParticleShapeType
{
    /// <summary>Directions within <see cref="ParticleShapeModule.Angle"/> of local +Z, from a disc of <see cref="ParticleShapeModule.Radius"/>.</summary>
    Cone,

    /// <summary>All directions, from inside a ball of <see cref="ParticleShapeModule.Radius"/>.</summary>
    Sphere,

    /// <summary>Directions on the local +Z side.</summary>
    Hemisphere,
}

/// <summary>Timing and the start values of each particle.</summary>
[SerializableRecord]
public sealed class ParticleMainModule
{
    /// <summary>Length of one emission cycle in seconds of game time.</summary>
    public float Duration { get; set; } = 5f;

    public bool Loop { get; set; } = true;

    public float StartDelay { get; set; }

    public FloatRange StartLifetime { get; set; } = 5f;

    public FloatRange StartSpeed { get; set; } = 5f;

    public FloatRange StartSize { get; set; } = 1f;

    /// <summary>Roll of the billboard in degrees.</summary>
    public FloatRange StartRotation { get; set; } = 0f;

    public ColorRange StartColor { get; set; } = Color.White;

    /// <summary>Multiplies the world's gravity (9.81 down).</summary>
    public float GravityModifier { get; set; }

    public int MaxParticles { get; set; } = 1000;

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.World;
}

/// <summary>How many particles are born: a steady rate and bursts.</summary>
[SerializableRecord]
public sealed class ParticleEmissionModule
{
    public bool Enabled { get; set; } = true;

    /// <summary>Particles per second of game time.</summary>
    public float RateOverTime { get; set; } = 10f;

    public ParticleBurst[] Bursts { get; set; } = [];
}

/// <summary>Where particles start and which way they fly.</summary>
[SerializableRecord]
public sealed class ParticleShapeModule
{
    public ParticleShapeType Type { get; set; } = ParticleShapeType.Cone;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float Angle { get; set; } = 25f;

    public float Radius { get; set; } = 0.1f;
}

/// <summary>Change over each particle's life, from birth (start values) to death (start × these).</summary>
[SerializableRecord]
public sealed class ParticleLifetimeModule
{
    /// <summary>Colour multiplier at the end of life; white keeps the start colour, clear alpha fades out.</summary>
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Size multiplier at the end of life.</summary>
    public float EndSize { get; set; } = 1f;

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }
}

/// <summary>One live particle, in the simulation space of its system.</summary>
internal struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Rotation;
    public Color Color;
}
