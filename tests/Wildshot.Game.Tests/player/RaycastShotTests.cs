/*
 * Fires a RaycastShot at targets on the +z axis and checks what each ray leaves behind: damage,
 * zone counts, impact effects, tracers and pushes. ShotFixture supplies the firing point at the
 * origin, and a test adds a creature, wall or crate and steps the host once before calling Fire.
 * The later tests do not depend on firing: they step the host and read the aim check, which
 * colours the aim image and sets the static IsEnemyDetected flag and the level controller's
 * EnemyObject.
 */
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

[Collection(SavedProgressCollection.Name)]
public class RaycastShotTests
{
    private static readonly Color Red = new(1, 0, 0, 1);

    /// <summary>
    /// The fixture's base damage is 40: head, lung and heart double it, a leg halves it and the
    /// body takes it as it is. The last value is an index into Counters, where a leg shares slot 1
    /// with the body.
    /// </summary>
    [Theory]
    [InlineData("Head", 80f, 0)]
    [InlineData("Body", 40f, 1)]
    [InlineData("Leg", 20f, 1)]
    [InlineData("Lung", 80f, 2)]
    [InlineData("Heart", 80f, 3)]
    public void A_zone_hit_damages_the_zone_and_its_creature_counts_the_zone_and_bleeds_without_a_surface_effect(string zone, float damage, int counter)
    {
        var f = new ShotFixture();
        (SceneObject root, SceneObject struck) = f.Creature(zone);
        f.Host.Step();

        f.Shot.Fire();

        // The struck zone and the creature's root each hear the scaled amount exactly once.
        Assert.Equal([damage], struck.GetComponent<HeardDamage>()!.Amounts);
        Assert.Equal([damage], root.GetComponent<HeardDamage>()!.Amounts);
        int[] expected = new int[4];
        expected[counter] = 1;
        Assert.Equal(expected, f.Counters);
        Assert.Equal(["ImpactBlood"], f.Impacts());
        SceneObject blood = f.Scene.AllObjects().Single(o => o.Name == "ImpactBlood");
        Assert.Same(struck.Transform, blood.Transform.Parent);
        // The blood stands on the struck face, which faces the gun.
        Assert.True(Vector3.Distance(-Vector3.UnitZ, blood.Transform.Up) < 1e-4f);
        // The zone is a unit box centred at z = 10, so its near face lies at 9.5.
        Assert.Equal(9.5f, blood.Transform.Position.Z, 3);
        Assert.Single(f.Tracers());
    }

    /// <summary>
    /// A jeep surface gets a tracer but no impact effect. The flesh tag borrows the blood effect,
    /// yet here it neither deals damage nor counts as a zone.
    /// </summary>
    [Theory]
    [InlineData("Untagged", "ImpactNormal")]
    [InlineData("concrete", "ImpactConcrete")]
    [InlineData("nodecal", "ImpactNoDecal")]
    [InlineData("metal", "ImpactMetal")]
    [InlineData("wood", "ImpactWood")]
    [InlineData("water", "ImpactWater")]
    [InlineData("glass", "ImpactGlass")]
    [InlineData("flesh", "ImpactBlood")]
    [InlineData("jeep", null)]
    public void A_surface_hit_draws_the_tracer_and_places_its_impact_without_damage_or_counting(string tag, string? impact)
    {
        var f = new ShotFixture();
        SceneObject wall = f.Wall(tag);
        // The listener is there to prove a negative: a wall that was sent damage would record it.
        wall.AddComponent<HeardDamage>();
        f.Host.Step();

        f.Shot.Fire();

        Assert.Equal(impact is null ? [] : [impact], f.Impacts());
        Assert.Empty(wall.GetComponent<HeardDamage>()!.Amounts);
        Assert.Equal([0, 0, 0, 0], f.Counters);
        LineRenderer tracer = Assert.Single(f.Tracers());
        // The tracer starts at the offset muzzle, not at the origin where the firing point stands,
        // and ends where the ray met the wall's near face at z = 10.
        Assert.True(Vector3.Distance(f.Muzzle.Transform.Position, tracer.WorldStart) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 10), tracer.WorldEnd) < 1e-4f);
    }

    [Fact]
    public void A_miss_draws_no_tracer_and_changes_nothing()
    {
        var f = new ShotFixture();
        // 400 lies beyond the fixture's range of 300, so all three rays end without a hit.
        f.Creature("Head", distance: 400);
        f.Host.Step();

        f.Shot.ProjectileCount = 3;
        f.Shot.Fire();

        Assert.Empty(f.Tracers());
        Assert.Empty(f.Impacts());
        Assert.Equal([0, 0, 0, 0], f.Counters);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void Fire_with_no_rays_asked_for_shoots_nothing(int count)
    {
        var f = new ShotFixture();
        // The wall stands in the line of fire, so even one stray ray would leave a tracer.
        f.Wall("concrete");
        f.Host.Step();
        f.Shot.ProjectileCount = count;

        f.Shot.Fire();

        Assert.Empty(f.Tracers());
    }

    [Fact]
    public void Without_inaccuracy_every_ray_follows_the_forward_axis()
    {
        var f = new ShotFixture();
        // Six rays with no spread must all end at the same point on the axis.
        f.Wall("concrete", size: 40);
        f.Host.Step();
        f.Shot.ProjectileCount = 6;
        f.Shot.Inaccuracy = 0;

        f.Shot.Fire();

        List<LineRenderer> tracers = f.Tracers();
        Assert.Equal(6, tracers.Count);
        Assert.All(tracers, t => Assert.True(Vector3.Distance(new Vector3(0, 0, 10), t.WorldEnd) < 1e-4f));
    }

    [Fact]
    public void Spread_scatters_rays_within_the_inaccuracy_along_up_and_right()
    {
        var f = new ShotFixture();
        // The wall reaches 20 units to each side of the axis, so no scattered ray can miss it and
        // all 40 leave a tracer.
        f.Wall("concrete", size: 40);
        f.Host.Step();
        f.Shot.ProjectileCount = 40;
        f.Shot.Inaccuracy = 0.1f;

        f.Shot.Fire();

        List<Vector3> ends = f.Tracers().Select(t => t.WorldEnd).ToList();
        Assert.Equal(40, ends.Count);
        // On a wall 10 m ahead an offset of 0.1 per unit of forward lands at most 1 m off the axis.
        Assert.All(ends, e => Assert.True(MathF.Abs(e.X) <= 1.0001f && MathF.Abs(e.Y) <= 1.0001f, $"{e}"));
        // Offsets above 0.3 on both axes show that the spread is not confined to one line; the
        // distinct count shows that each ray draws its own offset.
        Assert.Contains(ends, e => MathF.Abs(e.X) > 0.3f);
        Assert.Contains(ends, e => MathF.Abs(e.Y) > 0.3f);
        Assert.True(ends.Distinct().Count() > 35);
    }

    [Fact]
    public void The_push_follows_the_barrel_at_the_point_struck()
    {
        var f = new ShotFixture();
        SceneObject crate = f.Scene.CreateObject("Crate");
        crate.Tag = "wood";
        // With its centre at y = 0.3 and its near face at z = 9.5, the crate spans y from -0.2 to
        // 0.8. A spread of 0.02 moves the hit at most 0.19 from the axis, so it stays on the crate
        // and below its centre.
        crate.Transform.Position = new Vector3(0, 0.3f, 10);
        crate.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        RigidBody body = crate.AddComponent<RigidBody>();
        body.Mass = 10;
        body.UseGravity = false;
        f.Host.Step();
        f.Shot.Force = 500;
        f.Shot.Inaccuracy = 0.02f;

        f.Shot.Fire();
        // The push shows in the body's velocity only after physics has stepped.
        f.Host.Step(3);

        Assert.True(body.Velocity.Z > 0.5f, $"{body.Velocity}");
        Assert.True(MathF.Abs(body.Velocity.X) < 0.05f * body.Velocity.Z, $"{body.Velocity}");
        // Struck below its centre, the crate turns about its right axis.
        Assert.True(MathF.Abs(body.AngularVelocity.X) > 0.01f, $"{body.AngularVelocity}");
        Assert.Equal(["ImpactWood"], f.Impacts());
    }

    [Fact]
    public void The_aim_check_turns_the_image_red_over_a_zone_and_back_to_its_own_colour_off_it()
    {
        var blue = new Color(0.2f, 0.4f, 1f, 0.9f);
        var f = new ShotFixture(blue);
        (SceneObject root, SceneObject zone) = f.Creature("Heart");
        f.Host.Step();

        Assert.Equal(Red, f.AimImage.Color);
        Assert.True(GameManager.IsEnemyDetected);
        Assert.Same(zone, f.Game.EnemyObject);

        // Moving the root carries the zone child with it, out of the aim ray. The image must
        // return to the colour it was built with, here blue and not a fixed default.
        root.Transform.Position = new Vector3(5, 0, 10);
        f.Host.Step();

        Assert.Equal(blue, f.AimImage.Color);
        Assert.False(GameManager.IsEnemyDetected);
        Assert.Null(f.Game.EnemyObject);
    }

    [Theory]
    [InlineData("Leg")]
    [InlineData("flesh")]
    [InlineData("Untagged")]
    public void The_aim_check_ignores_what_is_not_a_scoring_zone(string tag)
    {
        var f = new ShotFixture();
        f.Creature(tag);
        f.Host.Step();

        Assert.NotEqual(Red, f.AimImage.Color);
        Assert.False(GameManager.IsEnemyDetected);
        // The ray did strike something, so it is the tag that keeps the image from turning red,
        // not a miss.
        Assert.True(f.Shot.AimHasHit);
    }

    [Fact]
    public void The_aim_check_sees_a_head_far_beyond_the_shot_range_which_the_shot_then_misses()
    {
        // The aim check still finds the zone at 2000, while the shot stops at its range of 300.
        var f = new ShotFixture();
        (SceneObject root, _) = f.Creature("Head", distance: 2000);
        f.Host.Step();

        Assert.True(GameManager.IsEnemyDetected);
        f.Shot.Fire();

        Assert.Empty(root.GetComponent<HeardDamage>()!.Amounts);
        Assert.Empty(f.Tracers());
    }

    [Fact]
    public void The_default_colour_is_taken_on_enable_so_a_shot_enabled_while_the_image_is_red_stays_red()
    {
        // Why the rig keeps one firing point enabled across weapon switches.
        var f = new ShotFixture();
        (SceneObject root, _) = f.Creature("Head");
        f.Host.Step();
        Color before = f.Shot.AimDefaultColor;

        // While the shot is disabled nothing resets the image, so it stays red even though the
        // target has moved away. Enabling then records that red as the default, and the next frame
        // with no target restores red.
        f.Shot.Enabled = false;
        root.Transform.Position = new Vector3(50, 0, 10);
        f.Host.Step();
        f.Shot.Enabled = true;
        f.Host.Step();

        Assert.Equal(Red, f.Shot.AimDefaultColor);
        Assert.Equal(Red, f.AimImage.Color);
        Assert.NotEqual(before, f.AimImage.Color);
    }
}
