namespace LastWaypoint.Engine;

/// <summary>Whether an animator writes its pose while no camera sees it.</summary>
public enum AnimatorCullingMode
{
    AlwaysAnimate = 0,

    /// <summary>Out of every camera's view the clock, transitions and events run on; the pose is left as it was.</summary>
    CullUpdateTransforms = 1,
}
