using LastWaypoint.Engine;

namespace LastWaypoint.Platform.Ads;

/// <summary>A banner or medium-rectangle view: hidden until shown, drawn once it has loaded.</summary>
public sealed class AdView
{
    private readonly HouseAdNetwork network;

    internal AdView(HouseAdNetwork network, AdFormat format, string adUnitId, AdViewPosition position)
    {
        this.network = network;
        Format = format;
        AdUnitId = adUnitId;
        Position = position;
    }

    public AdFormat Format { get; }

    public string AdUnitId { get; }

    public AdViewPosition Position { get; internal set; }

    public Color BackgroundColor { get; internal set; } = Color.Clear;

    /// <summary>The game asked for the view to be visible.</summary>
    public bool Visible { get; internal set; }

    public bool Loaded { get; internal set; }

    /// <summary>Kept off the screen for now by the app's placement rule (<see cref="HouseAdNetwork.ViewsAllowed"/>).</summary>
    public bool Held { get; internal set; }

    /// <summary>Visible, loaded and not held: what a presenter draws.</summary>
    public bool OnScreen => Visible && Loaded && !Held;

    public HouseCreative? Creative { get; internal set; }

    internal AdInfo? Info { get; set; }

    public void Click() => network.Click(this);
}
