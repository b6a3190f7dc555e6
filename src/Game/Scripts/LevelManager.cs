using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>
/// The wave director: places the player, spawns each wave from its spawn points, walks the player
/// along the cleared wave's waypoints, and completes the level after the last one. A wave may send
/// some of its zombies later (<see cref="Wave.spawnDelays"/>), and zombies may come while the player
/// walks (<see cref="Wave.ambushes"/>): the rail stops while one of them is near, and goes on once it is
/// dead. The last wave's path ends the level only once nobody is left.
/// </summary>
public sealed class LevelManager : Component
{
    [SerializableRecord]
    public sealed class Wave
    {
        public Transform?[] zombieSpawnPoints = [];
        public Transform?[] waypoints = [];

        /// <summary>Seconds after the wave starts that each spawn point lets its zombie out (none or 0: at once).</summary>
        public float[] spawnDelays = [];

        /// <summary>Zombies that come out while the player walks this wave's path.</summary>
        public Ambush[] ambushes = [];

        /// <summary>Metres a second the player walks this wave's path at; 0: the player's own pace.</summary>
        public float walkSpeed;
    }

    /// <summary>Zombies let out as the player walking the rail comes within <see cref="AmbushReach"/> of <see cref="trigger"/>.</summary>
    [SerializableRecord]
    public sealed class Ambush
    {
        public Transform? trigger;
        public Transform?[] spawnPoints = [];
        /// <summary>Seconds after the trigger that they come out.</summary>
        public float delay;
        /// <summary>They climb out of the ground (graves) instead of walking out of cover.</summary>
        public bool rise;
        public bool triggered;
    }

    /// <summary>How near the walking player comes to an ambush's trigger point to set it off.</summary>
    public const float AmbushReach = 4.5f;

    /// <summary>The rail waits while a living zombie is this near the walking player.</summary>
    public float holdRadius = 9f;

    /// <summary>An ambush has come out in this level (for the pacing of the fight).</summary>
    public event Action<Ambush>? AmbushSprung;

    public static readonly List<Enemy> activeZombies = new();

    /// <summary>A wave's zombies still to come out of their spawn points (a hard wave's second of a point), not yet listed.</summary>
    public int Pending => reinforcements.Count;

    /// <summary>What is left of the wave: the living and those still to come.</summary>
    public int ZombiesLeft => activeZombies.Count + reinforcements.Count;

    /// <summary>A spawn point's second zombie comes out once the first has walked off, or after this long at most.</summary>
    public float reinforcementDelay = 3f;

    public Transform? playerSpawnPoint;
    public Wave[] waves = [];
    public int currentWave;
    public GameObject? player;
    public PlayerMovementController? playerMover;
    public bool waitingForNextWave;

    /// <summary>The wave the fight starts at (0: the first); later ones start where the wave before it ended (a content reload resumes there).</summary>
    public int startWave;

    private bool started;
    private NavMeshAgent? playerAgent;
    private float ownWalkSpeed;
    private DifficultyLevel scale = Difficulty.Levels[Difficulty.Normal];
    // Zombies still to come: out of their point once the earliest time has come, and then once nobody stands
    // on the point or the latest time has come too (a hard wave's second zombie of a point waits for the first).
    private readonly List<(Transform Point, float Earliest, float Latest, bool Rise)> reinforcements = new();

    protected override void Start()
    {
        started = true;
        scale = Difficulty.Scale;
        PrepareForDifficulty();
        currentWave = Math.Clamp(startWave, 0, Math.Max(0, waves.Length - 1));
        waitingForNextWave = false;
        activeZombies.Clear();
        player = GameObject.FindWithTag("Player");
        if (player != null)
        {
            var resumeAt = currentWave > 0 ? LastWaypoint(currentWave - 1) : null;
            if (resumeAt != null && playerSpawnPoint != null)
                player.Transform.SetPositionAndRotation(resumeAt.Position, playerSpawnPoint.Rotation);
            else if (playerSpawnPoint != null)
                player.Transform.SetPositionAndRotation(playerSpawnPoint.Position, playerSpawnPoint.Rotation);
            else
                Log.Warning("No spawn point assigned for Level " + Prefs.GetInt(LevelHandler.LEVEL_KEY, 0));
            playerMover = player.GetComponent<PlayerMovementController>();
            playerAgent = player.GetComponent<NavMeshAgent>();
            if (playerAgent != null) ownWalkSpeed = playerAgent.Speed;
        }
        else
        {
            Log.Error("Player not found in the scene! Make sure it has the 'Player' tag.");
        }
        SpawnWave(currentWave);
    }

    private Transform? LastWaypoint(int wave)
    {
        for (int w = wave; w >= 0; w--)
        {
            var points = waves[w].waypoints;
            if (points.Length > 0 && points[^1] != null) return points[^1];
        }
        return null;
    }

    public bool IsLevelComplete() => currentWave >= waves.Length && activeZombies.Count == 0 && reinforcements.Count == 0;

    public void SpawnWave(int waveIndex)
    {
        Log.Message(LogLines.SpawningWave(waveIndex + 1));
        if (waveIndex < 0 || waveIndex >= waves.Length) return;
        var points = waves[waveIndex].zombieSpawnPoints;
        float now = Time.GameTime;
        for (int i = 0; i < points.Length; i++)
        {
            var point = points[i];
            if (point == null) continue;
            if (point.ChildCount == 0)
            {
                Log.Warning("Spawn point '" + point.Name + "' has no child prefab.");
                continue;
            }
            var delays = waves[waveIndex].spawnDelays;
            Send(point, i, points.Length, now + (i < delays.Length ? delays[i] : 0f), rise: false);
        }
    }

    // The difficulty thins a group out or sends a second zombie from some of its points; the first comes at
    // `at` (now: at once), a second once the first has walked off the point.
    private void Send(Transform point, int index, int count, float at, bool rise)
    {
        int from = Difficulty.FromPoint(index, count, scale);
        if (from == 0) return;
        if (at <= Time.GameTime && !rise) SpawnAt(point, rise: false);
        else reinforcements.Add((point, at, at, rise));
        for (int k = 1; k < from; k++) reinforcements.Add((point, at, at + reinforcementDelay * k, rise));
    }

    private void SpawnAt(Transform point, bool rise)
    {
        var template = point.GetChild(0).GameObject;
        var copy = Instantiate(template, point.Position, point.Rotation);
        // Templates stay inactive under their spawn points so they never fight; copies come out active.
        copy.SetActive(true);
        var enemy = copy.GetComponent<Enemy>();
        if (enemy == null) return;
        Difficulty.Apply(enemy, scale);
        activeZombies.Add(enemy);
        if (rise) ZombieRise.Begin(enemy);
    }

    // A spawn point's second zombie comes out when its time is up and nobody stands on the point any more.
    private void ReleaseReinforcements()
    {
        if (reinforcements.Count == 0) return;
        float now = Time.GameTime;
        for (int i = 0; i < reinforcements.Count; i++)
        {
            var (point, earliest, latest, rise) = reinforcements[i];
            if (point == null)
            {
                reinforcements.RemoveAt(i--);
                continue;
            }
            if (now < earliest || (now < latest && Occupied(point.Position))) continue;
            reinforcements.RemoveAt(i--);
            SpawnAt(point, rise);
        }
    }

    private static bool Occupied(System.Numerics.Vector3 at)
    {
        for (int i = 0; i < activeZombies.Count; i++)
        {
            var z = activeZombies[i];
            if (z != null && System.Numerics.Vector3.DistanceSquared(z.Transform.Position, at) < 2.5f * 2.5f) return true;
        }
        return false;
    }

    // A harder wave spawns more than the level's own copies made ahead: copies of those, their coins and the
    // damage lines of their larger health are made now too, so the fight allocates nothing for them; and the
    // coin balances every zombie of the level (those of the harder wave too) can pay the counter up to.
    private void PrepareForDifficulty()
    {
        var extra = new List<GameObject>();
        var healths = new HashSet<float>();
        var groups = new List<Transform?[]>();
        var pays = new CoinBalances();
        foreach (var wave in waves)
        {
            groups.Add(wave.zombieSpawnPoints);
            foreach (var ambush in wave.ambushes) groups.Add(ambush.spawnPoints);
        }
        int most = 0;
        foreach (var points in groups)
        {
            most += points.Length;
            for (int i = 0; i < points.Length; i++)
            {
                var point = points[i];
                if (point == null || point.ChildCount == 0) continue;
                var template = point.GetChild(0).GameObject;
                int from = Difficulty.FromPoint(i, points.Length, scale);
                for (int k = 1; k < from; k++) extra.Add(template);
                var e = TemplateLink.Resolve(template).GetComponent<Enemy>();
                if (e == null) continue;
                pays.Add(e, from);
                if (scale.Health > 1f && e.HeadHitKills) healths.Add(Difficulty.ScaledHealth(e.zombieHealth, scale));
            }
        }
        pays.Prepare(Data.PlayerCoins);
        LogLines.PrepareCounts(0, 1, most + extra.Count + 1); // the kill counter's
        foreach (float health in healths)
            for (int left = 0; left <= health && left < 4096; left++) LogLines.TookDamage(left);
        // Room for every zombie of the level alive or waiting at once, so a wave's spawns never grow the lists.
        activeZombies.EnsureCapacity(activeZombies.Count + most + extra.Count);
        reinforcements.Capacity = Math.Max(reinforcements.Capacity, extra.Count + most);
        if (extra.Count == 0) return;
        PrepareCopies(extra.ToArray());
        var wallet = CurrencyManager.Instance;
        if (wallet != null && wallet.coinEffectPrefab != null)
        {
            var coins = new GameObject[extra.Count];
            Array.Fill(coins, wallet.coinEffectPrefab);
            PrepareCopies(coins);
        }
    }

    public void ResetForNewLevel()
    {
        currentWave = 0;
        waitingForNextWave = false;
        activeZombies.Clear();
        reinforcements.Clear();
        foreach (var wave in waves)
            foreach (var ambush in wave.ambushes) ambush.triggered = false;
        // A director whose level was only just shown has not started: its start spawns wave 0 once the
        // level's surface is baked, and a scene reloaded before then spawns nothing in a level it drops.
        if (started) SpawnWave(0);
    }

    public bool PlayerReachedLastWaypoint(int waveIndex) => playerMover != null && playerMover.IsDoneMoving();

    protected override void Update()
    {
        if (currentWave >= waves.Length) return; // complete: no further steps until a reset
        ReleaseReinforcements();
        if (waitingForNextWave) WatchTheWalk();
        if (!waitingForNextWave)
        {
            if (activeZombies.Count == 0 && reinforcements.Count == 0)
            {
                waitingForNextWave = true;
                Log.Message("All zombies defeated! Moving to next area...");
                if (playerMover != null && currentWave < waves.Length)
                {
                    Log.Message("Calling FollowPath()");
                    float speed = waves[currentWave].walkSpeed;
                    if (playerAgent != null) playerAgent.Speed = speed > 0f ? speed : ownWalkSpeed;
                    playerMover.FollowPath(waves[currentWave].waypoints);
                }
            }
            if (!waitingForNextWave) return;
        }
        if (!PlayerReachedLastWaypoint(currentWave)) return;
        // The end of the rail: the level is won once the last of those met on the way is dead too.
        if (currentWave == waves.Length - 1 && (activeZombies.Count > 0 || reinforcements.Count > 0)) return;
        currentWave++;
        if (currentWave >= waves.Length)
        {
            Log.Message("All waves completed!");
            CompleteLevel();
            if (UIManager.Instance != null) UIManager.Instance.win();
            return;
        }
        SpawnWave(currentWave);
        waitingForNextWave = false;
    }

    // While the player walks: set off the ambushes the player comes to, and stop the rail while one is near.
    private void WatchTheWalk()
    {
        if (player == null || currentWave >= waves.Length) return;
        var at = player.Transform.Position;
        var ambushes = waves[currentWave].ambushes;
        float now = Time.GameTime;
        for (int a = 0; a < ambushes.Length; a++)
        {
            var ambush = ambushes[a];
            if (ambush.triggered || ambush.trigger == null) continue;
            var d = ambush.trigger.Position - at;
            d.Y = 0f;
            if (d.LengthSquared() > AmbushReach * AmbushReach) continue;
            ambush.triggered = true;
            var points = ambush.spawnPoints;
            for (int i = 0; i < points.Length; i++)
                if (points[i] != null && points[i]!.ChildCount > 0) Send(points[i]!, i, points.Length, now + ambush.delay, ambush.rise);
            AmbushSprung?.Invoke(ambush);
        }
        if (playerMover != null) playerMover.Hold(ThreatNear(at));
    }

    private bool ThreatNear(System.Numerics.Vector3 at)
    {
        float r2 = holdRadius * holdRadius;
        for (int i = 0; i < activeZombies.Count; i++)
        {
            var z = activeZombies[i];
            if (z != null && !z.isDead && System.Numerics.Vector3.DistanceSquared(z.Transform.Position, at) < r2) return true;
        }
        return false;
    }

    public void CompleteLevel()
    {
        // The fight is decided here; what follows (the save, the win panel) is not a fight frame.
        FightFrames.End();
        int unlocked = Prefs.GetInt("UnlockedLevels", 1);
        int level = Prefs.GetInt(LevelHandler.LEVEL_KEY, 0);
        if (level + 2 > unlocked) Prefs.SetInt("UnlockedLevels", level + 2);
        Prefs.Save();
        Log.Message("Level Completed! Unlocked next level.");
    }
}
