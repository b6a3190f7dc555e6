using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// The player's fall at death: the guns and the crosshair go, the look stops, and the view drops to the
/// ground, rolling onto its side, while the screen fades towards black; the world goes on meanwhile
/// (the zombies close in) until the fail panel freezes it.
/// </summary>
public sealed class DeathFall : Component
{
    public PlayerHealth? health;
    /// <summary>The camera's object, under the head.</summary>
    public Transform? view;
    /// <summary>What the dead player no longer holds or aims: the weapons, the bat, the combat HUD.</summary>
    public GameObject?[] putAway = [];
    /// <summary>Components of the living player's controls, stopped at the fall.</summary>
    public Component?[] stopped = [];
    /// <summary>Fades over the HUD's readouts too; <see cref="keepOnTop"/> (the result panels) stay above it.</summary>
    public Image? fade;
    public GameObject?[] keepOnTop = [];

    public float fallSeconds = 1.1f;
    /// <summary>How far the eye sinks: from a standing player's eye to a head on the ground.</summary>
    public float drop = 1.35f;
    public float rollDegrees = 72f;
    public float fadeSeconds = 4f;
    public float fadeTo = 0.85f;

    public bool fallen;
    private float fallenAt;
    private Vector3 fromPosition;
    private Quaternion fromRotation, toRotation;

    protected override void Start()
    {
        if (health != null) health.Died += Fall;
        if (fade != null) fade.Color = fade.Color.WithAlpha(0f);
    }

    protected override void OnDestroy()
    {
        if (health != null) health.Died -= Fall;
    }

    public void Fall()
    {
        if (fallen) return;
        fallen = true;
        fallenAt = Time.GameTime;
        foreach (var go in putAway)
            if (go != null) go.SetActive(false);
        foreach (var b in stopped)
            if (b != null) b.Enabled = false;
        if (fade != null)
        {
            fade.Transform.SetAsLastSibling();
            foreach (var go in keepOnTop)
                if (go != null) go.Transform.SetAsLastSibling();
        }
        if (view == null) return;
        fromPosition = view.LocalPosition;
        fromRotation = view.LocalRotation;
        // Onto the side, the eyes turned up a little from where they looked.
        toRotation = fromRotation * Mathx.FromEuler(new Vector3(-18f, 0f, rollDegrees));
    }

    protected override void LateUpdate()
    {
        if (!fallen) return;
        float since = Time.GameTime - fallenAt;
        if (view != null)
        {
            float t = Mathx.Clamp01(since / fallSeconds);
            // Falls faster and faster, then lands.
            float eased = t * t;
            view.LocalPosition = fromPosition - new Vector3(0f, drop * eased, 0f);
            view.LocalRotation = Quaternion.Slerp(fromRotation, toRotation, MathF.Sin(t * MathF.PI * 0.5f));
        }
        if (fade != null)
        {
            float a = fadeTo * Mathx.Clamp01(since / fadeSeconds);
            if (fade.Color.A != a) fade.Color = fade.Color.WithAlpha(a);
        }
    }
}
