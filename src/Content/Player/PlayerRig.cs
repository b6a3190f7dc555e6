using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>The player: an agent and obstacle on the root, the bobbing head, the looking camera under it.</summary>
public sealed class PlayerRig
{
    public required GameObject Root { get; init; }
    public required Transform Head { get; init; }
    public required Camera Camera { get; init; }
    public required PlayerHealth Health { get; init; }
    public required PlayerMovementController Mover { get; init; }

    /// <summary>A point in front of the camera that projects onto the coin counter, where coins fly to.</summary>
    public required Transform CoinBoxTarget { get; init; }

    /// <summary>The player's pace on the rail, metres a second (a level's path may set its own).</summary>
    public const float WalkSpeed = 2.8f;

    /// <summary>The fastest and slowest a path may be walked at.</summary>
    public const float MinWalkSpeed = 0.5f, MaxWalkSpeed = 10f;

    /// <summary>
    /// The player's head at eye height on <paramref name="body"/> and, under it, the camera the world is
    /// seen through, with the ears: the fight's player and the cutscene's waiting one look alike.
    /// </summary>
    public static (Transform Head, Camera Camera) BuildView(GameObject body, string name, float farClip = 200f)
    {
        var head = new GameObject("Head", body.Transform);
        head.Transform.LocalPosition = new Vector3(0, 1.62f, 0);
        var view = new GameObject(name, head.Transform) { Tag = "MainCamera" };
        var camera = view.AddComponent<Camera>();
        camera.FieldOfView = 65f;
        camera.NearClip = 0.05f;
        camera.FarClip = farClip;
        camera.ClearColor = Palette.Fog;
        view.AddComponent<AudioListener>();
        return (head.Transform, camera);
    }

    public static PlayerRig Build()
    {
        var root = new GameObject("Player") { Tag = "Player", Layer = Layers.Player };
        var agent = root.AddComponent<NavMeshAgent>();
        agent.Speed = WalkSpeed;
        agent.Acceleration = 10f;
        agent.AngularSpeed = 360f;
        agent.Radius = 0.45f;
        agent.StoppingDistance = 0.1f;
        agent.UpdateRotation = false;
        root.AddComponent<NavMeshObstacle>().Radius = 0.5f;

        var (head, camera) = BuildView(root, "View");
        var view = camera.GameObject;
        var look = view.AddComponent<FPSLookTouch>();

        var coinTarget = new GameObject("CoinBoxTarget", view.Transform);
        coinTarget.Transform.LocalPosition = new Vector3(1.12f, 0.6f, 1.2f);

        var mover = root.AddComponent<PlayerMovementController>();
        mover.cameraTransform = head;
        var health = root.AddComponent<PlayerHealth>();
        root.AddComponent<PersonalSpace>().look = look;
        var bodySound = root.AddComponent<AudioSource>();
        bodySound.PlayOnAwake = false;
        bodySound.ReverbSend = 0.15f;
        var body = root.AddComponent<PlayerBody>();
        body.health = health;
        body.sounds = GameSounds.Prepare(null).Player;
        body.source = bodySound;
        return new PlayerRig { Root = root, Head = head, Camera = camera, Health = health, Mover = mover, CoinBoxTarget = coinTarget.Transform };
    }
}
