using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>
/// An emitter of camera-facing particles, simulated after LateUpdate on game time and drawn with the
/// transparent things. "With children" calls reach the particle systems on this object and its active
/// descendants. Enabling the object restarts a system that plays on awake (decided at its next step, so
/// settings made right after AddComponent count); disabling it stops and clears it.
/// </summary>
/// <remarks>
/// <see cref="IsPlaying"/> is true from <see cref="Play"/> until <see cref="Stop"/>, or until a
/// non-looping system has emitted its cycle and its last particle has died. <see cref="IsEmitting"/> says
/// whether new particles are still born; <see cref="IsAlive"/> whether anything is still to be seen.
/// </remarks>
public sealed class ParticleSystem : Component
{
    private static readonly List<ParticleSystem> Scratch = new(8);
    private static int seedCounter;
    private static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    internal int registrySlot = -1;
    internal Particle[] particles = [];
    internal int count;
    private ParticleMainModule main = new();
    private ParticleEmissionModule emission = new();
    private ParticleShapeModule shape = new();
    private ParticleLifetimeModule overLifetime = new();
    private bool playing;
    private bool emitting;
    // Enabling decides on PlayOnAwake at the next step, so settings made right after AddComponent count.
    private bool awakePending;
    private float time;
    private float rateAccumulator;
    private ulong burstsFired;
    private uint rng;

    public ParticleMainModule Main => main;

    public ParticleEmissionModule Emission => emission;

    public ParticleShapeModule Shape => shape;

    public ParticleLifetimeModule OverLifetime => overLifetime;

    /// <summary>How particles are drawn (texture, tint, blending); null draws <see cref="Material.DefaultParticle"/>.</summary>
    public Material? Material { get; set; }

    /// <summary>Start playing whenever the object becomes active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public bool IsPlaying => playing || (awakePending && PlayOnAwake);

    public bool IsEmitting => emitting || (awakePending && PlayOnAwake);

    public int ParticleCount => count;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => time;

    public Material DrawMaterial => Material ?? Material.DefaultParticle;

    // ---------------- control ----------------

    public void Play(bool withChildren = true)
    {
        if (!withChildren)
        {
            PlaySelf();
            return;
        }
        var list = Family();
        for (int i = 0; i < list.Count; i++) list[i].PlaySelf();
        list.Clear();
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior stopBehavior = ParticleStopBehavior.StopEmitting)
    {
        if (!withChildren)
        {
            StopSelf(stopBehavior);
            return;
        }
        var list = Family();
        for (int i = 0; i < list.Count; i++) list[i].StopSelf(stopBehavior);
        list.Clear();
    }

    /// <summary>Removes the live particles; emission goes on if playing.</summary>
    public void Clear(bool withChildren = true)
    {
        if (!withChildren)
        {
            count = 0;
            return;
        }
        var list = Family();
        for (int i = 0; i < list.Count; i++) list[i].count = 0;
        list.Clear();
    }

    /// <summary>True while emitting or while any particle lives.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (!withChildren) return IsEmitting || count > 0;
        var list = Family();
        bool alive = false;
        for (int i = 0; i < list.Count && !alive; i++) alive = list[i].IsEmitting || list[i].count > 0;
        list.Clear();
        return alive;
    }

    /// <summary>Emits <paramref name="particleCount"/> particles now, playing or not.</summary>
    public void Emit(int particleCount)
    {
        for (int i = 0; i < particleCount; i++) EmitOne();
    }

    private void PlaySelf()
    {
        awakePending = false;
        if (playing && emitting) return;
        playing = true;
        emitting = true;
        time = 0f;
        rateAccumulator = 0f;
        burstsFired = 0;
    }

    private void StopSelf(ParticleStopBehavior behavior)
    {
        awakePending = false;
        playing = false;
        emitting = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) count = 0;
    }

    /// <summary>This system first, then those below it; the caller clears the shared list.</summary>
    private List<ParticleSystem> Family()
    {
        Scratch.Clear();
        GameObject.GetComponentsInChildren(Scratch);
        if (Scratch.Count == 0 || !ReferenceEquals(Scratch[0], this))
        {
            Scratch.Remove(this);
            Scratch.Insert(0, this);
        }
        return Scratch;
    }

    // ---------------- simulation ----------------

    /// <summary>Advances the system by <paramref name="dt"/> game seconds: ages and moves particles, then emits.</summary>
    internal void Step(float dt)
    {
        if (awakePending)
        {
            awakePending = false;
            if (PlayOnAwake) PlaySelf();
        }
        if (count > 0) Integrate(dt);
        if (emitting) EmitFor(dt);
        else if (playing && count == 0 && !main.Loop) playing = false;
    }

    private void Integrate(float dt)
    {
        var gravity = Gravity * main.GravityModifier * dt;
        float drag = Mathx.Clamp01(overLifetime.Drag * dt);
        var p = particles;
        for (int i = 0; i < count; i++)
        {
            ref var q = ref p[i];
            q.Age += dt;
            if (q.Age >= q.Lifetime)
            {
                // Swap the last live particle in; look at slot i again.
                p[i] = p[--count];
                i--;
                continue;
            }
            q.Velocity = (q.Velocity + gravity) * (1f - drag);
            q.Position += q.Velocity * dt;
        }
    }

    private void EmitFor(float dt)
    {
        float duration = MathF.Max(0.01f, main.Duration);
        float before = time - main.StartDelay;
        time += dt;
        float now = time - main.StartDelay;
        if (now < 0f) return;

        if (emission.Enabled && emission.RateOverTime > 0f)
        {
            float span = MathF.Min(now, duration) - MathF.Max(before, 0f);
            if (span > 0f)
            {
                rateAccumulator += emission.RateOverTime * span;
                // The epsilon keeps 50 × 0.2 from summing to 9.99999 and losing a particle.
                int n = (int)(rateAccumulator + 1e-4f);
                rateAccumulator -= n;
                Emit(n);
            }
        }
        FireBursts(MathF.Min(now, duration));

        while (now >= duration)
        {
            if (!main.Loop)
            {
                emitting = false;
                if (count == 0) playing = false;
                return;
            }
            // Next cycle: the time past the end counts into it.
            time -= duration;
            now -= duration;
            burstsFired = 0;
            if (emission.Enabled && emission.RateOverTime > 0f && now > 0f)
            {
                rateAccumulator += emission.RateOverTime * MathF.Min(now, duration);
                int n = (int)(rateAccumulator + 1e-4f);
                rateAccumulator -= n;
                Emit(n);
            }
            FireBursts(MathF.Min(now, duration));
        }
    }

    private void FireBursts(float upTo)
    {
        if (!emission.Enabled) return;
        var bursts = emission.Bursts;
        int n = Math.Min(bursts.Length, 64);
        for (int i = 0; i < n; i++)
        {
            ulong bit = 1UL << i;
            if ((burstsFired & bit) != 0 || bursts[i].Time > upTo) continue;
            burstsFired |= bit;
            var b = bursts[i];
            int k = b.MaxCount > b.MinCount ? Math.Min(b.MaxCount, b.MinCount + (int)(NextFloat() * (b.MaxCount - b.MinCount + 1))) : b.MinCount;
            Emit(k);
        }
    }

    /// <summary>
    /// Sizes the particle pool now, rather than at the first emission, for as many particles as the
    /// emission can keep alive at once (bursts, and the rate over the longest lifetime), capped by
    /// <see cref="ParticleMainModule.MaxParticles"/>.
    /// </summary>
    internal void Reserve()
    {
        float life = MathF.Max(main.StartLifetime.Min, main.StartLifetime.Max);
        float peak = emission.Enabled ? emission.RateOverTime * life : 0f;
        int bursts = 0;
        foreach (var b in emission.Bursts) bursts += Math.Max(b.MinCount, b.MaxCount);
        // A looping system fires its bursts again each cycle while the earlier ones still live.
        int cycles = main.Loop && main.Duration > 0f ? (int)MathF.Ceiling(life / main.Duration) + 1 : 1;
        int want = (int)Math.Min(main.MaxParticles, MathF.Ceiling(peak) + (long)bursts * cycles + 1);
        if (particles.Length < want) Array.Resize(ref particles, Math.Max(0, want));
    }

    private void EmitOne()
    {
        int max = Math.Max(0, main.MaxParticles);
        // Grows by doubling (up to the cap) when the reserve was too small.
        if (count >= particles.Length && particles.Length < max) Array.Resize(ref particles, Math.Min(max, Math.Max(16, particles.Length * 2)));
        if (count >= max) return;
        float life = main.StartLifetime.Lerp(NextFloat());
        if (life <= 0f) return;

        ShapeSample(out var pos, out var dir);
        float speed = main.StartSpeed.Lerp(NextFloat());
        if (main.SimulationSpace == ParticleSimulationSpace.World)
        {
            var t = Transform;
            var rot = t.Rotation;
            pos = t.Position + Vector3.Transform(pos * t.LossyScale, rot);
            dir = Vector3.Transform(dir, rot);
        }
        ref var q = ref particles[count++];
        q.Position = pos;
        q.Velocity = dir * speed;
        q.Age = 0f;
        q.Lifetime = life;
        q.Size = main.StartSize.Lerp(NextFloat());
        q.Rotation = main.StartRotation.Lerp(NextFloat()) * Mathx.Deg2Rad;
        q.Color = main.StartColor.Lerp(NextFloat());
    }

    private void ShapeSample(out Vector3 position, out Vector3 direction)
    {
        switch (shape.Type)
        {
            case ParticleShapeType.Sphere:
            case ParticleShapeType.Hemisphere:
            {
                direction = RandomUnit();
                if (shape.Type == ParticleShapeType.Hemisphere && direction.Z < 0f) direction.Z = -direction.Z;
                position = direction * (shape.Radius * MathF.Cbrt(NextFloat()));
                return;
            }
            default:
            {
                float a = NextFloat() * MathF.Tau;
                float r = shape.Radius * MathF.Sqrt(NextFloat());
                position = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
                // Uniform over the spherical cap of the cone's half-angle.
                float cosMax = MathF.Cos(Math.Clamp(shape.Angle, 0f, 180f) * Mathx.Deg2Rad);
                float cz = 1f - NextFloat() * (1f - cosMax);
                float sz = MathF.Sqrt(MathF.Max(0f, 1f - cz * cz));
                float b = NextFloat() * MathF.Tau;
                direction = new Vector3(MathF.Cos(b) * sz, MathF.Sin(b) * sz, cz);
                return;
            }
        }
    }

    private Vector3 RandomUnit()
    {
        float z = NextFloat() * 2f - 1f;
        float a = NextFloat() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }

    // Effects draw from their own generator so that they never shift the game's seeded sequence.
    private float NextFloat()
    {
        if (rng == 0) rng = (uint)Interlocked.Increment(ref seedCounter) * 2654435761u | 1u;
        rng ^= rng << 13;
        rng ^= rng >> 17;
        rng ^= rng << 5;
        return (rng >> 8) * (1f / 16777216f);
    }

    /// <summary>World position of live particle <paramref name="i"/>.</summary>
    internal Vector3 WorldPosition(int i)
        => main.SimulationSpace == ParticleSimulationSpace.World ? particles[i].Position : Transform.TransformPoint(particles[i].Position);

    // ---------------- lifecycle ----------------

    protected override void OnEnable()
    {
        RenderSystem.Of(Runtime.Current).Add(this);
        count = 0;
        playing = emitting = false;
        awakePending = true;
    }

    // Configured after it was added; its first frame is still inside the scene's load, far from a fight.
    protected override void Start() => Reserve();

    protected override void OnDisable()
    {
        RenderSystem.Of(Runtime.Current).Remove(this);
        StopSelf(ParticleStopBehavior.StopEmittingAndClear);
    }

    protected override void OnCopiedFromTemplate()
    {
        registrySlot = -1;
        particles = [];
        count = 0;
        playing = emitting = awakePending = false;
        rng = 0;
    }
}
