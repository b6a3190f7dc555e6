namespace LastWaypoint.Engine;

/// <summary>
/// A drawn element (image or text). Its colour is what animation clips key; a button's state tint
/// multiplies it at draw time without changing it.
/// </summary>
public abstract class Graphic : Component, IColorTarget
{
    internal Color stateTint = Color.White;

    private protected Graphic() { }

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the element catches the pointer (and so hides what lies under it from the pointer).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform { get; private set; } = null!;

    protected sealed override void Awake()
    {
        var rt = GameObject.GetComponent<RectTransform>();
        RectTransform = rt is not null ? rt : GameObject.AddComponent<RectTransform>();
    }

    protected sealed override void OnCopiedFromTemplate()
    {
        stateTint = Color.White;
        ResetCopiedState();
    }

    private protected virtual void ResetCopiedState() { }
}
