using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// What the menus float over: the furthest place the player has reached, in its own night and fog, a few
/// zombies shambling about in the distance, and a camera drifting slowly down the street. Nothing
/// fights: the zombies are the game's own, without their behaviour, agents or bodies.
/// </summary>
public static class MenuWorld
{

    /// <summary>The place the menus show: the highest unlocked one.</summary>
    public static int PlaceIndex => Math.Clamp(Prefs.GetInt(LevelSelection.UNLOCK_KEY, 1), 1, Levels.All.Length) - 1;

    /// <summary>Builds the world of <paramref name="placeIndex"/> and its camera (the main camera, with the listener).</summary>
    public static Camera Build(int placeIndex)
    {
        var plan = Levels.All[Math.Clamp(placeIndex, 0, Levels.All.Length - 1)];
        var tuning = GameContent.Current.Menus.World;
        Lighting.Apply(plan.Look, Lighting.CreateMoon());
        var root = new GameObject("MenuWorld - " + plan.Name);
        LevelBuilder.BuildPlace(root.Transform, plan, PlaceMaterial.Create("menu-props"));
        Shamblers(plan, root.Transform, tuning);

        var go = new GameObject("MenuCamera") { Tag = "MainCamera" };
        var camera = go.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.ClearColor = plan.Look.Fog;
        camera.FieldOfView = tuning.FieldOfView;
        camera.NearClip = 0.1f;
        camera.FarClip = 200f;
        camera.CullingMask &= ~(1 << Layers.MenuStage);
        go.AddComponent<AudioListener>();
        var stand = plan.StandPoint(0);
        var drift = go.AddComponent<DriftingCamera>();
        drift.period = tuning.DriftSeconds;
        drift.from = stand + new Vector3(-1.6f, 2.6f, -3f);
        drift.to = stand + new Vector3(1.4f, 2.1f, 7f);
        drift.lookAt = plan.StandPoint(1) + new Vector3(0, 1.4f, 18f);
        go.Transform.Position = drift.from;
        go.Transform.Rotation = Mathx.LookRotation(drift.lookAt - drift.from, Vector3.UnitY);
        return camera;
    }

    // The zombies of the first waves, each pacing a few metres across from where it would come from.
    private static void Shamblers(LevelPlan plan, Transform parent, MenuWorldTuning tuning)
    {
        var factory = new ZombieFactory(null);
        var holder = new GameObject("MenuZombies", parent);
        int n = 0;
        for (int w = 0; w < plan.Waves.Length && n < tuning.Zombies; w++)
        {
            var spawns = plan.Waves[w].Spawns;
            for (int s = 0; s < spawns.Length && n < tuning.Zombies; s += 2, n++)
            {
                var spot = new GameObject("Spot " + (n + 1), holder.Transform);
                spot.Transform.Position = spawns[s].Position;
                spot.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
                var zombie = factory.CreateTemplate(spawns[s].Kind, spot.Transform);
                EngineObject.DestroyImmediate(zombie.GetComponent<Enemy>());
                EngineObject.DestroyImmediate(zombie.GetComponent<NavMeshAgent>());
                EngineObject.DestroyImmediate(zombie.GetComponent<CapsuleCollider>());
                var relay = zombie.GetComponentInChildren<ZombieAnimationHandler>(includeInactive: true);
                if (relay != null) relay.cutscene = true;
                var walk = zombie.AddComponent<MenuShambler>();
                walk.from = spawns[s].Position;
                // Across the way and a little towards the camera, and back.
                walk.to = spawns[s].Position + new Vector3(n % 2 == 0 ? 3.5f : -3.5f, 0f, -2.5f);
                walk.speed = TuningRanges.Step(tuning.WalkSpeed, n, 4);
                walk.pause = TuningRanges.Step(tuning.WalkPause, n, 3);
                walk.animator = zombie.GetComponentInChildren<Animator>(includeInactive: true);
                zombie.SetActive(true);
            }
        }
    }
}
