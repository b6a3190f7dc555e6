/*
 * Builds zombies from the game's kinds without loading a scene and checks their meshes, colliders,
 * clothes and reactions to damage. Template makes a kind's model at a spawn point, Copy turns it
 * into an active Enemy without its navigation agent, and the tests step the scope so physics and
 * animation can act on it. The layer table must be set before colliders meet, which the
 * constructor sees to. Tests that shoot or kill also build WeaponEffects first. Blows are given by
 * calling the damage methods directly, with NoteHit before them where place and direction matter.
 */
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;
using LastWaypoint.Testing;

namespace LastWaypoint.Content.Tests;

/// <summary>The zombies' bodies: their parts and budget, where their heads are, their clothes, and how they answer hits.</summary>
public sealed class ZombieBodyTests : IDisposable
{
    private readonly HostScope scope = new();
    /// <summary>
    /// Field initialisers run from top to bottom, so the host above exists before this first object
    /// is created.
    /// </summary>
    private readonly Transform spawns = new GameObject("Spawns").Transform;

    // The layers the game gives the engine with its scenes.
    public ZombieBodyTests() => Physics.UseLayers(Layers.Table);

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// Static because xUnit collects the cases before it creates an instance. The cases carry
    /// names, which show up readably in the test list, and Kind turns each one back into its kind.
    /// </summary>
    public static TheoryData<string> Kinds()
    {
        var d = new TheoryData<string>();
        foreach (var k in GameContent.Current.FightingKinds) d.Add(k.Name);
        d.Add(GameContent.Current.Boss!.Name);
        return d;
    }

    /// <summary>
    /// The boss is not among the fighting kinds, so it is compared first. Single makes an unknown
    /// or doubled name fail here.
    /// </summary>
    private static ZombieKind Kind(string name) => name == GameContent.Current.Boss!.Name ? GameContent.Current.Boss! : GameContent.Current.FightingKinds.Single(k => k.Name == name);

    private GameObject Template(ZombieKind kind, Vector3 at)
    {
        var point = new GameObject("Spawn", spawns);
        // The point is moved before the template is built, since Copy later takes its place and
        // rotation from the template.
        point.Transform.Position = at;
        return new ZombieFactory(null).CreateTemplate(kind, point.Transform);
    }

    // A fighting copy as the director makes one, standing on nothing: without its agent, which would only
    // complain that there is no surface.
    private Enemy Copy(GameObject template)
    {
        var copy = EngineObject.Instantiate(template, template.Transform.Position, template.Transform.Rotation);
        // Removed at once and before activation: an ordinary Destroy waits until later, and the
        // agent would wake up with the copy.
        EngineObject.DestroyImmediate(copy.GetComponent<NavMeshAgent>());
        copy.SetActive(true);
        return copy.GetComponent<Enemy>()!;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_kind_is_one_set_of_modest_parts_shared_by_every_template_on_the_joints_its_clips_animate(string name)
    {
        var kind = Kind(name);
        var a = Template(kind, Vector3.Zero).GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        var b = Template(kind, new Vector3(5, 0, 0)).GetComponentsInChildren<MeshRenderer>(includeInactive: true);

        Assert.Equal(11, a.Length);
        Assert.Equal(a.Length, b.Length);
        // The same mesh object, not merely an equal one: more templates of a kind must not bring
        // more geometry.
        for (int i = 0; i < a.Length; i++) Assert.Same(a[i].Mesh, b[i].Mesh);
        // The budget counts vertices over all eleven parts together, not per part.
        Assert.InRange(a.Sum(r => r.Mesh!.Positions.Length), 400, 1500);

        var model = a[0].GetComponentInParent<Animator>()!;
        // Every curve of every state must find its joint. An empty path means the animated model
        // itself, which needs no lookup.
        foreach (var state in model.Controller!.States)
            foreach (var curve in state.Clip!.Curves)
                Assert.True(curve.Path == "" || model.Transform.Find(curve.Path) != null, $"{state.Name} animates {curve.Path}, which the rig lacks");
    }

    /// <summary>
    /// The bounds are heights above the ground, as the copy is made at the origin. The crawler's
    /// lie far lower than the others', the boss's far higher.
    /// </summary>
    [Theory]
    [InlineData("Shambler", 1.45f, 1.9f)]
    [InlineData("Brute", 1.5f, 2.1f)]
    [InlineData("Runner", 1.45f, 1.9f)]
    [InlineData("Crawler", 0.3f, 0.75f)]
    [InlineData("Boss", 2.9f, 3.9f)]
    public void The_head_collider_and_the_head_trigger_sit_where_the_head_is(string name, float low, float high)
    {
        var kind = Kind(name);
        var zombie = Copy(Template(kind, Vector3.Zero));
        scope.Step(2);

        var head = zombie.GetComponentsInChildren<SphereCollider>().Single(c => c.CompareTag("Head"));
        // The collider's centre is given in the head's own space, so it is taken to world space
        // before its height is judged.
        var centre = head.Transform.TransformPoint(head.Center);
        Assert.InRange(centre.Y, low, high);
        var trigger = zombie.Transform.Find("HeadCollider")!;
        // The allowed gap grows with the kind's scale, so a large body is held to the same
        // proportions as a small one.
        Assert.True(Vector3.Distance(trigger.Position, centre) < 0.12f * kind.Scale, $"trigger at {trigger.Position}, head at {centre}");
    }

    /// <summary>
    /// Records the name of each collider that enters, so a test can check both that something came
    /// in and what it was.
    /// </summary>
    private sealed class TriggerLog : Component
    {
        public readonly List<string> Events = new();
        protected override void OnTriggerEnter(Collider other) => Events.Add(other.Name);
    }

    [Fact]
    public void Zombies_pressed_together_raise_no_trigger_events_on_each_other_and_the_bat_still_finds_the_head_trigger()
    {
        var template = Template(GameContent.Current.Kind("Shambler"), Vector3.Zero);
        var a = Copy(template);
        var b = Copy(template);
        // Kept 3 units apart until both logs are attached, so that any contact can only happen
        // under observation.
        b.Transform.Position = new Vector3(3f, 0, 0);
        scope.Step(2);
        var headTrigger = a.Transform.Find("HeadCollider")!;
        var triggerLog = headTrigger.GameObject.AddComponent<TriggerLog>();
        var bodyLog = b.GameObject.AddComponent<TriggerLog>();
        // A quarter of a unit apart, the bodies overlap deeply; the steps that follow give physics
        // time to report it.
        b.Transform.Position = new Vector3(0.25f, 0, 0);
        scope.Step(3);
        Assert.Empty(triggerLog.Events);
        Assert.Empty(bodyLog.Events);

        var bat = new GameObject("bat") { Layer = Layers.Player };
        // The box is 0.3 wide and centred 0.3 to the left, so its near face is 0.15 from the
        // trigger's centre. It comes from the side away from the other zombie, whose log must stay
        // empty.
        bat.Transform.Position = headTrigger.Position + new Vector3(-0.3f, 0, 0);
        var box = bat.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.3f, 0.3f, 0.3f);
        scope.Step(3);
        // The list must match exactly: one entry, although the bat stays inside for several steps.
        Assert.Equal(["bat"], triggerLog.Events);
        Assert.Empty(bodyLog.Events);
        // Shots still meet the head itself, not the trigger around it.
        Assert.True(Physics.Raycast(headTrigger.Position + new Vector3(0, 0, -3f), Vector3.UnitZ, out var hit, 6f, WeaponEffects.ShotMask));
        Assert.True(hit.Collider.CompareTag("Head"), $"the shot hit {hit.Collider.Name}");
    }

    [Fact]
    public void Each_copy_wears_one_shirt_on_its_chest_and_sleeves_and_one_pair_of_trousers_and_the_copies_differ()
    {
        var template = Template(GameContent.Current.Kind("Shambler"), Vector3.Zero);
        var shirts = new HashSet<Material>();
        // Shirts are picked per copy, so a few could match by chance. With only two equally likely
        // shirts, sixteen copies would all match once in 32768 tries.
        for (int i = 0; i < 16; i++)
        {
            var model = Copy(template).Transform.Find("Model")!;
            Material Of(string path) => model.Find(path)!.GameObject.GetComponent<MeshRenderer>()!.Material!;
            var shirt = Of(ZombieRig.Chest);
            Assert.Same(shirt, Of(ZombieRig.ArmL));
            Assert.Same(shirt, Of(ZombieRig.ArmR));
            var trousers = Of(ZombieRig.Hips);
            foreach (var leg in new[] { ZombieRig.ThighL, ZombieRig.ThighR, ZombieRig.ShinL, ZombieRig.ShinR }) Assert.Same(trousers, Of(leg));
            // Materials are compared with the shared set, so a copy must wear one from it and not
            // a duplicate of its own.
            Assert.Contains(shirt, ZombieMaterials.Shirts);
            shirts.Add(shirt);
        }
        Assert.True(shirts.Count > 1);
    }

    [Fact]
    public void A_hit_rocks_the_body_back_a_killing_headshot_bursts_the_head_and_the_corpse_sinks_away_after_twenty_seconds()
    {
        var effects = WeaponEffects.Build(WeaponSounds.Prepare());
        var zombie = Copy(Template(GameContent.Current.Kind("Shambler"), new Vector3(0, 0, 5)));
        scope.Step(2);
        var model = zombie.Transform.Find("Model")!;

        zombie.TakeDamage(10f);
        scope.Step(3);
        // Only a lean of over 3° is asked for, because the exact angle depends on how far the
        // flinch has got after three frames.
        Assert.True(Mathx.Angle(model.LocalRotation, Quaternion.Identity) > 3f);
        scope.StepSeconds(0.5f);
        // Exact equality: the flinch has to end by restoring the rest rotation, not just come
        // close to it.
        Assert.Equal(Quaternion.Identity, model.LocalRotation);

        var headRenderer = model.Find(ZombieRig.Head)!.GameObject.GetComponent<MeshRenderer>()!;
        // Damage equal to the health that is left must already kill; nothing beyond zero is
        // needed.
        zombie.TakeHeadDamage(zombie.zombieHealth);
        scope.Step();
        Assert.True(zombie.isDead);
        Assert.False(headRenderer.Enabled);
        var bursts = Spawner.spawner!.caches.Single(c => ReferenceEquals(c.template, effects.HeadBurst)).objects;
        // The pool may hold spare bursts, so only the active ones are counted, and there must be
        // one.
        Assert.Single(bursts, b => b.ActiveSelf);

        float y = zombie.Transform.Position.Y;
        // Just short of twenty seconds the corpse still lies at its old height. The 5 s below
        // carry it past the limit, through the sinking, until it is switched off.
        scope.StepSeconds(19.5f);
        Assert.True(zombie.GameObject.ActiveSelf);
        Assert.Equal(y, zombie.Transform.Position.Y);
        scope.StepSeconds(5f);
        Assert.False(zombie.GameObject.ActiveSelf);
        Assert.True(zombie.Transform.Position.Y < y - 1f);

        // Brought back as the horde brings its dead back, it stands whole, and flinches again when hit.
        zombie.isDead = false;
        zombie.zombieHealth = 100f;
        // Activation alone has to undo the death: the head was hidden and the body had sunk, and
        // nothing here resets the head directly. The flag and the health are set first, so it
        // wakes up alive.
        zombie.GameObject.SetActive(true);
        scope.Step(2);
        Assert.True(headRenderer.Enabled);
        zombie.TakeDamage(10f);
        scope.Step(3);
        Assert.True(Mathx.Angle(model.LocalRotation, Quaternion.Identity) > 3f);
        Assert.Empty(scope.Capture.Errors);
    }

    /// <summary>
    /// Points are in the body's own space, with negative x on its left. The cases fit 0.95 as hip
    /// height and 0.24 as half the trunk's width: at y 1.3 an x of 0.32 is an arm, while at y 0.8
    /// an x of 0.3 is a leg. A crawler is judged along z instead, so 0.2 is trunk and −0.8 a leg.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1.7f, 0.1f, true, false, HitPart.Head)]
    [InlineData(0.02f, 1.25f, 0.1f, false, false, HitPart.Torso)]
    [InlineData(-0.32f, 1.3f, 0.1f, false, false, HitPart.ArmL)]
    [InlineData(0.32f, 1.3f, 0.1f, false, false, HitPart.ArmR)]
    [InlineData(-0.1f, 0.5f, 0.1f, false, false, HitPart.LegL)]
    [InlineData(0.1f, 0.5f, 0.1f, false, false, HitPart.LegR)]
    [InlineData(0.3f, 0.8f, 0.1f, false, false, HitPart.LegR)] // wide below the hips is still the leg, not an arm
    [InlineData(0.1f, 0.3f, 0.2f, false, true, HitPart.Torso)] // a crawler's trunk lies low
    [InlineData(-0.1f, 0.2f, -0.8f, false, true, HitPart.LegL)] // and its legs trail behind it
    public void A_blow_is_told_apart_by_where_it_lands_on_the_body(float x, float y, float z, bool toHead, bool crawls, HitPart expected)
        => Assert.Equal(expected, HitReaction.PartAt(new Vector3(x, y, z), toHead, 0.95f, 0.24f, crawls));

    [Fact]
    public void A_shot_in_the_leg_buckles_that_knee_and_a_kill_from_behind_falls_forward()
    {
        WeaponEffects.Build(WeaponSounds.Prepare());
        var kind = GameContent.Current.Kind("Shambler");
        var zombie = Copy(Template(kind, new Vector3(0, 0, 5)));
        scope.Step(2);
        var model = zombie.Transform.Find("Model")!;
        var shinL = model.Find(ZombieRig.ShinL)!;
        var shinR = model.Find(ZombieRig.ShinR)!;
        // Both shins are measured from the pose they have now, because the walk keeps moving them
        // and only the difference between the two sides shows the blow.
        var restL = shinL.LocalRotation;
        var restR = shinR.LocalRotation;

        // The note goes first, since TakeDamage carries neither place nor direction. The point is
        // on the left shin's height in front, and the direction runs against the zombie's facing,
        // as a shot from ahead would.
        zombie.NoteHit(zombie.Transform.TransformPoint(new Vector3(-0.1f, 0.5f, 0.1f) * kind.Scale), -zombie.Transform.Forward);
        zombie.TakeDamage(5f);
        scope.Step(4);
        var reaction = zombie.GetComponentInChildren<HitReaction>()!;
        Assert.Equal(HitPart.LegL, reaction.LastPart);
        // The walk moves both shins too: the struck one moves the more.
        Assert.True(Mathx.Angle(shinL.LocalRotation, restL) > Mathx.Angle(shinR.LocalRotation, restR) + 2f);
        scope.StepSeconds(0.6f);
        // The first flinch must be over, so that the second blow is judged by itself.
        Assert.False(reaction.Flinching);

        // Now the point lies on the back and the shot travels the way the zombie faces, which
        // should throw it forward.
        zombie.NoteHit(zombie.Transform.TransformPoint(new Vector3(0f, 1.2f, -0.1f) * kind.Scale), zombie.Transform.Forward);
        zombie.TakeDamage(zombie.zombieHealth);
        scope.StepSeconds(0.4f);
        var animator = zombie.GetComponentInChildren<Animator>()!;
        // After 0.4 s the blend into the death may still be running, so the state counts whether
        // it is the current one or the next.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("DeathForward") || animator.GetNextAnimatorStateInfo(0).IsName("DeathForward"), animator.GetCurrentAnimatorStateInfo(0).Name + " " + animator.GetBool(HitReaction.FallForward));
        Assert.Empty(scope.Capture.Errors);
    }

    [Fact]
    public void Body_blows_barely_scratch_the_boss_while_its_head_takes_several_hits()
    {
        var boss = Copy(Template(GameContent.Current.Boss!, Vector3.Zero));
        scope.Step(2);
        float full = boss.zombieHealth;
        boss.TakeDamage(100f);
        // A body blow does a tenth of its damage to the boss: 100 takes off 10.
        Assert.Equal(full - 10f, boss.zombieHealth, 3);
        int hits = 0;
        // The cap ends the loop if head hits do nothing; the count would then be 100 and fail the
        // range below.
        while (!boss.isDead && hits < 100)
        {
            // The boss's head factor is multiplied in here, before the call, so the range below
            // tests the factor and the boss's health together.
            boss.TakeHeadDamage(90f * boss.headHitFactor); // the heaviest gun's shot
            hits++;
        }
        Assert.InRange(hits, 4, 12);
    }
}
