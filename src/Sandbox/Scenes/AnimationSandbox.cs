/*
 * Builds a small night scene in which three jointed box figures play idle, walk, attack and death
 * clips. Prepare makes the shared controller, meshes and sounds without creating any scene object;
 * Build then places lights, ground, camera and figures, and gives each figure a looping voice and
 * a cycle component. The part paths tie it together: BuildFigure creates the hierarchy, the mesh
 * and material lookups go by the part names in it, and the clips address the same joints by path.
 * A joint renamed or moved in one place must therefore change in the others too.
 */
using System.Numerics;
using LastWaypoint.Content;
using LastWaypoint.Engine;

namespace LastWaypoint.Sandbox;

/// <summary>
/// Three hunched figures of fifteen parts each under an animator with "isWalking", "Attack" and "Die",
/// cycling idle → walk → two attacks (wind-up, blow event) → death (a fall that stays down) at staggered
/// times, so one picture shows several states. A moan loops on each; the blow and the fall make sounds.
/// </summary>
public sealed class AnimationSandbox : SceneDefinition
{
    public override string Name => "AnimationSandbox";

    /// <summary>
    /// Paths of the fifteen animated parts, relative to the figure's root: the zombies' joints
    /// (<see cref="ZombieRig"/>) and a foot under each shin.
    /// </summary>
    public static class Rig
    {
        /// <summary>
        /// The feet are not joints of ZombieRig, so their paths extend its shin paths. The last
        /// segment must match the name BuildFigure gives the part, and the rest its chain of
        /// parents.
        /// </summary>
        public const string FootL = ZombieRig.ShinL + "/FootL";
        public const string FootR = ZombieRig.ShinR + "/FootR";

        /// <summary>
        /// BuildFigure looks up each of these paths below the root and uses the result without a
        /// null check, so every entry needs a part at exactly that path. The entries are handled
        /// independently, so their order carries no meaning.
        /// </summary>
        public static readonly string[] All =
        [
            ZombieRig.Hips, ZombieRig.Spine, ZombieRig.Chest, ZombieRig.Neck, ZombieRig.Head, ZombieRig.ArmL, ZombieRig.ForeArmL,
            ZombieRig.ArmR, ZombieRig.ForeArmR, ZombieRig.ThighL, ZombieRig.ShinL, FootL, ZombieRig.ThighR, ZombieRig.ShinR, FootR,
        ];

        /// <summary>
        /// Height of the hip joint above the figure's root, matched to the leg offsets in
        /// BuildFigure: 0.95 - 0.04 (hip to thigh) - 0.44 - 0.44 leaves the ankle 0.03 above the
        /// root. Change the leg lengths and this together, or the feet float or sink; the clips
        /// take their hip heights from it as well.
        /// </summary>
        public const float HipHeight = 0.95f;
    }

    /// <summary>What the worker thread makes: the controller with its clips, the part meshes and the sounds.</summary>
    public sealed record Assets(AnimatorController Controller, FigureMeshes Meshes, Mesh Ground, AudioClip Moan, AudioClip Blow, AudioClip Fall);

    /// <summary>One mesh per part, hanging from the part's joint; shared by every figure.</summary>
    public sealed class FigureMeshes
    {
        /// <summary>
        /// Keyed by part name without its side letter: ten meshes serve the fifteen parts, because
        /// left and right limbs share one.
        /// </summary>
        public readonly Dictionary<string, Mesh> Parts = new();
        /// <summary>
        /// Kept out of the head mesh because the eyes are drawn with their own unlit, emissive
        /// material.
        /// </summary>
        public readonly Mesh Eyes;

        /// <summary>
        /// Every box is placed relative to its part's joint, so a part turns about that joint.
        /// Torso parts extend upward from it and limbs downward, and the sizes follow the joint
        /// offsets in BuildFigure: the spine box spans 0 to 0.26, where the chest joint sits, and
        /// the thigh box 0 to -0.44, where the shin joint sits.
        /// </summary>
        public FigureMeshes()
        {
            Add("Hips", b => b.Box(new Vector3(0f, 0f, 0f), new Vector3(0.34f, 0.18f, 0.21f), Color.White));
            Add("Spine", b => b.Box(new Vector3(0f, 0.13f, 0f), new Vector3(0.3f, 0.26f, 0.19f), Color.White));
            Add("Chest", b =>
            {
                b.Box(new Vector3(0f, 0.16f, 0f), new Vector3(0.46f, 0.32f, 0.26f), Color.White);
                // A torn flap hanging off the shirt.
                b.Box(new Vector3(0.12f, -0.02f, 0.12f), new Vector3(0.12f, 0.12f, 0.03f), new Color(0.8f, 0.8f, 0.8f));
            });
            Add("Neck", b => b.Box(new Vector3(0f, 0.05f, 0f), new Vector3(0.11f, 0.12f, 0.11f), Color.White));
            Add("Head", b =>
            {
                // Slightly too big on purpose: head shots should feel fair.
                b.Box(new Vector3(0f, 0.17f, 0.03f), new Vector3(0.3f, 0.32f, 0.3f), Color.White);
                b.Box(new Vector3(0f, 0.03f, 0.1f), new Vector3(0.22f, 0.08f, 0.16f), new Color(0.75f, 0.75f, 0.75f));
            });
            // Spans 0.01 to -0.35, a little past the shoulder and past the elbow joint at -0.34,
            // so the boxes still overlap there when the elbow bends.
            Add("Arm", b => b.Box(new Vector3(0f, -0.17f, 0f), new Vector3(0.12f, 0.36f, 0.12f), Color.White));
            Add("ForeArm", b =>
            {
                b.Box(new Vector3(0f, -0.22f, 0f), new Vector3(0.1f, 0.44f, 0.1f), Color.White);
                b.Box(new Vector3(0f, -0.48f, 0.01f), new Vector3(0.11f, 0.1f, 0.07f), new Color(0.85f, 0.85f, 0.85f));
            });
            Add("Thigh", b => b.Box(new Vector3(0f, -0.22f, 0f), new Vector3(0.16f, 0.44f, 0.16f), Color.White));
            Add("Shin", b => b.Box(new Vector3(0f, -0.22f, 0f), new Vector3(0.13f, 0.44f, 0.13f), Color.White));
            Add("Foot", b => b.Box(new Vector3(0f, -0.03f, 0.06f), new Vector3(0.13f, 0.07f, 0.27f), Color.White));
            var eyes = new MeshBuilder();
            // The head's front face lies at z = 0.03 + 0.15 = 0.18. The eye boxes reach from 0.175
            // to 0.195, so they stand slightly proud of the face instead of being hidden in it.
            eyes.Box(new Vector3(-0.07f, 0.2f, 0.185f), new Vector3(0.06f, 0.03f, 0.02f), Color.White);
            eyes.Box(new Vector3(0.07f, 0.2f, 0.185f), new Vector3(0.06f, 0.03f, 0.02f), Color.White);
            Eyes = eyes.Build("figure-eyes");
        }

        private void Add(string name, Action<MeshBuilder> build)
        {
            // The seed is read before the mesh is stored, so it counts up from 1 for Hips to 10
            // for Foot. Each mesh gets its own repeatable seed, but reordering the Add calls
            // changes which one a part receives.
            var b = new MeshBuilder { ShadeJitter = 0.15f, Seed = Parts.Count + 1 };
            build(b);
            Parts[name] = b.Build("figure-" + name);
        }

        /// <summary>
        /// Strips the side letter to find the shared mesh: "ForeArmL" and "ForeArmR" both give
        /// "ForeArm", while "Chest" stays as it is. The trim removes every trailing capital L or R,
        /// so a new unsided part must not end in one. A name without a mesh throws
        /// KeyNotFoundException.
        /// </summary>
        public Mesh For(string partName)
        {
            string kind = partName.TrimEnd('L', 'R');
            return Parts[kind];
        }
    }

    /// <summary>Skin, clothes, shoes and glowing eyes of one figure.</summary>
    public sealed record FigureLooks(Material Skin, Material Shirt, Material Trousers, Material Shoes, Material Eyes)
    {
        /// <summary>
        /// Makes five new materials on each call, so changing one figure's materials leaves figures
        /// made by other calls alone. Only shirt and trousers vary; the other colours are fixed
        /// here.
        /// </summary>
        public static FigureLooks Make(Color shirt, Color trousers) => new(
            new Material(new Color(0.42f, 0.5f, 0.38f), "skin"),
            new Material(shirt, "shirt"),
            new Material(trousers, "trousers"),
            new Material(new Color(0.12f, 0.1f, 0.09f), "shoes"),
            new Material(new Color(0.9f, 0.95f, 0.5f), "eyes") { Emissive = new Color(0.85f, 0.9f, 0.35f), Unlit = true });

        /// <summary>
        /// Head, neck and forearms reach the default and are drawn as bare skin, and so would any
        /// unlisted name. The eyes don't pass through here; BuildFigure assigns their material
        /// directly.
        /// </summary>
        public Material For(string partName) => partName switch
        {
            "Spine" or "Chest" or "ArmL" or "ArmR" => Shirt,
            "Hips" or "ThighL" or "ThighR" or "ShinL" or "ShinR" => Trousers,
            "FootL" or "FootR" => Shoes,
            _ => Skin,
        };
    }

    /// <summary>
    /// Gathers everything Build can reuse across the figures and returns it as Assets. The
    /// fractions reported are fixed marks between steps, not measured work.
    /// </summary>
    public override object? Prepare(IProgress<float> progress)
    {
        var controller = BuildController();
        var meshes = new FigureMeshes();
        var ground = new MeshBuilder { ShadeJitter = 0.2f }
            .Plane(Vector3.Zero, new Vector2(40f, 40f), new Color(0.2f, 0.21f, 0.19f), subdivisions: 12)
            .Build("sandbox-ground");
        progress.Report(0.3f);
        var moan = SoundBank.Clip("sounds/zombies/shambler/idle-1");
        progress.Report(0.8f);
        var blow = SoundBank.Clip("sounds/impacts/flesh-1");
        var fall = SoundBank.Clip("sounds/zombies/shambler/death-1");
        progress.Report(1f);
        return new Assets(controller, meshes, ground, moan, blow, fall);
    }

    public override void Build(object? prepared)
    {
        // When the argument is null or of another type, the assets are made here on the calling
        // thread instead. That Progress has no handler, so its reports go nowhere.
        var assets = prepared as Assets ?? (Assets)Prepare(new Progress<float>())!;
        RenderSettings.AmbientColor = new Color(0.2f, 0.22f, 0.3f);
        RenderSettings.SkyColor = new Color(0.035f, 0.045f, 0.08f);
        RenderSettings.Fog = true;
        // Taken from the sky colour, so distant ground fades into the background rather than
        // ending in a visible edge. It must follow the SkyColor assignment.
        RenderSettings.FogColor = RenderSettings.SkyColor;
        RenderSettings.FogDensity = 0.04f;

        var moon = new GameObject("Moon");
        moon.Transform.Rotation = Mathx.FromEuler(45f, -35f, 0f);
        var moonLight = moon.AddComponent<Light>();
        moonLight.Type = LightType.Directional;
        moonLight.Color = new Color(0.65f, 0.72f, 0.92f);
        moonLight.Intensity = 1f;
        var lamp = GameObject.Create("Lamp", null, new Vector3(2.5f, 3.2f, 3f)).AddComponent<Light>();
        lamp.Color = new Color(1f, 0.62f, 0.28f);
        lamp.Intensity = 2.2f;
        lamp.Range = 8f;

        var ground = new GameObject("Ground") { IsStatic = true };
        ground.AddComponent<MeshRenderer>().Mesh = assets.Ground;

        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0f, 1.5f, 0f);
        cam.Transform.Rotation = Mathx.FromEuler(9f, 0f, 0f);
        cam.AddComponent<Camera>().FieldOfView = 55f;
        cam.AddComponent<AudioListener>();

        // Both arrays are indexed by figure number, so each needs at least as many entries as the
        // loop below has passes.
        Color[] shirts = [new(0.36f, 0.27f, 0.2f), new(0.22f, 0.28f, 0.38f), new(0.42f, 0.17f, 0.15f)];
        Color[] trousers = [new(0.2f, 0.22f, 0.28f), new(0.3f, 0.25f, 0.18f), new(0.18f, 0.18f, 0.2f)];
        for (int i = 0; i < 3; i++)
        {
            // Subtracting 1 centres the row on the camera's x: the figures stand at -1.6, 0 and
            // 1.6, all at z = 4.5.
            var figure = BuildFigure("Figure " + (i + 1), null, new Vector3((i - 1) * 1.6f, 0f, 4.5f), assets.Controller, assets.Meshes, FigureLooks.Make(shirts[i], trousers[i]));
            // A figure's face is on its +z side and the camera looks along +z, so a yaw near 180
            // turns it back towards the camera. The three yaws are 195, 180 and 165 degrees.
            figure.Transform.Rotation = Mathx.FromEuler(0f, 180f - (i - 1) * 15f, 0f);
            var voice = figure.AddComponent<AudioSource>();
            // Playback is started by the explicit Play below, once clip, loop, volume and pitch
            // are set.
            voice.PlayOnAwake = false;
            voice.Clip = assets.Moan;
            voice.Loop = true;
            voice.SpatialBlend = 1f;
            voice.MinDistance = 2f;
            voice.Volume = 0.5f;
            // Pitches of 0.9, 1.0 and 1.1 keep three copies of the same moan from sounding
            // identical.
            voice.Pitch = 0.9f + 0.1f * i;
            voice.Play();
            var cycle = figure.AddComponent<AnimationSandboxCycle>();
            // Delays of 0, 1.4 and 2.8 keep the figures out of step with each other.
            cycle.startDelay = i * 1.4f;
            cycle.voice = voice;
            cycle.blowSound = assets.Blow;
            cycle.fallSound = assets.Fall;
        }
    }

    /// <summary>The fifteen parts in their rest pose, with the animator on the root; drawn when meshes are given.</summary>
    public static GameObject BuildFigure(string name, Transform? parent, Vector3 position, AnimatorController controller, FigureMeshes? meshes = null, FigureLooks? looks = null)
    {
        // The root stands at foot level and the hips are raised above it, so the position passed
        // in is a point on the ground. Parents are created before their children because each Part
        // call needs its parent's transform.
        var root = new GameObject(name, parent);
        root.Transform.LocalPosition = position;
        var hips = Part("Hips", root.Transform, new Vector3(0f, Rig.HipHeight, 0f), Vector3.Zero);
        var spine = Part("Spine", hips, new Vector3(0f, 0.1f, 0f), Pose.Spine);
        var chest = Part("Chest", spine, new Vector3(0f, 0.26f, 0f), Pose.Chest);
        var neck = Part("Neck", chest, new Vector3(0f, 0.3f, 0.02f), Pose.Neck);
        Part("Head", neck, new Vector3(0f, 0.08f, 0.02f), Vector3.Zero);
        var armL = Part("ArmL", chest, new Vector3(-0.26f, 0.25f, 0f), Pose.ArmL);
        Part("ForeArmL", armL, new Vector3(0f, -0.34f, 0f), Pose.ForeArm);
        var armR = Part("ArmR", chest, new Vector3(0.26f, 0.25f, 0f), Pose.ArmR);
        Part("ForeArmR", armR, new Vector3(0f, -0.34f, 0f), Pose.ForeArm);
        var thighL = Part("ThighL", hips, new Vector3(-0.11f, -0.04f, 0f), Vector3.Zero);
        var shinL = Part("ShinL", thighL, new Vector3(0f, -0.44f, 0f), Vector3.Zero);
        Part("FootL", shinL, new Vector3(0f, -0.44f, 0f), Vector3.Zero);
        var thighR = Part("ThighR", hips, new Vector3(0.11f, -0.04f, 0f), Vector3.Zero);
        var shinR = Part("ShinR", thighR, new Vector3(0f, -0.44f, 0f), Vector3.Zero);
        Part("FootR", shinR, new Vector3(0f, -0.44f, 0f), Vector3.Zero);

        // Without meshes the result is the bare joint hierarchy with its animator, and any looks
        // passed in are ignored.
        if (meshes is not null)
        {
            looks ??= FigureLooks.Make(new Color(0.36f, 0.27f, 0.2f), new Color(0.2f, 0.22f, 0.28f));
            foreach (var path in Rig.All)
            {
                var part = root.Transform.Find(path)!;
                var r = part.GameObject.AddComponent<MeshRenderer>();
                r.Mesh = meshes.For(part.Name);
                r.Material = looks.For(part.Name);
            }
            // Hung from the head at zero offset, since the eye mesh is already modelled in head
            // space. The eyes thus follow every head movement without a track of their own.
            var eyes = GameObject.Create("Eyes", root.Transform.Find(ZombieRig.Head), Vector3.Zero).AddComponent<MeshRenderer>();
            eyes.Mesh = meshes.Eyes;
            eyes.Material = looks.Eyes;
        }

        // Added after the whole hierarchy exists, so the paths in the clips have parts to refer to
        // by the time the controller is assigned.
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return root;
    }

    /// <summary>
    /// The offset and the angles in degrees are relative to the parent. Returns the transform so
    /// the caller can hang further parts from it.
    /// </summary>
    private static Transform Part(string name, Transform parent, Vector3 at, Vector3 euler)
    {
        var go = GameObject.Create(name, parent, at);
        go.Transform.LocalEulerAngles = euler;
        return go.Transform;
    }

    // Rest angles in degrees (pitch, yaw, roll). Positive pitch leans a part forward; a limb hanging
    // down swings forward with negative pitch.
    private static class Pose
    {
        public static readonly Vector3 Spine = new(18f, 0f, 0f);
        public static readonly Vector3 Chest = new(14f, 0f, 0f);
        /// <summary>
        /// Leans the head back against the stoop below it: 18 (spine) + 14 (chest) - 24 leaves a
        /// net pitch of 8 degrees, so the hunched figure still looks almost straight ahead.
        /// </summary>
        public static readonly Vector3 Neck = new(-24f, 0f, 0f);
        public static readonly Vector3 ArmL = new(-20f, 0f, -6f);
        public static readonly Vector3 ArmR = new(-24f, 0f, 6f);
        public static readonly Vector3 ForeArm = new(-25f, 0f, 0f);
    }

    /// <summary>
    /// Shorthand for key angles in degrees, in the order Pose uses; E(-30) is a pure pitch of -30.
    /// </summary>
    private static Vector3 E(float pitch, float yaw = 0f, float roll = 0f) => new(pitch, yaw, roll);

    private static Vector3 P(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Seconds into the attack clip. It times both the striking pose and the OnBlow event, so the
    /// two stay together when it changes. It must stay between the neighbouring keys at 0.45 and
    /// 0.8.
    /// </summary>
    public const float AttackBlowTime = 0.55f;
    /// <summary>
    /// Seconds into the death clip when the body first reaches its lowest point and OnFall is
    /// raised. It must stay between the keys at 0.9 and 1.25.
    /// </summary>
    public const float DeathFallTime = 1.1f;

    /// <summary>Idle, walk, attack and death clips under the parameters the zombie uses.</summary>
    public static AnimatorController BuildController()
    {
        // These names are repeated as strings in the conditions below and must match them exactly.
        var c = new AnimatorController("figure").AddBool("isWalking").AddTrigger("Attack").AddTrigger("Die");
        var idle = c.AddState("Idle", IdleClip());
        var walk = c.AddState("Walk", WalkClip());
        var attack = c.AddState("Attack", AttackClip());
        var death = c.AddState("Death", DeathClip());
        idle.AddTransition(walk, 0.25f).When("isWalking", true);
        walk.AddTransition(idle, 0.3f).When("isWalking", false);
        idle.AddTransition(attack, 0.12f).When("Attack");
        walk.AddTransition(attack, 0.12f).When("Attack");
        // Both ways out of the attack wait for its end, so a blow plays through unless Die
        // interrupts it. The transition to idle has no further condition and also qualifies while
        // isWalking is true, which is why the one to walk is listed ahead of it.
        attack.AddTransition(walk, 0.25f).AtExitTime(1f).When("isWalking", true);
        attack.AddTransition(idle, 0.25f).AtExitTime(1f);
        // Death can be entered from any state, and no transition of its own leads out of it.
        c.AddAnyStateTransition(death, 0.12f).When("Die");
        return c;
    }

    /// <summary>
    /// Every track ends on its first key, so the loop closes without a jump. The forearms run in
    /// opposite phase, one at rest while the other is bent to -30, which keeps the sway from
    /// looking mirrored.
    /// </summary>
    private static AnimationClip IdleClip()
    {
        const float T = 2.4f, h = T / 2f;
        var s = CurveInterpolation.Smooth;
        return new AnimationClip("idle", T, AnimationWrapMode.Loop)
            .SetPosition(ZombieRig.Hips, s, (0f, P(0, Rig.HipHeight, 0)), (h, P(0, Rig.HipHeight - 0.02f, 0)), (T, P(0, Rig.HipHeight, 0)))
            .SetEuler(ZombieRig.Spine, s, (0f, Pose.Spine), (h, E(21, 0, 2)), (T, Pose.Spine))
            .SetEuler(ZombieRig.Neck, s, (0f, E(-24, -6, 4)), (h, E(-20, 8, -4)), (T, E(-24, -6, 4)))
            .SetEuler(ZombieRig.ArmL, s, (0f, Pose.ArmL), (h, E(-14, 0, -9)), (T, Pose.ArmL))
            .SetEuler(ZombieRig.ArmR, s, (0f, Pose.ArmR), (h, E(-17, 0, 9)), (T, Pose.ArmR))
            .SetEuler(ZombieRig.ForeArmL, s, (0f, Pose.ForeArm), (h, E(-30)), (T, Pose.ForeArm))
            .SetEuler(ZombieRig.ForeArmR, s, (0f, E(-30)), (h, Pose.ForeArm), (T, E(-30)));
    }

    private static AnimationClip WalkClip()
    {
        // A limp: the left leg swings short and stiff, the body dips onto it and sways.
        const float T = 1.2f, h = T / 2f, q = T / 4f;
        // The limp in numbers: the left thigh swings 33 degrees (-18 to 15), the right 55 (25 to
        // -30), and the hips sink 0.06 at 0.3 s but only 0.02 at 0.9 s. The hips never move along
        // z, so the figure walks on the spot and the clip does not carry it forward. First and
        // last keys match in every track to close the loop.
        float y = Rig.HipHeight;
        return new AnimationClip("walk", T, AnimationWrapMode.Loop)
            .SetPosition(ZombieRig.Hips, CurveInterpolation.Smooth, (0f, P(0.02f, y, 0)), (q, P(0, y - 0.06f, 0)), (h, P(-0.02f, y + 0.01f, 0)), (h + q, P(0, y - 0.02f, 0)), (T, P(0.02f, y, 0)))
            .SetEuler(ZombieRig.Hips, CurveInterpolation.Smooth, (0f, E(0, 5, 6)), (h, E(0, -5, -4)), (T, E(0, 5, 6)))
            .SetEuler(ZombieRig.ThighL, (0f, E(-18)), (h, E(15)), (T, E(-18)))
            .SetEuler(ZombieRig.ThighR, (0f, E(25)), (h, E(-30)), (T, E(25)))
            .SetEuler(ZombieRig.ShinL, (0f, E(8)), (q, E(20)), (h, E(5)), (T, E(8)))
            .SetEuler(ZombieRig.ShinR, (0f, E(5)), (h, E(10)), (h + q, E(50)), (T, E(5)))
            .SetEuler(Rig.FootL, (0f, E(-5)), (h, E(8)), (T, E(-5)))
            .SetEuler(Rig.FootR, (0f, E(8)), (h, E(-10)), (T, E(8)))
            .SetEuler(ZombieRig.Spine, CurveInterpolation.Smooth, (0f, E(22, 5, 4)), (h, E(26, -5, -3)), (T, E(22, 5, 4)))
            .SetEuler(ZombieRig.Neck, CurveInterpolation.Smooth, (0f, E(-26, -8, -6)), (h, E(-22, 6, 5)), (T, E(-26, -8, -6)))
            .SetEuler(ZombieRig.ArmL, CurveInterpolation.Smooth, (0f, E(-70, 0, -6)), (h, E(-58, 0, -10)), (T, E(-70, 0, -6)))
            .SetEuler(ZombieRig.ArmR, CurveInterpolation.Smooth, (0f, E(-62, 0, 8)), (h, E(-76, 0, 5)), (T, E(-62, 0, 8)))
            .SetEuler(ZombieRig.ForeArmL, (0f, E(-15)), (h, E(-25)), (T, E(-15)))
            .SetEuler(ZombieRig.ForeArmR, (0f, E(-25)), (h, E(-15)), (T, E(-25)));
    }

    private static AnimationClip AttackClip()
    {
        // Both arms rise high behind the head (the wind-up a player can read), then slam down at the blow.
        const float up = 0.45f, hit = AttackBlowTime, T = 1.1f;
        // Between 0.45 and 0.55 s the left arm sweeps from -165 to -40 degrees, 125 degrees in a
        // tenth of a second, after a far slower rise. Each track starts and ends in the rest pose,
        // so the clip blends easily from and to idle.
        float y = Rig.HipHeight;
        return new AnimationClip("attack", T)
            .SetPosition(ZombieRig.Hips, (0f, P(0, y, 0)), (up, P(0, y, -0.06f)), (hit, P(0, y - 0.05f, 0.12f)), (T, P(0, y, 0)))
            .SetEuler(ZombieRig.Spine, (0f, Pose.Spine), (up, E(8)), (hit, E(28)), (T, Pose.Spine))
            .SetEuler(ZombieRig.Chest, (0f, Pose.Chest), (up, E(-10)), (hit, E(38)), (0.8f, E(24)), (T, Pose.Chest))
            .SetEuler(ZombieRig.Neck, (0f, Pose.Neck), (up, E(-35)), (hit, E(-10)), (T, Pose.Neck))
            .SetEuler(ZombieRig.ArmL, (0f, Pose.ArmL), (up, E(-165, 0, -18)), (hit, E(-40, 0, 4)), (0.8f, E(-30, 0, -4)), (T, Pose.ArmL))
            .SetEuler(ZombieRig.ArmR, (0f, Pose.ArmR), (up, E(-168, 0, 18)), (hit, E(-44, 0, -4)), (0.8f, E(-32, 0, 4)), (T, Pose.ArmR))
            .SetEuler(ZombieRig.ForeArmL, (0f, Pose.ForeArm), (up, E(-45)), (hit, E(0)), (T, Pose.ForeArm))
            .SetEuler(ZombieRig.ForeArmR, (0f, Pose.ForeArm), (up, E(-45)), (hit, E(0)), (T, Pose.ForeArm))
            .AddEvent(hit, "OnBlow");
    }

    private static AnimationClip DeathClip()
    {
        // The knees give, the body topples forward over the feet and lies face down; it stays there.
        const float fall = DeathFallTime, T = 1.4f;
        // The hips carry the whole body, so their pitch to 90 degrees lays the figure down. They
        // drop from 0.95 to 0.15 at the fall, rebound to 0.19 at 1.25 s and settle at 0.15. The
        // 0.9 forward travel is on the hips only; the root stays where the figure stood.
        // ClampForever then holds the last keys.
        float y = Rig.HipHeight;
        return new AnimationClip("death", T, AnimationWrapMode.ClampForever)
            .SetPosition(ZombieRig.Hips, (0f, P(0, y, 0)), (0.3f, P(0, y - 0.15f, 0.1f)), (0.9f, P(0, 0.35f, 0.7f)), (fall, P(0, 0.15f, 0.9f)), (1.25f, P(0, 0.19f, 0.9f)), (T, P(0, 0.15f, 0.9f)))
            .SetEuler(ZombieRig.Hips, (0f, E(0)), (0.3f, E(10)), (0.9f, E(70, 8, 0)), (fall, E(90, 10, 0)), (1.25f, E(85, 10, 0)), (T, E(88, 10, 0)))
            .SetEuler(ZombieRig.ShinL, (0f, E(0)), (0.3f, E(35)), (fall, E(5)), (T, E(5)))
            .SetEuler(ZombieRig.ShinR, (0f, E(0)), (0.3f, E(40)), (fall, E(12)), (T, E(10)))
            .SetEuler(ZombieRig.ThighL, (0f, E(0)), (0.3f, E(-20)), (fall, E(0, 0, -8)), (T, E(0, 0, -8)))
            .SetEuler(ZombieRig.ThighR, (0f, E(0)), (0.3f, E(-25)), (fall, E(0, 0, 10)), (T, E(0, 0, 10)))
            .SetEuler(ZombieRig.Spine, (0f, Pose.Spine), (fall, E(0)), (T, E(0)))
            .SetEuler(ZombieRig.Chest, (0f, Pose.Chest), (fall, E(0)), (T, E(0)))
            .SetEuler(ZombieRig.Neck, (0f, Pose.Neck), (fall, E(-10, 30, 0)), (T, E(-10, 35, 0)))
            .SetEuler(ZombieRig.ArmL, (0f, Pose.ArmL), (0.6f, E(-120, 0, -30)), (fall, E(-170, 0, -25)), (T, E(-170, 0, -25)))
            .SetEuler(ZombieRig.ArmR, (0f, Pose.ArmR), (0.6f, E(-110, 0, 30)), (fall, E(-165, 0, 35)), (T, E(-165, 0, 35)))
            .SetEuler(ZombieRig.ForeArmL, (0f, Pose.ForeArm), (fall, E(-5)), (T, E(-5)))
            .SetEuler(ZombieRig.ForeArmR, (0f, Pose.ForeArm), (fall, E(-15)), (T, E(-15)))
            .AddEvent(fall, "OnFall");
    }
}
