using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// Red marks round the middle of the screen, one per blow, pointing towards where it came from and
/// following the view as it turns, fading out over <see cref="fadeSeconds"/>. A few marks are made once
/// and reused, the oldest first.
/// </summary>
public sealed class DamageMarks : Component
{
    public PlayerHealth? health;
    public Transform? view;
    public Image[] marks = [];
    public float radius = 190f;
    public float fadeSeconds = 1.1f;

    private Vector3[] from = [];
    private float[] at = [];
    private int next;

    /// <summary>How many marks are showing.</summary>
    public int Showing
    {
        get
        {
            int n = 0;
            foreach (var m in marks) if (m != null && m.GameObject.ActiveSelf) n++;
            return n;
        }
    }

    // Start, not Awake: the builder sets the fields after adding the component to a live HUD.
    protected override void Start()
    {
        from = new Vector3[marks.Length];
        at = new float[marks.Length];
        foreach (var m in marks) if (m != null) m.GameObject.SetActive(false);
        if (health != null) health.Struck += OnStruck;
    }

    protected override void OnDestroy()
    {
        if (health != null) health.Struck -= OnStruck;
    }

    private void OnStruck(Vector3 source)
    {
        if (from.Length == 0) return;
        int i = next;
        next = (next + 1) % marks.Length;
        from[i] = source;
        at[i] = Time.UnscaledTime;
        marks[i].GameObject.SetActive(true);
        Place(i);
    }

    protected override void LateUpdate()
    {
        for (int i = 0; i < from.Length; i++)
        {
            var m = marks[i];
            if (m == null || !m.GameObject.ActiveSelf) continue;
            float t = (Time.UnscaledTime - at[i]) / fadeSeconds;
            if (t >= 1f)
            {
                m.GameObject.SetActive(false);
                continue;
            }
            Place(i);
            m.Color = m.Color with { A = t < 0.15f ? 1f : 1f - (t - 0.15f) / 0.85f };
        }
    }

    /// <summary>The angle, in degrees clockwise from straight ahead, of a world point seen from the view.</summary>
    public static float BearingOf(Transform view, Vector3 point)
    {
        var local = view.InverseTransformDirection(point - view.Position);
        return MathF.Atan2(local.X, local.Z) * Mathx.Rad2Deg;
    }

    private void Place(int i)
    {
        if (view == null) return;
        float a = BearingOf(view, from[i]) * Mathx.Deg2Rad;
        var rt = marks[i].RectTransform;
        rt.AnchoredPosition = new Vector2(MathF.Sin(a), MathF.Cos(a)) * radius;
        marks[i].Transform.LocalEulerAngles = new Vector3(0f, 0f, -a * Mathx.Rad2Deg);
    }
}
