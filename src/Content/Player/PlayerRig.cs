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

        var head = new GameObject("Head", root.Transform);
        head.Transform.LocalPosition = new Vector3(0, 1.62f, 0);
        var view = new GameObject("View", head.Transform) { Tag = "MainCamera" };
        var camera = view.AddComponent<Camera>();
        camera.FieldOfView = 65f;
        camera.NearClip = 0.05f;
        camera.FarClip = 200f;
        camera.ClearColor = Palette.Fog;
        view.AddComponent<AudioListener>();
        var look = view.AddComponent<FPSLookTouch>();

        var coinTarget = new GameObject("CoinBoxTarget", view.Transform);
        coinTarget.Transform.LocalPosition = new Vector3(1.12f, 0.6f, 1.2f);

        var mover = root.AddComponent<PlayerMovementController>();
        mover.cameraTransform = head.Transform;
        var health = root.AddComponent<PlayerHealth>();
        root.AddComponent<PersonalSpace>().look = look;
        var bodySound = root.AddComponent<AudioSource>();
        bodySound.PlayOnAwake = false;
        bodySound.ReverbSend = 0.15f;
        var body = root.AddComponent<PlayerBody>();
        body.health = health;
        body.sounds = GameSounds.Prepare(null).Player;
        body.source = bodySound;
        return new PlayerRig { Root = root, Head = head.Transform, Camera = camera, Health = health, Mover = mover, CoinBoxTarget = coinTarget.Transform };
    }
}
