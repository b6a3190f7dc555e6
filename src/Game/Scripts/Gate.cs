using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>
/// A gate the zombies of a wave gather behind: shut, it blocks them (and shots); <see cref="after"/>
/// seconds into wave <see cref="wave"/> it gives way and falls flat towards the player, and they pour
/// through. A beat of the fight.
/// </summary>
public sealed class Gate : Component
{
    /// <summary>The panel that falls, turning about its bottom edge (its pivot) away from +Z of the gate.</summary>
    public Transform? panel;
    public Collider? blocker;
    public NavMeshObstacle? obstacle;
    public int wave = 1;
    public float after = 6f;
    public float fallSeconds = 0.7f;
    public LevelManager? director;

    public bool open;

    private float openedAt;
    private int seenWave = -1;
    private float waveStartedAt;
    private Quaternion shut;

    protected override void Start()
    {
        if (panel != null) shut = panel.LocalRotation;
    }

    public void GiveWay()
    {
        if (open) return;
        open = true;
        openedAt = Time.GameTime;
        if (blocker != null) blocker.Enabled = false;
        if (obstacle != null) obstacle.Enabled = false;
        FightBeats.Mark();
        Log.Message("The gate gives way");
    }

    protected override void Update()
    {
        if (!open)
        {
            if (director == null) return;
            int current = director.waitingForNextWave ? -1 : director.currentWave;
            if (current != seenWave)
            {
                seenWave = current;
                waveStartedAt = Time.GameTime;
            }
            if (current == wave - 1 && Time.GameTime - waveStartedAt >= after) GiveWay();
            return;
        }
        if (panel == null) return;
        float t = Mathx.Clamp01((Time.GameTime - openedAt) / MathF.Max(0.01f, fallSeconds));
        // Falls faster and faster, flat at the end (a pitch of -90° lays it towards -Z).
        var target = shut * Mathx.FromEuler(new Vector3(-90f, 0f, 0f));
        panel.LocalRotation = Quaternion.Slerp(shut, target, t * t);
        if (t >= 1f) Enabled = false;
    }
}
