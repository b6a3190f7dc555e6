using System.Globalization;
using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>
/// How a level is paced, measured as it is played: a few times a second it asks whether a living zombie
/// is in sight (in the main camera's view, nothing of the place in the way) or a scripted beat has just
/// happened, and keeps the longest stretch without either after the first seconds. Logged with the level's
/// result: "Pacing: longest stretch without a threat in sight 6.2 s (to 48.0 s)".
/// </summary>
public sealed class PacingMonitor : Component
{
    /// <summary>The layers that hide a zombie (the place); 0 counts every zombie in the view.</summary>
    public int sightMask;
    public float sampleEvery = 0.2f;
    /// <summary>The first seconds of a level, before its zombies can have come into sight, do not count.</summary>
    public float graceSeconds = 10f;
    public float viewDistance = 80f;
    /// <summary>A beat counts as a threat for this long after it.</summary>
    public float beatSeconds = 2f;

    /// <summary>A quiet stretch this long is watched every frame.</summary>
    public float watchCloselyAfter = 4f;

    public float longest;
    public float longestEndedAt;
    public bool reported;

    private double startedAt;
    private float nextSample;
    private float lastThreatAt;
    private LevelManager? director;

    public float Elapsed => (float)(Time.GameTimeExact - startedAt);

    protected override void Start()
    {
        startedAt = Time.GameTimeExact;
        FightBeats.Reset();
        lastThreatAt = graceSeconds;
    }

    // After the frame's updates, so the report comes in the frame the director completes the level (as the result does).
    protected override void LateUpdate()
    {
        if (reported) return;
        float t = Elapsed;
        if (director == null) director = FindObjectOfType<LevelManager>();
        if (director != null && director.IsLevelComplete())
        {
            Close(t);
            return;
        }
        // Every frame once a quiet stretch grows long, so a brief threat (one the player kills as it shows) is not missed.
        if (t < nextSample && t - lastThreatAt < watchCloselyAfter) return;
        nextSample = t + sampleEvery;
        if (t < graceSeconds) return;
        if (ThreatInSight() || Time.GameTime - FightBeats.LastAt <= beatSeconds)
        {
            Stretch(t);
            lastThreatAt = t;
        }
    }

    private void Stretch(float t)
    {
        float quiet = t - lastThreatAt;
        if (quiet <= longest) return;
        longest = quiet;
        longestEndedAt = t;
    }

    private void Close(float t)
    {
        reported = true;
        Stretch(t);
        Log.Message(string.Format(CultureInfo.InvariantCulture, "Pacing: longest stretch without a threat in sight {0:0.0} s (to {1:0.0} s)", longest, longestEndedAt));
    }

    private bool ThreatInSight()
    {
        var camera = Camera.Main;
        if (camera == null) return false;
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        // Half the view across, with a little margin: what the player sees at the edges counts.
        float half = MathF.Min(75f, camera.FieldOfView * 0.5f * 1.6f);
        var zombies = LevelManager.activeZombies;
        for (int i = 0; i < zombies.Count; i++)
        {
            var z = zombies[i];
            if (z == null || z.isDead) continue;
            var head = z.Transform.Position + new Vector3(0f, z.headTriggerPosition.Y, 0f);
            var to = head - eye;
            float d = to.Length();
            if (d > viewDistance || d < 0.01f) continue;
            if (Mathx.Angle(to, forward) > half) continue;
            if (sightMask != 0 && Physics.Raycast(eye, to / d, out _, d - 0.3f, sightMask, QueryTriggerInteraction.Ignore)) continue;
            return true;
        }
        return false;
    }
}
