using System.Numerics;

namespace LastWaypoint.Engine.Tests.Animation;

/// <summary>A headless host with a captured log, and a small two-part figure to animate.</summary>
public abstract class AnimationFixture : IDisposable
{
    protected readonly HeadlessHost Host = new();
    protected readonly CaptureLogSink Log = new();

    protected AnimationFixture() => Engine.Log.AddSink(Log);

    public void Dispose()
    {
        Engine.Log.RemoveSink(Log);
        Host.Dispose();
    }

    protected int Warnings => Log.Warnings.Count();

    protected int Errors => Log.Errors.Count();

    /// <summary>Counts the calls an animation event makes on its object.</summary>
    protected sealed class Receiver : Component
    {
        public int Hits;
        public readonly List<string> Calls = new();

        public void Hit()
        {
            Hits++;
            Calls.Add($"Hit@{Time.FrameCount}");
        }

        public void Other() => Calls.Add("Other");
    }

    /// <summary>root → "Arm", root → "Leg"; returns the root.</summary>
    protected static GameObject Figure(string name = "figure")
    {
        var root = new GameObject(name);
        GameObject.Create("Arm", root.Transform, new Vector3(0.3f, 1f, 0f));
        GameObject.Create("Leg", root.Transform, new Vector3(0.1f, 0.5f, 0f));
        return root;
    }

    protected static Transform Arm(GameObject root) => root.Transform.Find("Arm")!;

    protected static Transform Leg(GameObject root) => root.Transform.Find("Leg")!;

    /// <summary>The arm's X position runs from <paramref name="from"/> to <paramref name="to"/> over the clip.</summary>
    protected static AnimationClip Slide(string name, float from, float to, float length = 1f, AnimationWrapMode wrap = AnimationWrapMode.Loop)
        => new AnimationClip(name, length, wrap).SetPosition("Arm", (0f, new Vector3(from, 1f, 0f)), (length, new Vector3(to, 1f, 0f)));

    protected static float ArmX(GameObject root) => Arm(root).LocalPosition.X;
}
