/*
 * Measures two pieces of render work without a window: advancing particles and building a camera's
 * draw list. Setup creates emitters, cubes and a camera in one headless host, runs it until the
 * particle count is steady, then keeps the render system for both benchmarks. Particle time moves
 * on with each call, while the draw list is built from an unmoving scene into one reused list.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using LastWaypoint.Engine;

namespace LastWaypoint.Bench.Rendering;

/// <summary>
/// Headless per-frame rendering work on the CPU: stepping ~500 live particles across a few emitters,
/// and sorting 2,000 renderers into a camera's draw list. Both must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class ParticleUpdateBench
{
    private HeadlessHost? host;
    private RenderSystem? system;
    private readonly DrawList list = new();
    private Camera? camera;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        for (int e = 0; e < 5; e++)
        {
            var go = new GameObject($"emitter {e}");
            go.Transform.Position = new Vector3(e * 2f, 0f, 5f);
            var ps = go.AddComponent<ParticleSystem>();
            ps.Main.StartLifetime = 1f;
            ps.Main.GravityModifier = 0.3f;
            // 100 particles a second living one second give about 100 per emitter, so about 500
            // over five.
            ps.Emission.RateOverTime = 100f;
            ps.Emission.Bursts = [new ParticleBurst(0.5f, 5)];
            ps.OverLifetime.Drag = 0.5f;
        }
        var cube = MeshBuilder.CreateBox(Vector3.One, Color.White);
        var materials = new[] { new Material("a"), new Material("b"), new Material("c"), new Material("glass") { Blend = BlendMode.Transparent } };
        for (int i = 0; i < 2000; i++)
        {
            var go = new GameObject("cube");
            // Integer division makes a 50 by 40 grid: cube 0 lands at (-25, -20), cube 1999 at
            // (24, 19).
            go.Transform.Position = new Vector3(i % 50 - 25, i / 50 - 20, 40);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = cube;
            // Neighbours cycle through four materials, so the list has to group them, and every
            // fourth cube is transparent.
            r.Material = materials[i % materials.Length];
        }
        camera = new GameObject("cam").AddComponent<Camera>();
        // Twice the particle lifetime, so deaths already balance births when measuring starts.
        host.StepSeconds(2f);
        system = RenderSystem.Of(Runtime.Current);
        int live = 0;
        for (int i = 0; i < system.ParticleSystemCount; i++) live += system.GetParticleSystem(i).ParticleCount;
        // Fails the setup rather than timing a nearly empty particle system.
        if (live < 450) throw new InvalidOperationException($"only {live} particles live");
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public void StepFiveHundredParticles() => system!.LateUpdate(1f / 60f);

    [Benchmark]
    public void BuildDrawListOfTwoThousandRenderers() => system!.BuildDrawList(camera!, list);
}
