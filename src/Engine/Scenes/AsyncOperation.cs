namespace LastWaypoint.Engine;

/// <summary>
/// An asynchronous scene load. Progress rises while the scene is prepared and holds at 0.9 until
/// activation is allowed; the switch then happens at the end of a frame on the main loop, after which
/// progress is 1 and <see cref="IsDone"/> is true.
/// </summary>
public sealed class AsyncOperation : IWaitable
{
    private volatile float prepareProgress;
    // In a deterministic run the worker's progress is only seen once the main loop has waited for it.
    private bool waitedFor;

    internal AsyncOperation(SceneDefinition scene) => Scene = scene;

    internal SceneDefinition Scene { get; }

    internal Task<object?>? PrepareTask { get; set; }

    internal object? Prepared { get; set; }

    public string SceneName => Scene.Name;

    /// <summary>When false, the load holds at 0.9 once prepared.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    public float Progress
    {
        get
        {
            if (IsDone) return 1f;
            if (Deterministic) return waitedFor ? 0.9f : 0f;
            return 0.9f * Math.Clamp(prepareProgress, 0f, 1f);
        }
    }

    internal bool IsPrepared => Deterministic ? waitedFor : PrepareTask is null || PrepareTask.IsCompleted;

    /// <summary>Taken when the load starts, so a load keeps one rule from start to end.</summary>
    internal bool Deterministic { get; init; }

    /// <summary>Deterministic runs: the end of the frame that started the load waits for the preparation to finish.</summary>
    internal void WaitForPreparation()
    {
        if (waitedFor) return;
        try
        {
            PrepareTask?.Wait();
        }
        catch (AggregateException)
        {
            // A failed preparation is reported by the switch, as in any run.
        }
        waitedFor = true;
    }

    internal void ReportPrepare(float value) => prepareProgress = MathF.Max(prepareProgress, value);

    internal void MarkPrepared() => prepareProgress = 1f;

    /// <summary>Invoked once the scene has been switched in.</summary>
    public event Action<AsyncOperation>? Completed;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
