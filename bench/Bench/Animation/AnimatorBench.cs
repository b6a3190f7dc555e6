using System.Numerics;
using BenchmarkDotNet.Attributes;
using LastWaypoint.Content;
using LastWaypoint.Engine;
using LastWaypoint.Sandbox;

namespace LastWaypoint.Bench.Animation;

/// <summary>
/// 100 sandbox figures of 15 parts under one shared controller, sampled every frame. "Walking" has all
/// of them in the walk loop (about 40 curves each); "Mixed" keeps a quarter in each of idle, walk,
/// attack (re-triggered, so cross-fades run all the time) and death (settled on the ground). One
/// operation is one frame of the animation system, or one whole headless frame.
/// </summary>
[MemoryDiagnoser]
public class AnimatorBench
{
    private const int Figures = 100;
    private const float Dt = 1f / 60f;
    private HeadlessHost host = null!;
    private AnimationSystem system = null!;
    private Animator[] animators = null!;

    [Params("Walking", "Mixed")]
    public string Scene { get; set; } = "Walking";

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var controller = AnimationSandbox.BuildController();
        animators = new Animator[Figures];
        for (int i = 0; i < Figures; i++)
        {
            var fig = AnimationSandbox.BuildFigure("f" + i, null, new Vector3(i % 10, 0, i / 10), controller);
            animators[i] = fig.GetComponent<Animator>()!;
        }
        host.Step(1);
        for (int i = 0; i < Figures; i++)
        {
            int kind = Scene == "Walking" ? 1 : i % 4;
            if (kind == 1) animators[i].SetBool("isWalking", true);
            if (kind == 3) animators[i].SetTrigger("Die");
        }
        host.StepSeconds(3f);
        system = AnimationSystem.Of(host.Runtime);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void AnimationStep()
    {
        Retrigger();
        system.Update(Dt);
    }

    [Benchmark]
    public void HeadlessFrame()
    {
        Retrigger();
        host.Step();
    }

    private void Retrigger()
    {
        if (Scene != "Mixed") return;
        for (int i = 2; i < Figures; i += 4)
            if (!animators[i].IsInTransition(0) && !animators[i].IsTriggerSet("Attack")) animators[i].SetTrigger("Attack");
    }
}
