namespace LastWaypoint.Engine;

/// <summary>
/// No window, no audio device: frames run at a fixed frame time as fast as they can, and real time
/// advances by that frame time whatever the time scale, so real-time waits are exact in tests.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    public HeadlessHost(HostOptions? options = null) : base(options ?? new HostOptions())
    {
        Application.IsHeadless = true;
        Screen.SetSize(options?.WindowWidth ?? 1280, options?.WindowHeight ?? 720);
        Script = new ScriptedInput();
        InputSource = Script;
    }

    /// <summary>The scripted input of this host.</summary>
    public ScriptedInput Script { get; }

    public float FrameTime => Options.FrameTime;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) StepOne();
    }

    /// <summary>A frame with nothing drawn: the frame record's draw members stay 0.</summary>
    private void StepOne()
    {
        Frame(Options.FrameTime);
        StartupTimes.FrameShown(Scenes.ActiveSceneName);
        Runtime.Profiler.EndHostFrame(LastSimulationTicks, 0, 0, 0, 0, 0);
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Options.FrameTime - 1e-4f);
        Step(frames);
    }

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            StepOne();
        }
        return condition();
    }

    public override void Run()
    {
        while (!ShouldStop) StepOne();
        SaveOnQuit();
    }
}
