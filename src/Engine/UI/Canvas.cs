using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>
/// The root of an interface: its rectangle is the whole window, measured in canvas units that scale
/// with the window from a reference resolution. Canvases draw in <see cref="SortOrder"/>, lowest
/// first, so an overlay with a higher order sits on top and takes the pointer first. A canvas under
/// another canvas lays out as an ordinary element of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    internal int registrationOrder;

    public int SortOrder { get; set; }

    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);

    /// <summary>0 follows the window's width, 1 its height; 0.5 blends both.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>
    /// When set, the whole reference resolution always fits in the window (the smaller of the width and
    /// height ratios; <see cref="MatchWidthOrHeight"/> is not used): a desktop window of any shape, 4:3 or
    /// ultrawide, shows every panel laid out for the reference whole, with more room round it.
    /// </summary>
    public bool FitReference { get; set; }

    /// <summary>
    /// While active, this canvas takes every pointer press: canvases below it receive nothing and
    /// <see cref="UiSystem.IsPointerOverUi()"/> answers true everywhere (advertisement overlays, popups).
    /// </summary>
    public bool Modal { get; set; }

    /// <summary>Whether the keyboard and gamepad focus moves over this canvas's elements (not over a fight's touch buttons).</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>Enlarges (above 1) or shrinks everything on the canvas beyond the window's own scaling (the player's HUD size).</summary>
    public float Scale
    {
        get => scale;
        set => scale = float.IsFinite(value) && value > 0f ? value : 1f;
    }

    private float scale = 1f;

    /// <summary>Pixels per canvas unit for the current window.</summary>
    public float ScaleFactor => (FitReference
        ? UiLayout.FitScaleFactor(Screen.Width, Screen.Height, ReferenceResolution)
        : UiLayout.ScaleFactor(Screen.Width, Screen.Height, ReferenceResolution, MatchWidthOrHeight)) * scale;

    /// <summary>The canvas size in canvas units for the current window.</summary>
    public Vector2 Size
    {
        get
        {
            float s = ScaleFactor;
            return new Vector2(Screen.Width / s, Screen.Height / s);
        }
    }

    protected override void OnEnable() => UiSystem.Of(Runtime.Current).AddCanvas(this);

    protected override void OnDisable()
    {
        var ui = Runtime.Current.GetSystem<UiSystem>();
        if (ui is not null) ui.RemoveCanvas(this);
    }
}
