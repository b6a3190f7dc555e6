/*
 * Builds the surroundings that fight tests share, on a headless host of its own. The constructor
 * makes the host, loads the game data and bakes a floor for navigation; the test then adds only
 * the parts it needs, such as a player, result screens or a wallet. The static helpers place spawn
 * points and waypoints under a parent the test supplies and keep nothing in the fixture, though
 * they need its host to be alive. Disposing the fixture disposes the host.
 */
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;
using LastWaypoint.Testing;

namespace LastWaypoint.Game.Tests.Fight;

/// <summary>
/// A small fight: a walkable floor, a player with agent, obstacle, mover and health, a director whose
/// waves are given by the test, a wallet and result screens. Zombie templates are plain objects with an
/// agent and an Enemy, inactive under their spawn points as in the game's levels.
/// </summary>
public sealed class FightFixture : IDisposable
{
    public HostScope Scope { get; }
    /// <summary>
    /// This and the other parts below stay null until the matching Add method is called, despite
    /// their non-nullable types.
    /// </summary>
    public GameObject Player { get; private set; } = null!;
    public PlayerMovementController Mover { get; private set; } = null!;
    public PlayerHealth Health { get; private set; } = null!;
    public UIManager Ui { get; private set; } = null!;
    public GameObject WinPanel { get; private set; } = null!;
    public GameObject FailPanel { get; private set; } = null!;
    public CurrencyManager Wallet { get; private set; } = null!;

    public FightFixture(float frameTime = 1f / 60f)
    {
        Scope = new HostScope(new HostOptions { FrameTime = frameTime });
        Data.LoadData();
        // Set after loading, so that the weapon selection in a test doesn't depend on the loaded
        // data.
        GameData.selectedWeaponIndices[0] = GameData.selectedWeaponIndices[1] = -1;
        var floor = new GameObject("Floor") { IsStatic = true };
        // Half the box's height below zero puts the walkable top at y = 0. It spans x from -20 to
        // 20 and z from -10 to 50, and positions in tests should stay within that.
        floor.Transform.Position = new Vector3(0, -0.25f, 20);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 0.5f, 60);
        // The bake must follow the floor's placement and size. Objects the test adds later are not
        // part of it.
        new GameObject("Surface").AddComponent<NavMeshSurface>().Bake();
    }

    public HeadlessHost Host => Scope.Host;

    public CaptureLogSink Log => Scope.Capture;

    public GameObject AddPlayer(Vector3 at, bool withMover = true)
    {
        Player = new GameObject("Player") { Tag = "Player" };
        Player.Transform.Position = at;
        var agent = Player.AddComponent<NavMeshAgent>();
        agent.Speed = 6f;
        agent.Acceleration = 40f;
        Player.AddComponent<NavMeshObstacle>();
        var head = new GameObject("Head", Player.Transform);
        head.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        // Without a mover, Mover stays null and the player is only a target with health and an
        // agent.
        if (withMover)
        {
            Mover = Player.AddComponent<PlayerMovementController>();
            Mover.cameraTransform = head.Transform;
        }
        Health = Player.AddComponent<PlayerHealth>();
        return Player;
    }

    public void AddResultScreens()
    {
        var go = new GameObject("Results");
        Ui = go.AddComponent<UIManager>();
        WinPanel = new GameObject("Win");
        // Both panels start hidden, so a test can tell from their active state that a result was
        // shown.
        WinPanel.SetActive(false);
        FailPanel = new GameObject("Fail");
        FailPanel.SetActive(false);
        Ui.winPanel = WinPanel;
        Ui.failPanel = FailPanel;
    }

    public void AddWallet()
    {
        Wallet = new GameObject("Wallet").AddComponent<CurrencyManager>();
    }

    /// <summary>A zombie template under a new spawn point; returns the spawn point.</summary>
    public static Transform SpawnPoint(Transform parent, Vector3 at, bool withTemplate = true, Action<Enemy>? tune = null)
    {
        var point = new GameObject("Spawn", parent);
        point.Transform.Position = at;
        if (!withTemplate) return point.Transform;
        var template = new GameObject("Zombie", point.Transform) { Tag = "Zombie" };
        // Switched off before the agent and Enemy are added, so the template itself never acts as
        // a zombie and tune can change its fields before any copy is made.
        template.SetActive(false);
        template.AddComponent<NavMeshAgent>();
        var enemy = template.AddComponent<Enemy>();
        tune?.Invoke(enemy);
        return point.Transform;
    }

    public static Transform Waypoint(Transform parent, Vector3 at)
    {
        var w = new GameObject("Waypoint", parent);
        w.Transform.Position = at;
        return w.Transform;
    }

    public void Dispose() => Scope.Dispose();
}
