using System.Globalization;
using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>
/// Endless mode: the player holds one stand of a place while ever larger waves come from its gates and
/// street ends until the player falls. Wave n brings n × <see cref="zombiesPerWave"/> zombies, let out a
/// few at a time from the spawn points in turn; the kinds after the first grow more common as the waves go on
/// (<see cref="EndlessRules"/>, the content's).
/// Kills pay through the wallet with a fall-off over the run (<see cref="DiminishingPay"/>); the highest wave reached is kept under
/// "EndlessBestWave", saved as each wave starts.
/// </summary>
public sealed class EndlessDirector : Component
{
    public const string BEST_KEY = "EndlessBestWave";

    public Transform? playerSpawnPoint;
    public Transform?[] spawnPoints = [];

    /// <summary>Inactive zombie templates: the common kind first, then those that grow more common (<see cref="sharePerWave"/>).</summary>
    public GameObject?[] templates = [];

    /// <summary>For each template after the first: its share of a zombie grows by this a wave from wave 2…</summary>
    public float[] sharePerWave = [0f, 0.03f, 0.025f];
    /// <summary>…up to this.</summary>
    public float[] mostShare = [1f, 0.3f, 0.2f];

    public int zombiesPerWave = 4;
    public float spawnInterval = 0.6f;
    public int maxAlive = 24;
    public float breather = 4f;
    /// <summary>Fallen zombies are cleared after this long, so a long run does not pile them up.</summary>
    public float corpseLife = 25f;

    /// <summary>
    /// The layers that hide a zombie from the player (the place's walls and props); 0 keeps every spawn
    /// point. With it set, zombies come only from points the player sees from the stand, in front (within
    /// <see cref="viewAngle"/>), so they are seen coming from afar rather than rounding a corner at the side.
    /// </summary>
    public int sightMask;
    public float viewAngle = 50f;
    public int minVisible = 3;

    public Text? waveText;
    public Text? bestText;

    public int currentWave;
    public int waveSize;
    public int spawned;
    public bool breathing;
    public bool over;

    private PlayerHealth? health;
    private DifficultyLevel scale = Difficulty.Levels[Difficulty.Normal];
    private float nextSpawn;
    private float breatherEnd;
    private int nextPoint;
    private readonly List<(Enemy Zombie, float DiedAt)> fallen = new();
    private readonly List<Enemy> mine = new();

    public int Best => Prefs.GetInt(BEST_KEY, 0);

    /// <summary>Zombies of the current wave not yet killed, those still to come included.</summary>
    public int Left => waveSize - spawned + LevelManager.activeZombies.Count;

    protected override void Start()
    {
        LevelManager.activeZombies.Clear();
        FightStats.Reset();
        scale = Difficulty.Scale;
        FightScore.Reset(scale.Score);
        // A long run pays ever less a kill, so an evening of it is worth less than the campaign.
        if (CurrencyManager.Instance != null) CurrencyManager.Instance.pay = new DiminishingPay(EconomyRules.Current.EndlessPayScale);
        var player = GameObject.FindWithTag("Player");
        if (player != null)
        {
            if (playerSpawnPoint != null) player.Transform.SetPositionAndRotation(playerSpawnPoint.Position, playerSpawnPoint.Rotation);
            health = player.GetComponent<PlayerHealth>();
        }
        else
        {
            Log.Error("Player not found in the scene! Make sure it has the 'Player' tag.");
        }
        if (player != null && sightMask != 0) spawnPoints = InSight(player.Transform, spawnPoints);
        if (spawnPoints.Length == 0 || templates.Length == 0 || templates[0] == null)
        {
            Log.Error("Endless mode has nowhere to send zombies from.");
            over = true;
            return;
        }
        StartWave(1);
    }

    private void StartWave(int wave)
    {
        currentWave = wave;
        waveSize = Difficulty.Count(wave * zombiesPerWave, scale);
        spawned = 0;
        breathing = false;
        nextSpawn = Time.GameTime;
        Log.Message(string.Format(CultureInfo.InvariantCulture, "Endless wave {0}: {1} zombies", wave, waveSize));
        if (wave > Best) Prefs.SetInt(BEST_KEY, wave);
        // The coins of the waves so far are kept too, whatever happens next.
        Prefs.Save();
        if (waveText != null) waveText.Value = Strings.Format("WAVE {0}", wave);
        if (bestText != null) bestText.Value = Strings.Format("BEST WAVE {0}", Best);
    }

    protected override void Update()
    {
        if (over) return;
        if (health != null && health.currentHealth <= 0)
        {
            over = true;
            Log.Message(string.Format(CultureInfo.InvariantCulture, "Endless run over in wave {0}", currentWave));
            Prefs.Save();
            return;
        }
        ClearFallen();
        if (breathing)
        {
            if (Time.GameTime >= breatherEnd) StartWave(currentWave + 1);
            return;
        }
        if (spawned < waveSize)
        {
            if (Time.GameTime >= nextSpawn && LevelManager.activeZombies.Count < maxAlive && SpawnOne())
            {
                spawned++;
                nextSpawn = Time.GameTime + spawnInterval;
            }
            return;
        }
        if (LevelManager.activeZombies.Count == 0)
        {
            breathing = true;
            breatherEnd = Time.GameTime + breather;
        }
    }

    // The spawn points seen from the stand in front of the player, or, were there too few, those plus the
    // nearest to the line of sight until there are enough.
    private Transform?[] InSight(Transform stand, Transform?[] points)
    {
        var eye = stand.Position + new System.Numerics.Vector3(0f, 1.6f, 0f);
        var forward = stand.Forward;
        forward.Y = 0f;
        var ranked = new List<(Transform Point, float Angle, bool Seen)>();
        foreach (var p in points)
        {
            if (p == null) continue;
            var to = p.Position + new System.Numerics.Vector3(0f, 1.5f, 0f) - eye;
            var flat = new System.Numerics.Vector3(to.X, 0f, to.Z);
            float angle = Mathx.Angle(flat, forward);
            float distance = to.Length();
            bool clear = distance > 0.01f && !Physics.Raycast(eye, to / distance, out _, distance - 0.5f, sightMask, QueryTriggerInteraction.Ignore);
            ranked.Add((p, angle, clear && angle <= viewAngle));
        }
        var seen = ranked.Where(r => r.Seen).Select(r => r.Point).ToList();
        if (seen.Count < minVisible)
            foreach (var r in ranked.Where(r => !r.Seen).OrderBy(r => r.Angle))
            {
                if (seen.Count >= minVisible) break;
                seen.Add(r.Point);
            }
        Log.Message(string.Format(CultureInfo.InvariantCulture, "Endless mode: {0} of {1} spawn points in sight of the stand", ranked.Count(r => r.Seen), ranked.Count));
        return seen.ToArray();
    }

    // The next spawn point in turn with nobody standing on it.
    private bool SpawnOne()
    {
        for (int tries = 0; tries < spawnPoints.Length; tries++)
        {
            var point = spawnPoints[nextPoint];
            nextPoint = (nextPoint + 1) % spawnPoints.Length;
            if (point == null || Occupied(point)) continue;
            var template = PickTemplate();
            if (template == null) return false;
            var copy = Instantiate(template, point.Position, point.Rotation);
            copy.SetActive(true);
            var enemy = copy.GetComponent<Enemy>();
            if (enemy != null)
            {
                Difficulty.Apply(enemy, scale);
                LevelManager.activeZombies.Add(enemy);
                mine.Add(enemy);
            }
            return true;
        }
        return false;
    }

    private static bool Occupied(Transform point)
    {
        var at = point.Position;
        var list = LevelManager.activeZombies;
        for (int i = 0; i < list.Count; i++)
        {
            var z = list[i];
            if (z != null && System.Numerics.Vector3.DistanceSquared(z.Transform.Position, at) < 1f) return true;
        }
        return false;
    }

    private GameObject? PickTemplate()
    {
        float roll = Rng.Range(0f, 1f);
        int kind = 0;
        float upTo = 0f;
        for (int k = 1; k < templates.Length && k < sharePerWave.Length && k < mostShare.Length; k++)
        {
            upTo += MathF.Min(mostShare[k], sharePerWave[k] * (currentWave - 1));
            if (roll < upTo)
            {
                kind = k;
                break;
            }
        }
        if (templates[kind] == null) kind = 0;
        return templates[kind];
    }

    private void ClearFallen()
    {
        float now = Time.GameTime;
        for (int i = mine.Count - 1; i >= 0; i--)
        {
            var z = mine[i];
            if (z == null)
            {
                mine.RemoveAt(i);
                continue;
            }
            if (!z.isDead) continue;
            fallen.Add((z, now));
            mine.RemoveAt(i);
        }
        while (fallen.Count > 0 && (fallen[0].Zombie == null || now - fallen[0].DiedAt >= corpseLife))
        {
            if (fallen[0].Zombie != null) Destroy(fallen[0].Zombie.GameObject);
            fallen.RemoveAt(0);
        }
    }
}
