/*
 * Tests the copies that EngineObject.PrepareCopies makes ahead of time and Instantiate hands out
 * later. Each mention of a template in the call yields one copy, which has been through Awake and
 * Start before it is asked for. Once they are used up, Instantiate falls back to a fresh copy that
 * has not woken yet. A TemplateLink lets an object elsewhere in the scene stand for a template,
 * with a count of its own. PreparedCount shows how many copies remain, and a scene load drops
 * them.
 */
using System.Numerics;

namespace LastWaypoint.Engine.Tests.Core;

/// <summary>Copies made and taken through their first activation while a scene loads, handed out later.</summary>
public sealed class PreparedCopiesTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>Counts its hooks; Awake schedules a delayed call and Start adds a child, as a zombie's do.</summary>
    private sealed class Life : Component
    {
        public int Awakes, Starts, Enables, Fired;

        protected override void Awake()
        {
            Awakes++;
            // The half second is well within the time the first test steps through, so a call that
            // survived preparation would show in Fired.
            Invoke(nameof(Fire), 0.5f);
        }

        protected override void Start()
        {
            Starts++;
            // Allocates a child and a collider, so a Start that ran again on activation would
            // upset the allocation check as well as the Starts count.
            new GameObject("added in start", Transform).AddComponent<SphereCollider>().IsTrigger = true;
        }

        protected override void OnEnable() => Enables++;

        public void Fire() => Fired++;
    }

    public void Dispose() => host.Dispose();

    private static GameObject Template()
    {
        var t = new GameObject("zombie");
        // Deactivated before Life is added, so Awake does not run on the template; its counters
        // would otherwise be copied and every copy would start above zero.
        t.SetActive(false);
        t.AddComponent<Life>();
        t.AddComponent<BoxCollider>();
        var r = t.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.CreateBox(Vector3.One, Color.White);
        var smoke = new GameObject("smoke", t.Transform).AddComponent<ParticleSystem>();
        smoke.Main.MaxParticles = 50;
        return t;
    }

    [Fact]
    public void Prepared_copies_ran_awake_and_start_once_come_out_where_asked_and_a_later_activation_allocates_nothing()
    {
        var template = Template();
        // The same template three times asks for three copies: two are used for checks below and
        // the third empties the pool.
        EngineObject.PrepareCopies(template, template, template);
        Assert.Equal(3, host.Runtime.PreparedCount(template));

        var a = EngineObject.Instantiate(template, new Vector3(5, 0, 2), Quaternion.Identity);
        Assert.False(a.ActiveSelf); // as a fresh copy of a hidden template
        Assert.Equal(new Vector3(5, 0, 2), a.Transform.Position);
        var life = a.GetComponent<Life>()!;
        // Both hooks have run although the test has not activated the copy yet, so they belong to
        // the preparation.
        Assert.Equal((1, 1), (life.Awakes, life.Starts));
        Assert.NotNull(a.Transform.Find("added in start"));

        // A first activation and step brings the code in; the next copy's activation is then free.
        a.SetActive(true);
        host.Step(2);
        var b = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // Other tests' casts can grow the runtime's process-wide cast table on this thread mid-measure.
        CastCache.Fill();
        // The counter covers the current thread alone, so the activation has to run here, with
        // nothing else between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        b.SetActive(true);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        host.Step(2);
        // Enables is 2, once in the preparation and once in the SetActive above, while Awake and
        // Start stay at 1.
        Assert.Equal((1, 1, 2), (b.GetComponent<Life>()!.Awakes, b.GetComponent<Life>()!.Starts, b.GetComponent<Life>()!.Enables));

        // What Awake scheduled during the preparation was dropped with it.
        host.StepSeconds(1f);
        Assert.Equal(0, life.Fired);

        EngineObject.Instantiate(template);
        Assert.Equal(0, host.Runtime.PreparedCount(template));
        var fresh = EngineObject.Instantiate(template);
        // The pool is empty and the template inactive, so this copy has not run Awake, unlike the
        // prepared ones.
        Assert.Equal(0, fresh.GetComponent<Life>()!.Awakes);
    }

    [Fact]
    public void A_link_is_copied_as_its_template_standing_at_the_link_and_keeps_its_own_prepared_copies()
    {
        var template = Template();
        // Far from both links, so a copy placed by the template's own position would be noticed.
        template.Transform.Position = new Vector3(100, 0, 0);
        GameObject Link(Vector3 at, float yaw)
        {
            var point = new GameObject("spawn");
            point.Transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
            // The link keeps a zero local pose under the point, so its world pose comes wholly
            // from the parent.
            var link = new GameObject("zombie", point.Transform);
            link.SetActive(false);
            link.AddComponent<TemplateLink>().Template = template;
            return link;
        }
        var a = Link(new Vector3(3, 0, 7), 0f);
        var b = Link(new Vector3(-4, 1, 9), MathF.PI);

        EngineObject.PrepareCopies(a);
        // The copy is counted under the link it was prepared for, not under the template it is
        // made from.
        Assert.Equal((1, 0), (host.Runtime.PreparedCount(a), host.Runtime.PreparedCount(template)));
        var prepared = EngineObject.Instantiate(a);
        Assert.Equal(new Vector3(3, 0, 7), prepared.Transform.Position);
        Assert.Equal((1, 1), (prepared.GetComponent<Life>()!.Awakes, prepared.GetComponent<Life>()!.Starts));
        // The link has a parent, but the copy takes over only its world pose and stands at the
        // root.
        Assert.Null(prepared.Transform.Parent);

        // Nothing prepared for b (a pool run dry): a fresh copy of the template, where b stands or where asked.
        var fresh = EngineObject.Instantiate(b);
        Assert.NotNull(fresh.GetComponent<Life>());
        Assert.NotNull(fresh.GetComponentInChildren<ParticleSystem>(includeInactive: true));
        Assert.Null(fresh.GetComponent<TemplateLink>());
        Assert.False(fresh.ActiveSelf);
        Assert.Equal(new Vector3(-4, 1, 9), fresh.Transform.Position);
        // For unit quaternions a dot product near 1 means the same rotation, with room for
        // rounding.
        Assert.True(Quaternion.Dot(b.Transform.Rotation, fresh.Transform.Rotation) > 0.9999f);
        var placed = EngineObject.Instantiate(b, new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.Equal(new Vector3(1, 2, 3), placed.Transform.Position);
        Assert.Equal(new Vector3(100, 0, 0), template.Transform.Position);
    }

    [Fact]
    public void A_shown_template_gives_shown_copies_and_a_scene_load_drops_those_not_handed_out()
    {
        var template = Template();
        EngineObject.PrepareCopies(template, template);
        // The copies were prepared while the template was hidden; what they come out as follows
        // its state at the time of Instantiate.
        template.SetActive(true);
        var shown = EngineObject.Instantiate(template);
        Assert.True(shown.ActiveSelf);

        host.Scenes.Register("next", () => { });
        host.Scenes.LoadScene("next");
        host.Step();
        // Two were prepared and one handed out, so the load had one left to drop.
        Assert.Equal(0, host.Runtime.PreparedCount(template));
    }
}
