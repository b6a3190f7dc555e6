using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>
/// The wave director: places the player, spawns each wave from its spawn points, walks the player
/// along the cleared wave's waypoints, and completes the level after the last one.
/// </summary>
public sealed class LevelManager : Component
{
    [SerializableRecord]
    public sealed class Wave
    {
        public Transform?[] zombieSpawnPoints = [];
        public Transform?[] waypoints = [];
    }

    public static readonly List<Enemy> activeZombies = new();

    public Transform? playerSpawnPoint;
    public Wave[] waves = [];
    public int currentWave;
    public GameObject? player;
    public PlayerMovementController? playerMover;
    public bool waitingForNextWave;

    /// <summary>The wave the fight starts at (0: the first); later ones start where the wave before it ended (a content reload resumes there).</summary>
    public int startWave;

    private bool started;

    protected override void Start()
    {
        started = true;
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

    public bool IsLevelComplete() => currentWave >= waves.Length && activeZombies.Count == 0;

    public void SpawnWave(int waveIndex)
    {
        Log.Message(LogLines.SpawningWave(waveIndex + 1));
        if (waveIndex < 0 || waveIndex >= waves.Length) return;
        var points = waves[waveIndex].zombieSpawnPoints;
        for (int i = 0; i < points.Length; i++)
        {
            var point = points[i];
            if (point == null) continue;
            if (point.ChildCount == 0)
            {
                Log.Warning("Spawn point '" + point.Name + "' has no child prefab.");
                continue;
            }
            var template = point.GetChild(0).GameObject;
            var copy = Instantiate(template, point.Position, point.Rotation);
            // Templates stay inactive under their spawn points so they never fight; copies come out active.
            copy.SetActive(true);
            var enemy = copy.GetComponent<Enemy>();
            if (enemy != null) activeZombies.Add(enemy);
        }
    }

    public void ResetForNewLevel()
    {
        currentWave = 0;
        waitingForNextWave = false;
        activeZombies.Clear();
        // A director whose level was only just shown has not started: its start spawns wave 0 once the
        // level's surface is baked, and a scene reloaded before then spawns nothing in a level it drops.
        if (started) SpawnWave(0);
    }

    public bool PlayerReachedLastWaypoint(int waveIndex) => playerMover != null && playerMover.IsDoneMoving();

    protected override void Update()
    {
        if (currentWave >= waves.Length) return; // complete: no further steps until a reset
        if (!waitingForNextWave)
        {
            if (activeZombies.Count == 0)
            {
                waitingForNextWave = true;
                Log.Message("All zombies defeated! Moving to next area...");
                if (playerMover != null && currentWave < waves.Length)
                {
                    Log.Message("Calling FollowPath()");
                    playerMover.FollowPath(waves[currentWave].waypoints);
                }
            }
            if (!waitingForNextWave) return;
        }
        if (!PlayerReachedLastWaypoint(currentWave)) return;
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
