using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// The menus' numbers and words, from <c>menus.json</c>: the loading screen's least time and its tips, the
/// world the menus float over, the pulse of the buttons that call for a press, a refused press's shake,
/// the level cards, and the opening cutscene's timings and caption. What a member leaves out keeps the
/// value here.
/// </summary>
public sealed record MenuTuning
{
    public LoadingTuning Loading { get; init; } = new();
    public MenuWorldTuning World { get; init; } = new();
    public PulseTuning Pulse { get; init; } = new();
    public RefusalTuning Refusal { get; init; } = new();
    public LevelCardTuning LevelCards { get; init; } = new();
    public CutsceneTuning Cutscene { get; init; } = new();
}

/// <summary>The loading screen: at least <see cref="MinimumSeconds"/> of game time, and one tip picked at random.</summary>
public sealed record LoadingTuning
{
    public float MinimumSeconds { get; init; } = 3f;

    public string[] Tips { get; init; } = ["A headshot kills at once."];
}

/// <summary>
/// The place behind the menus: how many of its zombies pace there and how fast (each takes one of four speeds
/// and one of three pauses spread over the ranges), and the camera that drifts down the street and back.
/// </summary>
public sealed record MenuWorldTuning
{
    public int Zombies { get; init; } = 10;
    public Vector2 WalkSpeed { get; init; } = new(0.35f, 0.5f);
    public Vector2 WalkPause { get; init; } = new(1.5f, 3.5f);
    public float FieldOfView { get; init; } = 55f;

    /// <summary>Seconds of real time for the drift there and back.</summary>
    public float DriftSeconds { get; init; } = 48f;
}

/// <summary>A button's breathing: its swing as a share of its size, in radians a second; the daily calendar's days swing less.</summary>
public sealed record PulseTuning
{
    public float Strength { get; init; } = 0.1f;
    public float Speed { get; init; } = 2f;
    public float DayStrength { get; init; } = 0.06f;

    /// <summary>Gives <paramref name="go"/> its pulse (a calendar day's when <paramref name="day"/>).</summary>
    public Game.ButtonAnimator On(Engine.GameObject go, bool day = false)
    {
        var pulse = go.AddComponent<Game.ButtonAnimator>();
        pulse.pulseStrength = day ? DayStrength : Strength;
        pulse.pulseSpeed = Speed;
        return pulse;
    }
}

/// <summary>A press that cannot be done: the button's shake (seconds, canvas units) and how long its message shows.</summary>
public sealed record RefusalTuning
{
    public float ShakeSeconds { get; init; } = 0.4f;
    public float Shake { get; init; } = 10f;
    public float MessageSeconds { get; init; } = 2.5f;
}

/// <summary>
/// Level selection's cards: their size, the distance between two cards' centres, and the row they fill
/// (more levels than fit make every card smaller).
/// </summary>
public sealed record LevelCardTuning
{
    public Vector2 Size { get; init; } = new(224, 220);
    public float Spacing { get; init; } = 240f;
    public float Row { get; init; } = 1200f;
}

/// <summary>
/// The opening cutscene: how long the scene stays before the first level, the camera's flight (seconds,
/// metres a second, degrees of view), the zombies' walk (one of four speeds spread over the range), and the
/// caption at the bottom, where <c>{place}</c> stands for the first level's name.
/// </summary>
public sealed record CutsceneTuning
{
    public float Seconds { get; init; } = 10f;
    public float FlightSeconds { get; init; } = 6f;
    public float CameraSpeed { get; init; } = 16f;
    public float FieldOfView { get; init; } = 60f;
    public Vector2 WalkSpeed { get; init; } = new(0.45f, 0.75f);
    public string Caption { get; init; } = "LEVEL 1  -  {place}";

    /// <summary>The caption in the player's language, with the place's name in capitals.</summary>
    public string CaptionFor(string place) => Strings.Get(Caption).Replace("{place}", Strings.Upper(Strings.Get(place)), StringComparison.Ordinal);
}

/// <summary>Spreads a range over a few steps: step <c>n % steps</c> of <paramref name="range"/>, from its first value to its last.</summary>
public static class TuningRanges
{
    public static float Step(Vector2 range, int n, int steps)
        => steps <= 1 ? range.X : range.X + (range.Y - range.X) * (n % steps) / (steps - 1);
}
