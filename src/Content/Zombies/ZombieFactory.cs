using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// Zombie templates: an inactive root (so the template never fights) with the zombie's behaviour, agent,
/// body collider, scream and reactions, and the animated model under it. Copies are activated by the
/// director. Meshes, clips and sounds are the kind's, shared by every template and copy.
/// </summary>
public sealed class ZombieFactory
{
    private readonly GameSounds? sounds;

    /// <param name="sounds">The creatures' voices; null makes silent zombies (tests of other things).</param>
    public ZombieFactory(GameSounds? sounds) => this.sounds = sounds;

    public GameObject CreateTemplate(ZombieKind kind, Transform spawnPoint)
    {
        var root = new GameObject("Zombie " + kind.Name, spawnPoint) { Tag = "Zombie", Layer = Layers.Zombie };
        root.SetActive(false);

        var model = ZombieRig.Build(root.Transform, kind, out var head);
        // The contact shadow under the feet: it stands on the ground whatever the quality.
        var blob = root.AddComponent<BlobShadow>();
        blob.Radius = (kind.Crawls ? 0.75f : 0.45f) * kind.Bulk * kind.Scale;
        var animator = model.AddComponent<Animator>();
        animator.Controller = ZombieClips.ControllerOf(kind);
        var relay = model.AddComponent<ZombieAnimationHandler>();

        // The head is a little too big on purpose, so head shots feel fair.
        float hs = ZombieMeshes.HeadScale * kind.HeadSize;
        head.GameObject.Tag = "Head";
        head.GameObject.Layer = Layers.Zombie;
        var headCollider = head.GameObject.AddComponent<SphereCollider>();
        headCollider.Radius = 0.7f * hs;
        headCollider.Center = new Vector3(0, 0.5f * hs, 0.06f * hs);

        var body = root.AddComponent<CapsuleCollider>();
        if (kind.Crawls)
        {
            // Lying along the ground from the trailing legs to the reaching hands.
            body.Direction = 2;
            body.Radius = 0.24f * kind.Bulk;
            body.Height = 1.5f;
            body.Center = new Vector3(0, 0.26f, -0.15f);
        }
        else
        {
            body.Radius = 0.3f * kind.Bulk * kind.Scale;
            body.Height = 1.45f * kind.Scale;
            body.Center = new Vector3(0, 0.78f * kind.Scale, 0);
        }

        var agent = root.AddComponent<NavMeshAgent>();
        agent.Radius = kind.Crawls ? 0.45f : 0.35f * kind.Bulk * (kind.IsBoss ? 1.4f : 1f);
        agent.Acceleration = 12f;
        agent.AngularSpeed = 240f;
        agent.StoppingDistance = 1.5f;

        var enemy = root.AddComponent<Enemy>();
        enemy.EnemyNames = EnemyNames.Zombie;
        enemy.anim = animator;
        enemy.zombieSpeed = kind.Speed;
        enemy.zombieHealth = kind.Health;
        enemy.attackDamage = kind.Damage;
        enemy.attackCooldown = kind.AttackCooldown;
        enemy.attackRange = kind.AttackRange;
        enemy.bodyDamageFactor = kind.BodyDamageFactor;
        enemy.headHitFactor = kind.HeadHitFactor;
        enemy.killPoints = kind.Points;
        enemy.pay = kind.Pay;
        enemy.headshotPay = kind.HeadshotPay;
        // The generated head trigger goes where this kind's head is.
        enemy.headTriggerPosition = ZombieRig.HeadCentre(kind);
        enemy.headTriggerRadius = 0.75f * hs * kind.Scale;
        enemy.headTriggerLayer = Layers.HeadTrigger;
        // Zombies come from the ends of streets, well beyond the default ten metres.
        enemy.detectionRadius = 55f;
        relay.enemy = enemy;

        var reaction = model.AddComponent<HitReaction>();
        reaction.enemy = enemy;
        reaction.head = head;
        reaction.headRenderer = head.GameObject.GetComponent<MeshRenderer>();
        var pose = ZombiePose.Of(kind);
        reaction.animator = animator;
        reaction.pivotHeight = pose.HipsAt.Y * kind.Scale;
        reaction.hipsHeight = pose.HipsAt.Y;
        reaction.shoulderWidth = pose.ShoulderAt.X;
        reaction.scale = kind.Scale;
        reaction.crawls = kind.Crawls;
        reaction.strength = kind.IsBoss ? 3f : kind.Bulk > 1.3f ? 8f : 12f;

        // Asleep until a zombie climbs out of a grave (an ambush that rises).
        var rise = root.AddComponent<ZombieRise>();
        rise.enemy = enemy;
        rise.body = model.Transform;
        rise.depth = 1.8f * kind.Scale;
        rise.Enabled = false;

        var sink = root.AddComponent<CorpseSink>();
        sink.enemy = enemy;
        sink.depth = 1.2f * kind.Scale;
        sink.Enabled = false;

        if (sounds is not null)
        {
            // Heard from afar, before they are seen; the feet only near. Its voice at its own pitch.
            var voiceOf = sounds.VoiceOf(kind.Voice);
            var throat = root.AddComponent<AudioSource>();
            throat.PlayOnAwake = false;
            throat.SpatialBlend = 1f;
            throat.MinDistance = kind.IsBoss ? 6f : 2.5f;
            throat.MaxDistance = kind.IsBoss ? 120f : 80f;
            throat.ReverbSend = 0.45f;
            throat.Volume = kind.IsBoss ? 1f : 0.55f;
            // A kind's own takes are made at its pitch; one that borrows another's voice sets its own.
            if (!string.Equals(kind.Voice, kind.Name, StringComparison.OrdinalIgnoreCase)) throat.Pitch = kind.VoicePitch;
            var feet = root.AddComponent<AudioSource>();
            feet.PlayOnAwake = false;
            feet.SpatialBlend = 1f;
            feet.MinDistance = kind.IsBoss ? 5f : 1.5f;
            feet.MaxDistance = 40f;
            feet.ReverbSend = 0.25f;
            feet.Volume = kind.IsBoss ? 1f : 0.6f;
            var zombieVoice = root.AddComponent<ZombieVoice>();
            zombieVoice.enemy = enemy;
            zombieVoice.voice = voiceOf;
            zombieVoice.throat = throat;
            zombieVoice.feet = feet;
            zombieVoice.agent = agent;
            zombieVoice.stride = (kind.Crawls ? 0.45f : 0.75f) * kind.Scale;
            if (kind.IsBoss)
            {
                zombieVoice.moanMin = 6f;
                zombieVoice.moanMax = 12f;
            }
        }

        if (kind.IsBoss)
        {
            // The split skull's glow lights the face under it and the ground round the giant: it reads as the
            // one to aim for from across the place.
            var glow = new GameObject("Weak point light", head);
            glow.Transform.LocalPosition = new Vector3(0f, 1.1f * hs, 0.2f * hs);
            var light = glow.AddComponent<Light>();
            light.Type = LightType.Point;
            light.Color = Color.FromHex(0xFF8A3A);
            light.Intensity = 1.6f;
            light.Range = 3.2f * kind.Scale;
            var boss = root.AddComponent<BossZombie>();
            boss.enemy = enemy;
            if (sounds is not null)
            {
                var bossVoice = sounds.VoiceOf("boss");
                boss.roar = bossVoice.Alert;
                boss.groan = bossVoice.Death;
            }
            // The arrival and the death fill the air: flat, over everything, the music ducked under them.
            var bellow = root.AddComponent<AudioSource>();
            bellow.PlayOnAwake = false;
            bellow.SpatialBlend = 0f;
            bellow.DucksMusic = true;
            bellow.ReverbSend = 0.6f;
            boss.voice = bellow;
        }
        // Its meshes and skin and cloth textures go to the GPU with the scene's load, not when the first one walks in.
        RenderSystem.Of(Runtime.Current).Prepare(root);
        return root;
    }
}
