namespace LastWaypoint.Engine;

/// <summary>
/// Advances every enabled animator and named-clip player once per frame, after the Update hooks, on
/// game time. Players register while enabled; a player that an event disables or destroys mid-step
/// leaves a hole that is closed after the step, so nothing is skipped or run twice.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private Animator?[] animators = new Animator?[64];
    private int animatorCount, animatorHoles;
    private LegacyAnimation?[] players = new LegacyAnimation?[16];
    private int playerCount, playerHoles;

    public static AnimationSystem Of(Runtime runtime) => runtime.GetSystem<AnimationSystem>() ?? runtime.AddSystem(new AnimationSystem());

    public int AnimatorCount => animatorCount - animatorHoles;

    public int LegacyPlayerCount => playerCount - playerHoles;

    /// <summary>
    /// Distances (metres from the main camera) beyond which an animator steps only every second, and
    /// every fourth, frame, with the time of the frames it skipped: a far crowd costs less and looks the
    /// same (its events still fire). Taken in turns, so the work is spread over the frames.
    /// </summary>
    public float HalfRateDistance { get; set; } = 25f;

    public float QuarterRateDistance { get; set; } = 50f;

    private int frame;
    // Each animator's transform slot, beside it: the distance and view tests read the packed store, not the objects.
    private int[] animatorSlots = new int[64];
    private ViewFrustum[] views = new ViewFrustum[2];

    public override void Update(float dt)
    {
        frame++;
        var cam = Camera.Main;
        bool lod = cam != null;
        var viewer = lod ? cam!.Transform.Position : default;
        int viewCount = lod ? CollectViews() : 0;
        float half2 = HalfRateDistance * HalfRateDistance, quarter2 = QuarterRateDistance * QuarterRateDistance;
        int n = animatorCount;
        for (int i = 0; i < n; i++)
        {
            var a = animators[i];
            if (a is null || a.IsDestroyed) continue;
            if (lod)
            {
                int slot = animatorSlots[i];
                if (slot < 0) { a.Step(dt); continue; }
                var transforms = World.Transforms;
                transforms.Refresh(slot);
                ref readonly var world = ref transforms.LocalToWorld[slot];
                float d2 = System.Numerics.Vector3.DistanceSquared(world.Translation, viewer);
                int every = d2 > quarter2 ? 4 : d2 > half2 ? 2 : 1;
                a.pendingTime += dt;
                if (every > 1 && (frame + i) % every != 0) continue;
                float step = a.pendingTime;
                a.pendingTime = 0f;
                a.Step(step, a.CullingMode == AnimatorCullingMode.AlwaysAnimate || Seen(a, in world, viewCount));
                continue;
            }
            a.pendingTime = 0f;
            a.Step(dt);
        }
        n = playerCount;
        for (int i = 0; i < n; i++)
        {
            var p = players[i];
            if (p is null || p.IsDestroyed) continue;
            p.Step(dt);
        }
        if (animatorHoles > 0) CompactAnimators();
        if (playerHoles > 0) CompactPlayers();
    }

    /// <summary>The views of the enabled cameras, for the animators that leave their pose alone unseen.</summary>
    private int CollectViews()
    {
        var cameras = Camera.AllCameras;
        if (views.Length < cameras.Count) views = new ViewFrustum[cameras.Count];
        for (int c = 0; c < cameras.Count; c++) views[c] = new ViewFrustum(cameras[c]);
        return cameras.Count;
    }

    private bool Seen(Animator a, in System.Numerics.Matrix4x4 world, int viewCount)
    {
        var center = System.Numerics.Vector3.Transform(a.BoundsCenter, world);
        // The longest axis of the object's scale.
        float scale2 = MathF.Max(MathF.Max(
            world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13,
            world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23),
            world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33);
        float radius = a.BoundsRadius * MathF.Sqrt(scale2);
        for (int c = 0; c < viewCount; c++)
            if (views[c].SeesSphere(center, radius)) return true;
        return false;
    }

    private readonly List<Animator> preparing = new();
    private readonly List<LegacyAnimation> preparingPlayers = new();

    /// <summary>Animators and clip players of a prepared copy bind their poses now.</summary>
    public override void Prepare(GameObject root)
    {
        root.GetComponentsInChildren(preparing);
        foreach (var a in preparing) a.Prepare();
        preparing.Clear();
        root.GetComponentsInChildren(preparingPlayers);
        foreach (var p in preparingPlayers) p.Prepare();
        preparingPlayers.Clear();
    }

    internal void Register(Animator a)
    {
        if (a.systemSlot >= 0) return;
        if (animatorCount == animators.Length)
        {
            Array.Resize(ref animators, animators.Length * 2);
            Array.Resize(ref animatorSlots, animators.Length);
        }
        a.systemSlot = animatorCount;
        animatorSlots[animatorCount] = a.Transform.Slot;
        animators[animatorCount++] = a;
    }

    internal void Unregister(Animator a)
    {
        int s = a.systemSlot;
        if (s < 0 || s >= animatorCount || !ReferenceEquals(animators[s], a)) return;
        animators[s] = null;
        a.systemSlot = -1;
        animatorHoles++;
    }

    internal void Register(LegacyAnimation p)
    {
        if (p.systemSlot >= 0) return;
        if (playerCount == players.Length) Array.Resize(ref players, players.Length * 2);
        p.systemSlot = playerCount;
        players[playerCount++] = p;
    }

    internal void Unregister(LegacyAnimation p)
    {
        int s = p.systemSlot;
        if (s < 0 || s >= playerCount || !ReferenceEquals(players[s], p)) return;
        players[s] = null;
        p.systemSlot = -1;
        playerHoles++;
    }

    private void CompactAnimators()
    {
        int w = 0;
        for (int r = 0; r < animatorCount; r++)
        {
            var a = animators[r];
            if (a is null) continue;
            a.systemSlot = w;
            animatorSlots[w] = animatorSlots[r];
            animators[w++] = a;
        }
        Array.Clear(animators, w, animatorCount - w);
        animatorCount = w;
        animatorHoles = 0;
    }

    private void CompactPlayers()
    {
        int w = 0;
        for (int r = 0; r < playerCount; r++)
        {
            var p = players[r];
            if (p is null) continue;
            p.systemSlot = w;
            players[w++] = p;
        }
        Array.Clear(players, w, playerCount - w);
        playerCount = w;
        playerHoles = 0;
    }
}
