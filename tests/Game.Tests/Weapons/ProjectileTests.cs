/*
 * Checks UniversalBullet in flight: hits on body, head, tagged objects and walls, ricochets, and
 * the return to the pool. The constructor builds one projectile template and three effect
 * templates and pools them, then adds the hit marker that some tests look for in the log. Fire
 * takes a copy from the pool and aims it, the test steps the host until the copy must have
 * arrived, and Out counts the effect copies left active. Pooled copies are reused between shots,
 * so state kept from an earlier flight matters.
 */
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Game.Tests.Weapons;

public sealed class ProjectileTests : IDisposable
{
    private readonly WeaponFixture f = new();
    private readonly GameObject flesh = WeaponFixture.Marker("FleshFx");
    private readonly GameObject metal = WeaponFixture.Marker("MetalFx");
    private readonly GameObject hole = WeaponFixture.Marker("Hole");
    private readonly GameObject projectile;

    public ProjectileTests()
    {
        projectile = new GameObject("Bullet");
        // The template is never shown itself; it stays inactive while it is set up, and only
        // copies of it fly.
        projectile.SetActive(false);
        var b = projectile.AddComponent<UniversalBullet>();
        b.speed = 100f;
        b.bulletFleshImpact = [flesh];
        b.bulletMetalImpact = [metal];
        b.bulletMetalHole = [hole];
        // The projectile comes first, so its copies are found in caches[0].
        f.Pools((projectile, 4), (flesh, 4), (metal, 4), (hole, 4));
        var marker = new GameObject("Marker");
        marker.AddComponent<HitmarkerManager>();
    }

    public void Dispose() => f.Dispose();

    private UniversalBullet Fire(Vector3 from, Vector3 dir)
    {
        // A look rotation needs an up vector that is not parallel to the direction, so shots along
        // Y use Z instead.
        var go = Spawner.Spawn(projectile, from, Mathx.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY));
        return go.GetComponent<UniversalBullet>()!;
    }

    /// <summary>
    /// Finds the pool by the identity of its template, and First throws if that template was never
    /// pooled.
    /// </summary>
    private static int Out(GameObject template) => Spawner.spawner!.caches.First(c => ReferenceEquals(c.template, template)).objects.Count(o => o.ActiveSelf);

    [Fact]
    public void A_miss_goes_back_to_its_pool_when_its_life_runs_out()
    {
        // Straight up there is nothing to hit, so only the life of about 3 s can end the flight.
        // hasHit is set in that case too.
        var b = Fire(Vector3.Zero, Vector3.UnitY);
        f.Host.StepSeconds(2.9f);
        Assert.True(b.GameObject.ActiveSelf);
        f.Host.StepSeconds(0.2f);
        Assert.False(b.GameObject.ActiveSelf);
        Assert.True(b.hasHit);
    }

    [Fact]
    public void A_rigid_body_projectile_flies_past_its_own_collider_and_still_hits_what_is_ahead()
    {
        var shell = new GameObject("Shell");
        shell.SetActive(false);
        shell.AddComponent<SphereCollider>().Radius = 0.1f;
        shell.AddComponent<Rigidbody>().UseGravity = false;
        // As the mask includes the shell's own layer, its own collider could count as a hit in the
        // first frame.
        shell.AddComponent<UniversalBullet>(); // the default mask: every layer, its own too
        var z = WeaponFixture.Zombie(new Vector3(0, 0, 12));

        var go = EngineObject.Instantiate(shell, new Vector3(0, 1f, 0), Quaternion.Identity);
        go.SetActive(true);
        go.GetComponent<Rigidbody>()!.Velocity = Vector3.UnitZ * 20f;
        var b = go.GetComponent<UniversalBullet>()!;
        // At 20 units a second the shell should be near 6 units after 0.3 s, and has had time for
        // 16 after 0.8 s, past the zombie at 12.
        f.Host.StepSeconds(0.3f);
        Assert.False(b.hasHit);
        Assert.InRange(go.Transform.Position.Z, 4f, 8f);
        f.Host.StepSeconds(0.5f);
        Assert.True(b.hasHit);
        Assert.Equal(80f, z.zombieHealth);
    }

    [Fact]
    public void A_body_hit_deals_the_damage_shows_the_marker_and_spawns_the_flesh_set_without_a_hole()
    {
        var z = WeaponFixture.Zombie(new Vector3(0, 0, 10));
        var b = Fire(new Vector3(0, 1f, 0), Vector3.UnitZ);
        // Twelve frames at speed 100 cover 20 units, twice the distance to the zombie.
        f.Host.Step(12);
        Assert.Equal(80f, z.zombieHealth);
        Assert.False(b.GameObject.ActiveSelf);
        Assert.Equal((1, 0, 0), (Out(flesh), Out(metal), Out(hole)));
        Assert.Equal(1, f.Count("[Message] Showing Hitmarker"));
    }

    [Fact]
    public void A_head_hit_kills_at_once_pays_ten_saved_coins_and_shows_the_marker()
    {
        var z = WeaponFixture.Zombie(new Vector3(0, 0, 10));
        // Height 1.75 meets the head, whereas the shots at height 1 meet the body.
        Fire(new Vector3(0, 1.75f, 0), Vector3.UnitZ);
        f.Host.Step(12);
        Assert.True(z.isDead);
        Assert.Equal(1, f.Count("[Message] Headshot! Zombie killed instantly."));
        Assert.Equal(10, Data.PlayerCoins);
        Assert.Equal(1, f.Count("[Message] Showing Hitmarker"));
    }

    [Fact]
    public void A_head_kill_shows_all_it_paid_on_the_wallets_counter()
    {
        // With a wallet in the scene the kill itself also pays, so the total exceeds the ten coins
        // of the bonus, and the counter must include both amounts.
        var wallet = new GameObject("Wallet").AddComponent<CurrencyManager>();
        wallet.coinText = new GameObject("Coins").AddComponent<Text>();
        var z = WeaponFixture.Zombie(new Vector3(0, 0, 10));
        // Lets the wallet start before the kill pays into it.
        f.Host.Step();
        Fire(new Vector3(0, 1.75f, 0), Vector3.UnitZ);
        f.Host.Step(12);
        Assert.True(z.isDead);
        Assert.True(Data.PlayerCoins > 10, "the kill's pay and the headshot bonus");
        Assert.Equal(Data.PlayerCoins.ToString(System.Globalization.CultureInfo.InvariantCulture), wallet.coinText.Value);
    }

    /// <summary>
    /// The results are 100 - 20 × 0.1 = 98 and 100 - 20 × 2.5 = 50.
    /// </summary>
    [Theory]
    [InlineData(1f, 98f)]    // body: a tenth of the 20
    [InlineData(1.75f, 50f)] // head: 2.5 × 20, and still standing
    public void An_armoured_zombie_takes_a_share_of_body_hits_and_head_hits_that_do_not_kill_or_pay(float height, float left)
    {
        var z = WeaponFixture.Zombie(new Vector3(0, 0, 10));
        z.bodyDamageFactor = 0.1f;
        z.headHitFactor = 2.5f;
        Fire(new Vector3(0, height, 0), Vector3.UnitZ);
        f.Host.Step(12);
        Assert.Equal(left, z.zombieHealth, 3);
        Assert.False(z.isDead);
        Assert.Equal(0, f.Count("[Message] Headshot! Zombie killed instantly."));
        Assert.Equal(0, Data.PlayerCoins);
        Assert.Equal(1, f.Count("[Message] Showing Hitmarker"));
    }

    [Fact]
    public void A_Flesh_tagged_object_gets_the_flesh_set_but_no_damage_and_no_marker()
    {
        WeaponFixture.Wall(new Vector3(0, 1, 10), new Vector3(4, 4, 0.5f), "Flesh");
        Fire(new Vector3(0, 1f, 0), Vector3.UnitZ);
        f.Host.Step(12);
        Assert.Equal((1, 0, 0), (Out(flesh), Out(metal), Out(hole)));
        Assert.Equal(0, f.Count("[Message] Showing Hitmarker"));
    }

    [Fact]
    public void A_head_on_hard_hit_never_ricochets_and_leaves_a_hole_parented_to_the_wall()
    {
        var wall = WeaponFixture.Wall(new Vector3(0, 1, 10), new Vector3(4, 4, 0.5f));
        // Ricochets depend on chance, so one shot would prove little. Twenty shots also pass
        // through all four pooled holes, which the parent check below relies on.
        for (int i = 0; i < 20; i++)
        {
            var b = Fire(new Vector3(0, 1f, 0), Vector3.UnitZ);
            f.Host.Step(12);
            Assert.Equal(0, b.ricochetCounter);
            Assert.False(b.GameObject.ActiveSelf);
        }
        var holes = Spawner.spawner!.caches.First(c => ReferenceEquals(c.template, hole)).objects;
        Assert.All(holes, h => Assert.Same(wall.Transform, h.Transform.Parent));
    }

    [Fact]
    public void Grazing_hits_ricochet_about_half_the_time_and_each_ricochet_halves_the_damage_for_good()
    {
        // The near face stands at x = 1.75 and runs along the flight, so the bullet meets it at a
        // shallow angle after about 6 units.
        WeaponFixture.Wall(new Vector3(2, 1, 20), new Vector3(0.5f, 4, 40));
        int ricochets = 0;
        UniversalBullet? bounced = null;
        for (int i = 0; i < 60; i++)
        {
            var b = Fire(new Vector3(0, 1f, 0), Vector3.Normalize(new Vector3(0.3f, 0, 1f)));
            f.Host.Step(15);
            if (b.ricochetCounter > 0) { ricochets++; bounced ??= b; }
            // Switches off a copy that is still flying after a bounce, so it does not carry on
            // into the next round.
            b.GameObject.SetActive(false);
        }
        // About 30 of 60 are expected; the wide range keeps chance from failing the test.
        Assert.InRange(ricochets, 15, 45);
        Assert.NotNull(bounced);
        // One bounce takes 20 to 10, and a copy that bounced again in a later round has less, so
        // only an upper limit can be checked.
        Assert.True(bounced!.damage <= 10f);
        var again = Fire(new Vector3(0, 1f, 0), Vector3.UnitY);
        var sameCopies = Spawner.spawner!.caches[0].objects.Select(o => o.GetComponent<UniversalBullet>()!.damage).ToArray();
        Assert.Contains(sameCopies, d => d < 20f); // a reused copy keeps its halved damage
        // Spawning clears the bounce count of a reused copy but leaves its damage as it was.
        Assert.Equal(0, again.ricochetCounter);
    }

    [Fact]
    public void The_fifth_hard_hit_of_a_flight_always_kills()
    {
        WeaponFixture.Wall(new Vector3(0, 1, 10), new Vector3(40, 4, 0.5f));
        var b = Fire(new Vector3(-3, 1f, 9f), Vector3.Normalize(new Vector3(1f, 0, 0.3f)));
        // Set after Fire, because spawning resets the count to zero. The angle is shallow enough
        // for a bounce, so only the limit of four rules one out.
        b.ricochetCounter = 4;
        f.Host.Step(10);
        Assert.False(b.GameObject.ActiveSelf);
        Assert.Equal(4, b.ricochetCounter);
        Assert.Equal(1, Out(hole));
    }
}
