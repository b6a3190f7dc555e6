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

    [NonCopied] private RectTransform? rectTransform;

    /// <summary>The element's rect transform, added with the default placement if the object has none yet.</summary>
    public RectTransform RectTransform => UiLayout.RectOf(GameObject, ref rectTransform);

    protected sealed override void OnCopiedFromTemplate()
    {
        stateTint = Color.White;
        rectTransform = null;
        ResetCopiedState();
    }

    private protected virtual void ResetCopiedState() { }
}
