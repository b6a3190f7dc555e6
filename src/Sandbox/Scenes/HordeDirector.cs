using LastWaypoint.Content;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Sandbox;

/// <summary>
/// Keeps <see cref="count"/> zombies coming: every copy is made when the scene starts, they come out a few
/// per frame from the spawn points, and one that died comes back from a spawn point after
/// <see cref="respawnDelay"/> seconds, reset to the state its template gives it. The player's guns get
/// their spare clips back when they run out. The fight counts for the frame report once the whole horde
/// is out.
/// </summary>
public sealed class HordeDirector : Component
{
    public GameObject[] templates = [];
    public Transform[] spawnPoints = [];
    public int count = HordeScene.DefaultZombies;
    public float respawnDelay = 4f;
    public int spawnsPerFrame = 4;

    /// <summary>The player's guns: their spare clips are topped up, since the horde does not end either.</summary>
    public UniversalGun[] guns = [];
    private int[] fullClips = [];

    /// <summary>Zombies here see the player from anywhere on the street.</summary>
    public float detectionRadius = 250f;

    private Member[] members = [];
    private int released;
    private int nextPoint;

    private sealed class Member
    {
        public required GameObject Root;
        public required Enemy Enemy;
        public required float Health;
        public readonly List<Collider> Colliders = new(8);
        public readonly List<NavMeshAgent> Agents = new(1);
        public float DiedAt = -1f;
    }

    public int Released => released;

    private const int HordeCounts = 2048;

    protected override void Start()
    {
        LevelManager.activeZombies.Clear();
        fullClips = new int[guns.Length];
        for (int i = 0; i < guns.Length; i++) fullClips[i] = guns[i].clips;
        if (templates.Length == 0 || spawnPoints.Length == 0) return;
        members = new Member[Math.Max(0, count)];
        var each = new GameObject[members.Length];
        for (int i = 0; i < each.Length; i++) each[i] = templates[i % templates.Length];
        PrepareCopies(each);
        // The horde's texts, made now: the kill counter's and the wallet's (a kill pays 10) for a long
        // stand, and the damage lines its guns and zombies log.
        LogLines.PrepareCounts(0, 1, HordeCounts);
        LogLines.PrepareCounts(Data.PlayerCoins, 10, HordeCounts);
        WavePreparation.PrepareDamageLines(templates);
        WavePreparation.PrepareHoles(GameObject);
        for (int i = 0; i < members.Length; i++)
        {
            var template = templates[i % templates.Length];
            var copy = Instantiate(template);
            var enemy = copy.GetComponent<Enemy>();
            if (enemy == null) continue;
            enemy.detectionRadius = detectionRadius;
            members[i] = new Member { Root = copy, Enemy = enemy, Health = enemy.zombieHealth };
        }
    }

    protected override void Update()
    {
        for (int i = 0; i < guns.Length; i++)
            if (guns[i] != null && guns[i].clips < 1) guns[i].clips = fullClips[i];

        for (int n = 0; n < spawnsPerFrame && released < members.Length; n++, released++)
        {
            var m = members[released];
            if (m is null) continue;
            Place(m);
            m.Root.SetActive(true);
            LevelManager.activeZombies.Add(m.Enemy);
            if (released == members.Length - 1) FightFrames.Begin();
        }

        float now = Time.GameTime;
        for (int i = 0; i < released; i++)
        {
            var m = members[i];
            if (m is null || !m.Enemy.isDead) continue;
            if (m.DiedAt < 0f)
            {
                m.DiedAt = now;
                continue;
            }
            if (now - m.DiedAt >= respawnDelay) Respawn(m);
        }
    }

    private void Respawn(Member m)
    {
        m.Root.SetActive(false);
        var e = m.Enemy;
        e.isDead = false;
        e.zombieHealth = m.Health;
        e.currentState = Enemy.ZombieState.Idle;
        e.lastAttackTime = 0f;
        // Death switched every collider and the agent off; the copy's own parts are the same ones each time.
        if (m.Colliders.Count == 0) m.Root.GetComponentsInChildren(m.Colliders, includeInactive: true);
        for (int i = 0; i < m.Colliders.Count; i++) m.Colliders[i].Enabled = true;
        if (m.Agents.Count == 0) m.Root.GetComponents(m.Agents);
        for (int i = 0; i < m.Agents.Count; i++) m.Agents[i].Enabled = true;
        Place(m);
        m.DiedAt = -1f;
        m.Root.SetActive(true);
        if (e.screamSource != null && !e.screamSource.IsPlaying) e.screamSource.Play();
        LevelManager.activeZombies.Add(e);
    }

    private void Place(Member m)
    {
        var point = spawnPoints[nextPoint];
        nextPoint = (nextPoint + 1) % spawnPoints.Length;
        m.Root.Transform.SetPositionAndRotation(point.Position, point.Rotation);
    }
}
