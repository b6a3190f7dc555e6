using LastWaypoint.Engine;

namespace LastWaypoint.Platform.Settings;

/// <summary>
/// SettingsFile casts these values to and from an index into its list mouse, touch, so both must
/// keep the same order.
/// </summary>
public enum ControlScheme
{
    Mouse,
    Touch,
}

/// <summary>The player's settings, as <c>settings.json</c> holds them; every value starts at its default.</summary>
public sealed class GameSettings
{
    public const int CurrentVersion = 1;

    public ControlSettings Controls { get; set; } = new();

    public VideoSettings Video { get; set; } = new();

    public AudioSettings Audio { get; set; } = new();

    public InterfaceSettings Interface { get; set; } = new();

    public NetworkSettings Network { get; set; } = new();

    public GameSettings Clone() => new()
    {
        Controls = Controls.Clone(),
        Video = Video with { },
        Audio = Audio with { },
        Interface = Interface with { },
        Network = Network with { },
    };
}

public sealed class ControlSettings
{
    public float MouseSensitivity { get; set; } = 1f;
    public bool InvertY { get; set; }
    public float PadLookSensitivity { get; set; } = 1f;
    public float PadDeadZone { get; set; } = 0.15f;
    public bool AimAssist { get; set; } = true;
    public bool AutoReload { get; set; }
    public ControlScheme Scheme { get; set; } = ControlScheme.Mouse;
    public InputBindings Bindings { get; set; } = new();

    public ControlSettings Clone()
    {
        var copy = (ControlSettings)MemberwiseClone();
        // MemberwiseClone copies only the reference, so without this step a rebind on the copy
        // would change the original too.
        copy.Bindings = Bindings.Clone();
        return copy;
    }

    /// <summary>
    /// Resets this object and its Bindings in place, so code holding either reference sees the
    /// defaults. A new property needs its own line here.
    /// </summary>
    public void ResetToDefaults()
    {
        var d = new ControlSettings();
        MouseSensitivity = d.MouseSensitivity;
        InvertY = d.InvertY;
        PadLookSensitivity = d.PadLookSensitivity;
        PadDeadZone = d.PadDeadZone;
        AimAssist = d.AimAssist;
        AutoReload = d.AutoReload;
        Scheme = d.Scheme;
        Bindings.ResetToDefaults();
    }
}

public sealed record VideoSettings
{
    public DisplayMode DisplayMode { get; set; } = DisplayMode.Windowed;
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;

    /// <summary>The window's top-left corner on the desktop as the player left it; null until the window was first placed.</summary>
    public int? WindowX { get; set; }
    public int? WindowY { get; set; }
    public bool VSync { get; set; } = true;
    public int FpsCap { get; set; } = 60;

    /// <summary>0 or 4. Until the player or the file sets it, the renderer's own default (0 on a software renderer).</summary>
    public int Msaa { get; set; } = 4;

    /// <summary>True while <see cref="Msaa"/> is the default, not a value read or chosen.</summary>
    public bool MsaaIsDefault { get; set; } = true;

    public float RenderScale { get; set; } = 1f;
    public float FieldOfView { get; set; } = 60f;
    public bool ShowFps { get; set; }

    /// <summary>Until the player or the file sets it, the renderer's own default (medium on a software renderer).</summary>
    public RenderQuality Quality { get; set; } = RenderQuality.High;

    /// <summary>True while <see cref="Quality"/> is the default, not a value read or chosen.</summary>
    public bool QualityIsDefault { get; set; } = true;

    /// <summary>0.5 to 1.5: scales the light of the 3D view before the tone curve.</summary>
    public float Brightness { get; set; } = 1f;
}

public sealed record AudioSettings
{
    public float Master { get; set; } = 1f;
    public float Effects { get; set; } = 1f;
    public float Music { get; set; } = 0.8f;
}

public sealed record InterfaceSettings
{
    /// <summary>
    /// Text that CrosshairColors.TryParse accepts; the file reader stores it trimmed and in upper
    /// case.
    /// </summary>
    public string CrosshairColor { get; set; } = "#FFFFFF";
    public float UiScale { get; set; } = 1f;

    /// <summary>The fight's key hints stay after the first level is won (they fade out otherwise).</summary>
    public bool KeepKeyHints { get; set; }

    /// <summary>The code of the language every screen is in: by default the system's, when the game has it, else English.</summary>
    public string Language { get; set; } = Strings.SystemLanguage;
}

public sealed record NetworkSettings
{
    /// <summary>The connectivity monitor's HEAD requests; off, nothing at all goes out and no offline badge shows.</summary>
    public bool ConnectivityChecks { get; set; } = true;
}
