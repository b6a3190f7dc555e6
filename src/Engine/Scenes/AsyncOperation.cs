namespace LastWaypoint.Engine;

/// <summary>
/// An asynchronous scene load. Progress rises while the scene is prepared and holds at 0.9 until
/// activation is allowed; the switch then happens at the end of a frame on the main loop, after which
/// progress is 1 and <see cref="IsDone"/> is true.
/// </summary>
public sealed class AsyncOperation : IWaitable
{
    private volatile float prepareProgress;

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
            return 0.9f * Math.Clamp(prepareProgress, 0f, 1f);
        }
    }

    internal bool IsPrepared => PrepareTask is null || PrepareTask.IsCompleted;

    internal void ReportPrepare(float value) => prepareProgress = MathF.Max(prepareProgress, value);

    internal void MarkPrepared() => prepareProgress = 1f;

    /// <summary>Invoked once the scene has been switched in.</summary>
    public event Action<AsyncOperation>? Completed;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
