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

    // Each zombie out there, with its kind and its health as let out, so a cleared corpse can come back as
    // a new zombie of its kind: waves grow without end, copies made in the fight would allocate.
    private readonly Dictionary<Enemy, (int Kind, float Health)> made = new();
    private List<Enemy>[] spare = [];
    private readonly List<Collider> parts = new(16);
    private readonly List<NavMeshAgent> agents = new(1);

    // The wave's texts, made with the scene for the waves a long run reaches; later ones when they come.
    private const int PreparedWaves = 64;
    private static readonly NumberTexts waveTexts = new(PreparedWaves + 1, n => Strings.Format("WAVE {0}", n));
    private static readonly NumberTexts bestTexts = new(PreparedWaves + 1, n => Strings.Format("BEST WAVE {0}", n));
    private readonly string?[] waveLines = new string?[PreparedWaves + 1];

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
        PrepareZombies();
        StartWave(1);
    }

    /// <summary>
    /// Copies of each kind for as many zombies as can be about at once: the most alive, and the fallen still
    /// lying, who died in the last <see cref="corpseLife"/> seconds (the alive then, and one let out every
    /// <see cref="spawnInterval"/> since). The common kind may be all of them; the others up to their
    /// greatest share, and a few more for a run of bad luck. A cleared corpse goes back to its kind's spares.
    /// </summary>
    private void PrepareZombies()
    {
        int most = 2 * maxAlive + (int)MathF.Ceiling(corpseLife / MathF.Max(0.05f, spawnInterval)) + 1;
        spare = new List<Enemy>[templates.Length];
        var copies = new List<GameObject>();
        for (int k = 0; k < templates.Length; k++)
        {
            spare[k] = new List<Enemy>(most);
            if (templates[k] is not { } template) continue;
            float share = k == 0 ? 1f : k < mostShare.Length ? Mathx.Clamp01(mostShare[k]) : 0f;
            int count = k == 0 ? most : Math.Min(most, (int)MathF.Ceiling(share * most) + maxAlive / 2);
            for (int i = 0; i < count; i++) copies.Add(template);
        }
        // A coin flies from each kill to the counter, where it is put away for the next: as many as can fly at once.
        var wallet = CurrencyManager.Instance;
        if (wallet != null && wallet.coinEffectPrefab is { } coin)
            for (int i = 0; i < maxAlive; i++) copies.Add(coin);
        PrepareCopies(copies.ToArray());
        made.EnsureCapacity(copies.Count);
        mine.Capacity = Math.Max(mine.Capacity, most);
        fallen.Capacity = Math.Max(fallen.Capacity, most);
        LevelManager.activeZombies.EnsureCapacity(most);
        // The kill counter's lines, for a long evening's kills, and the waves' texts.
        LogLines.PrepareCounts(0, 1, 4096);
        for (int w = 1; w <= PreparedWaves; w++) WaveLine(w);
        waveTexts.Prepare(PreparedWaves);
        bestTexts.Prepare(PreparedWaves);
    }

    private void StartWave(int wave)
    {
        currentWave = wave;
        waveSize = Difficulty.Count(wave * zombiesPerWave, scale);
        spawned = 0;
        breathing = false;
        nextSpawn = Time.GameTime;
        Log.Message(WaveLine(wave));
        if (wave > Best) Prefs.SetInt(BEST_KEY, wave);
        // The coins of the waves so far are kept too, whatever happens next: written on a worker thread, as
        // the file work on the main thread would take a fight frame's time and memory at every wave.
        Prefs.SaveInBackground();
        if (waveText != null) waveText.Value = waveTexts.Of(wave);
        if (bestText != null) bestText.Value = bestTexts.Of(Best);
    }

    private string WaveLine(int wave)
    {
        if ((uint)wave < (uint)waveLines.Length && waveLines[wave] is { } made) return made;
        var line = string.Format(CultureInfo.InvariantCulture, "Endless wave {0}: {1} zombies", wave, Difficulty.Count(wave * zombiesPerWave, scale));
        if ((uint)wave < (uint)waveLines.Length) waveLines[wave] = line;
        return line;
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
            int kind = PickKind();
            if (templates[kind] is not { } template) return false;
            var spares = spare.Length > kind ? spare[kind] : null;
            if (spares is { Count: > 0 })
            {
                var back = spares[^1];
                spares.RemoveAt(spares.Count - 1);
                Revive(back, made[back].Health, point);
                LevelManager.activeZombies.Add(back);
                mine.Add(back);
                return true;
            }
            var copy = Instantiate(template, point.Position, point.Rotation);
            copy.SetActive(true);
            var enemy = copy.GetComponent<Enemy>();
            if (enemy != null)
            {
                Difficulty.Apply(enemy, scale);
                made[enemy] = (kind, enemy.zombieHealth);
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

    // A cleared corpse up again as a zombie just let out: alive, whole, its parts and agent on, at the point.
    private void Revive(Enemy e, float health, Transform point)
    {
        var root = e.GameObject;
        root.SetActive(false);
        e.isDead = false;
        e.zombieHealth = health;
        e.currentState = Enemy.ZombieState.Idle;
        e.lastAttackTime = 0f;
        // Death switched every collider and the agent off.
        parts.Clear();
        root.GetComponentsInChildren(parts, includeInactive: true);
        for (int i = 0; i < parts.Count; i++) parts[i].Enabled = true;
        parts.Clear();
        agents.Clear();
        root.GetComponents(agents);
        for (int i = 0; i < agents.Count; i++) agents[i].Enabled = true;
        agents.Clear();
        root.Transform.SetPositionAndRotation(point.Position, point.Rotation);
        root.SetActive(true);
        if (e.screamSource != null && !e.screamSource.IsPlaying) e.screamSource.Play();
    }

    private int PickKind()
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
        return kind;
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
            var gone = fallen[0].Zombie;
            fallen.RemoveAt(0);
            if (gone == null) continue;
            if (made.TryGetValue(gone, out var of) && of.Kind < spare.Length)
            {
                gone.GameObject.SetActive(false);
                spare[of.Kind].Add(gone);
            }
            else
            {
                Destroy(gone.GameObject);
            }
        }
    }
}
