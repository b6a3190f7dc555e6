using System.Numerics;

namespace LastWaypoint.Content;

/// <summary>
/// The fight interface's numbers, from <c>hud.json</c>: where its readouts sit and how big they are (units
/// of the 1280 × 720 canvas; a margin is the distance from the corner or edge the readout hangs from), and
/// how its feedback flashes, fades and flies (seconds). What a member leaves out keeps the value here.
/// </summary>
public sealed record HudTuning
{
    public HudBox Health { get; init; } = new(new Vector2(28, 24), new Vector2(320, 30));
    public HudBox Coins { get; init; } = new(new Vector2(24, 20), new Vector2(190, 56));

    /// <summary>The wave and zombie counts, centred at the top: <see cref="HudBox.Margin"/>'s y is from the top edge.</summary>
    public HudBox Wave { get; init; } = new(new Vector2(0, 14), new Vector2(360, 70));

    public HudBox Ammo { get; init; } = new(new Vector2(24, 24), new Vector2(190, 64));

    /// <summary>The ammunition box's margin with the touch scheme: above the fire and reload buttons.</summary>
    public Vector2 AmmoTouchMargin { get; init; } = new(20, 378);

    public KeyHintTuning KeyHints { get; init; } = new();
    public CrosshairTuning Crosshair { get; init; } = new();
    public HitMarkerTuning HitMarker { get; init; } = new();
    public DamageFlashTuning DamageFlash { get; init; } = new();
    public DamageMarkTuning DamageMarks { get; init; } = new();
    public CoinFlyTuning CoinFly { get; init; } = new();
    public DeathTuning Death { get; init; } = new();
}

/// <summary>A readout's margin from its corner and its size.</summary>
public readonly record struct HudBox(Vector2 Margin, Vector2 Size);

/// <summary>The column of key hints in the bottom-left corner and when it fades (once the first level is won).</summary>
public sealed record KeyHintTuning
{
    public Vector2 Margin { get; init; } = new(20, 20);
    public float RowHeight { get; init; } = 34f;
    public float ShowSeconds { get; init; } = 8f;
    public float FadeSeconds { get; init; } = 1.5f;
}

/// <summary>The four lines: their size, and how far from the centre they stand at rest, firing and in the scope.</summary>
public sealed record CrosshairTuning
{
    public float LineLength { get; init; } = 16f;
    public float LineWidth { get; init; } = 3f;
    public float MinSpread { get; init; } = 10f;
    public float MaxSpread { get; init; } = 60f;
    public float AimSpread { get; init; } = 5f;
    public float SpreadSpeed { get; init; } = 8f;
}

public sealed record HitMarkerTuning
{
    public float Size { get; init; } = 44f;
    public float Seconds { get; init; } = 0.2f;
    public float Volume { get; init; } = 0.8f;
}

/// <summary>A blow's red flash over the screen and the claw streaks: how strong at their peak, how long.</summary>
public sealed record DamageFlashTuning
{
    public float Blood { get; init; } = 0.55f;
    public float BloodSeconds { get; init; } = 0.9f;
    public float Scratches { get; init; } = 0.85f;
    public float ScratchSeconds { get; init; } = 0.7f;
}

/// <summary>The marks round the centre that point to where a blow came from.</summary>
public sealed record DamageMarkTuning
{
    public float Radius { get; init; } = 190f;
    public Vector2 Size { get; init; } = new(170, 64);
    public float Seconds { get; init; } = 1.1f;
}

/// <summary>The coin that flies from a kill to the counter (metres a second of game time, degrees a second) and its chime.</summary>
public sealed record CoinFlyTuning
{
    public float Speed { get; init; } = 24f;
    public float Spin { get; init; } = 360f;
    public float ChimeVolume { get; init; } = 0.7f;
}

/// <summary>The fallen player's view before the fail panel: the drop to the ground and the fade towards black (0–1).</summary>
public sealed record DeathTuning
{
    public float FallSeconds { get; init; } = 1.1f;
    public float FadeSeconds { get; init; } = 4f;
    public float FadeTo { get; init; } = 0.85f;
}
