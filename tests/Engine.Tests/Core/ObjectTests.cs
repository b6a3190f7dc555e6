/*
 * Exercises game objects and components on a headless host: destruction, template copies,
 * searches, messages and activation. xUnit builds a new instance of the class for each test, so
 * the host and the log are fresh every time and Dispose takes them down afterwards. A test builds
 * its objects directly, advances frames through host.Step or StepSeconds where time matters, and
 * reads the outcome from counters on small private components or from the errors the log captured.
 */
using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Engine.Tests.Core;

public sealed class ObjectTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly TestLog log = new();

    public void Dispose()
    {
        // The sink comes off first, so whatever the host may log while it shuts down is not
        // captured.
        log.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Its fields cover the shapes in which a component can hold a reference: an object, a
    /// component, a typed array, a list, records and an untyped array. Awakes is a public field
    /// too, so a copy starts from the template's count rather than from zero.
    /// </summary>
    private sealed class Holder : Component
    {
        public GameObject? Target;
        public Transform? Point;
        public Holder? Peer;
        public GameObject? Outside;
        public Transform[] Points = [];
        public List<GameObject> Items = new();
        /// <summary>
        /// Holds no references at all, which shows that a plain array is duplicated as well and not
        /// shared with the template.
        /// </summary>
        public int[] Numbers = [1, 2, 3];
        public Material?[] Looks = [];
        public Step[] Steps = [];
        public object?[] Mixed = [];
        public int Awakes;
        protected override void Awake() => Awakes++;
    }

    [SerializableRecord]
    private sealed class Step
    {
        public GameObject? Target;
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class Counter : Component
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    [Fact]
    public void Destroyed_object_is_missing_in_every_presence_test_but_only_after_the_frame()
    {
        var go = new GameObject("victim") { Tag = "Enemy" };
        var c = go.AddComponent<Counter>();
        GameObject held = go;
        EngineObject.Destroy(go);
        Assert.True(held != null); // destruction is deferred to the end of the frame
        host.Step();
        // The variable still refers to the managed object; the comparison is true because the
        // engine type defines its own ==. That is why these lines use Assert.True: Assert.Null
        // checks the bare reference and would fail here.
        Assert.True(held == null);
        Assert.False(held);
        Assert.True(c == null);
        Assert.True(go.Transform == null);
        // Searches must give a real null, not a destroyed object that merely compares equal to it,
        // so Assert.Null fits here.
        Assert.Null(GameObject.FindWithTag("Enemy"));
        Assert.Null(EngineObject.FindObjectOfType<Counter>());
    }

    [Fact]
    public void Delayed_destroy_waits_game_time()
    {
        var go = new GameObject("later");
        EngineObject.Destroy(go, 0.5f);
        // 0.4 s is short of the 0.5 s delay; the 0.2 s that follow bring the total to 0.6 s and
        // pass it.
        host.StepSeconds(0.4f);
        Assert.True(go != null);
        host.StepSeconds(0.2f);
        Assert.True(go == null);
    }

    [Fact]
    public void Exception_in_one_component_is_logged_and_the_frame_goes_on()
    {
        new GameObject("bad").AddComponent<Thrower>();
        var counter = new GameObject("good").AddComponent<Counter>();
        host.Step(3);
        // Three updates in three frames show that the throw does not cut the frame short. Three
        // errors show that the thrower is still called after it has failed, and that each entry
        // names the object along with the exception text.
        Assert.Equal(3, counter.Updates);
        Assert.Equal(3, log.Sink.Errors.Count(e => e.Text.Contains("'bad'") && e.Text.Contains("boom")));
    }

    [Fact]
    public void Template_copy_remaps_references_inside_its_hierarchy_and_keeps_outside_ones()
    {
        var outside = new GameObject("outside");
        var template = new GameObject("template");
        var child = new GameObject("child", template.Transform);
        var holder = template.AddComponent<Holder>();
        var childHolder = child.AddComponent<Holder>();
        holder.Target = child;
        holder.Point = child.Transform;
        holder.Peer = childHolder;
        holder.Outside = outside;
        // Mixes a transform from inside the hierarchy with one from outside, so remapping has to
        // be decided element by element.
        holder.Points = [child.Transform, outside.Transform];
        holder.Items.Add(child);
        var look = new Material();
        holder.Looks = [look, null];
        holder.Steps = [new Step { Target = child }, new Step { Target = outside }];
        holder.Mixed = [child, look, new Step { Target = child }];

        var copy = EngineObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var h = copy.GetComponent<Holder>()!;
        var copiedChild = copy.Transform.GetChild(0).GameObject;

        Assert.NotSame(holder, h);
        // Assert.Same compares references, so a child that only looks equal, or the template's own
        // child, would fail.
        Assert.Same(copiedChild, h.Target);
        Assert.Same(copiedChild.Transform, h.Point);
        Assert.Same(copiedChild.GetComponent<Holder>(), h.Peer);
        Assert.Same(outside, h.Outside);
        Assert.Equal([copiedChild.Transform, outside.Transform], h.Points);
        Assert.NotSame(holder.Points, h.Points);
        Assert.Same(copiedChild, Assert.Single(h.Items));
        Assert.NotSame(holder.Numbers, h.Numbers);
        // Shared leaves (materials) stay shared in an array of the copy's own; records are copied and remapped.
        Assert.NotSame(holder.Looks, h.Looks);
        Assert.Equal([look, null], h.Looks);
        Assert.NotSame(holder.Steps[0], h.Steps[0]);
        Assert.Equal([copiedChild, outside], h.Steps.Select(st => st.Target));
        Assert.Same(copiedChild, h.Mixed[0]);
        Assert.Same(look, h.Mixed[1]);
        Assert.Same(copiedChild, Assert.IsType<Step>(h.Mixed[2]).Target);
        // With 1 on the template, the copy takes over the 1 and its own Awake makes it 2.
        Assert.Equal(holder.Awakes + 1, h.Awakes); // fields copy, then the copy wakes once itself
        Assert.Equal(new Vector3(5, 0, 0), copy.Transform.Position);
    }

    [Fact]
    public void Copy_of_an_inactive_template_stays_asleep_until_activated()
    {
        var template = new GameObject("zombie");
        // Has to come before AddComponent: on an active object Awake would run on the template,
        // and the copy would inherit that count instead of starting at 0.
        template.SetActive(false);
        template.AddComponent<Holder>();
        var copy = EngineObject.Instantiate(template);
        Assert.Equal(0, copy.GetComponent<Holder>()!.Awakes);
        copy.SetActive(true);
        Assert.Equal(1, copy.GetComponent<Holder>()!.Awakes);
    }

    [Fact]
    public void Search_by_tag_and_type_skips_inactive_objects()
    {
        var a = new GameObject("a") { Tag = "Player" };
        a.SetActive(false);
        var b = new GameObject("b") { Tag = "Player" };
        b.AddComponent<Counter>();
        // The inactive object carries the same tag and was made first, so getting b shows that a
        // was passed over.
        Assert.Same(b, GameObject.FindWithTag("Player"));
        Assert.Same(b.GetComponent<Counter>(), EngineObject.FindObjectOfType<Counter>());
        b.SetActive(false);
        Assert.Null(GameObject.FindWithTag("Player"));
        Assert.NotNull(EngineObject.FindObjectOfType<Counter>(includeInactive: true));
    }

    private sealed class Receiver : Component
    {
        public float Got;
        public int Bare;
        /// <summary>
        /// Adds instead of assigning, so a second or unwanted delivery would show in the total.
        /// </summary>
        public void TakeDamage(float amount) => Got += amount;
        public void Ping() => Bare++;
    }

    [Fact]
    public void Messages_reach_the_object_and_its_ancestors_and_a_missing_receiver_is_an_error_only_when_required()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.Transform);
        var leaf = new GameObject("leaf", mid.Transform);
        var r = root.AddComponent<Receiver>();
        // Neither leaf nor mid has a Receiver, so the message has to climb two levels to reach
        // root.
        leaf.SendMessageUpwards("TakeDamage", 12.5f);
        Assert.Equal(12.5f, r.Got);

        // SendMessage looks at leaf alone and finds no receiver. The tolerant call goes first,
        // while the log is still empty, so the one error counted afterwards can only come from the
        // default call.
        leaf.SendMessage("TakeDamage", 1f, SendMessageOptions.DontRequireReceiver);
        Assert.Empty(log.Sink.Errors);
        leaf.SendMessage("TakeDamage", 1f);
        Assert.Single(log.Sink.Errors);
        // Still 12.5 and not 13.5 or 14.5: neither plain SendMessage climbed to root.
        Assert.Equal(12.5f, r.Got);

        root.SendMessage("Ping");
        Assert.Equal(1, r.Bare);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_restores_them()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        var counter = child.AddComponent<Counter>();
        host.Step();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag is untouched while the parent is off, which is what lets it come
        // back without being activated itself.
        Assert.True(child.ActiveSelf);
        host.Step(2);
        // The 1 is from the frame before deactivation; the two frames with the parent off added
        // nothing.
        Assert.Equal(1, counter.Updates);
        parent.SetActive(true);
        host.Step();
        Assert.Equal(2, counter.Updates);
    }
}
