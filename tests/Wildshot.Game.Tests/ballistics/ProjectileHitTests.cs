/*
 * Checks what a bullet or arrow does on contact: damage by zone, shot counters, labels, blood, the
 * push on loose objects, and the end of the projectile itself. Tests fire a template copy down the
 * RangeFixture range at a zone with the given tag, then step until the recorder receives damage or
 * the projectile is removed. Extra objects join the scene through the extra callback, before the
 * shot. High hit points keep the target alive where the amount of damage matters more than the
 * kill.
 */
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

[Collection(SavedProgressCollection.Name)]
public class ProjectileHitTests
{
    /// <summary>
    /// Lets a data row name its counter as text. An unknown name throws, so a mistyped row fails
    /// instead of reading some other counter.
    /// </summary>
    private static int Counter(GameManager game, string name) => name switch
    {
        "HeadShot" => game.HeadShot,
        "BodyShot" => game.BodyShot,
        "HeartShot" => game.HeartShot,
        "LungShot" => game.LungShot,
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Used beside Counter: when the expected counter is 1 and the sum is also 1, no other counter
    /// has moved.
    /// </summary>
    private static int AllCounters(GameManager game) => game.HeadShot + game.BodyShot + game.HeartShot + game.LungShot;

    /// <summary>
    /// A leg has no counter of its own and is booked as a body hit, so BodyShot can grow from hits
    /// at two different factors.
    /// </summary>
    [Theory]
    [InlineData("Head", 2f, ZoneCounter.Head)]
    [InlineData("Body", 1f, ZoneCounter.Body)]
    [InlineData("Leg", 0.5f, ZoneCounter.Body)]
    [InlineData("Heart", 2f, ZoneCounter.Heart)]
    [InlineData("Lung", 2f, ZoneCounter.Lung)]
    public void Zone_tags_give_their_factor_and_counter(string tag, float factor, ZoneCounter counter)
    {
        Assert.True(HitZoneTable.TryFind(tag, out HitZone zone));
        Assert.Equal((tag, factor, counter), (zone.Tag, zone.DamageFactor, zone.Counter));
    }

    /// <summary>
    /// The lowercase row shows that the match is case-sensitive, and the others that a tag used
    /// elsewhere in the game is not taken for a zone.
    /// </summary>
    [Theory]
    [InlineData("head")]
    [InlineData("Untagged")]
    [InlineData("jeep")]
    [InlineData("Bullet")]
    [InlineData("")]
    public void Other_tags_are_no_zone(string tag) => Assert.False(HitZoneTable.TryFind(tag, out _));

    /// <summary>
    /// Damage is factor x (50 + 50 x index). Heart at index 1 gives 2 x 100 = 200, head at 2 gives
    /// 2 x 150 = 300 and leg at 3 gives 0.5 x 200 = 100. A negative index adds nothing: head at -3
    /// still pays 2 x 50 = 100.
    /// </summary>
    [Theory]
    [InlineData("Head", 0, 100f, "HeadShot")]
    [InlineData("Body", 0, 50f, "BodyShot")]
    [InlineData("Leg", 0, 25f, "BodyShot")]
    [InlineData("Heart", 1, 200f, "HeartShot")]
    [InlineData("Lung", 0, 100f, "LungShot")]
    [InlineData("Head", 2, 300f, "HeadShot")]
    [InlineData("Leg", 3, 100f, "BodyShot")]
    [InlineData("Head", -3, 100f, "HeadShot")]
    public void A_bullet_pays_the_zone_times_base_plus_fifty_per_equipped_index_and_counts_and_labels_it(
        string tag, int equipped, float damage, string counter)
    {
        var range = new RangeFixture(tag, hitPoints: 10_000, equipped: equipped);
        range.Fire(range.Bullet);
        Assert.True(range.Host.StepUntil(() => range.Recorder.Received.Count > 0, 200));
        // StepUntil stops in the frame that delivers the damage. One more frame lets the bullet's
        // removal finish before the scene is searched for leftovers.
        range.Host.Step();

        Assert.Equal([damage], range.Recorder.Received);
        Assert.Equal(1, Counter(range.Game, counter));
        Assert.Equal(1, AllCounters(range.Game));
        SceneObject label = Assert.Single(range.All("GunShotText"), l => l.ActiveSelf);
        Assert.Equal(tag + " Shot", label.GetComponent<Label>()!.Content);
        Assert.Same(range.Level.Find("Canvas"), label.Parent);
        Assert.Empty(range.All("Bullet"));
        // Blood stands on the struck face, facing back toward the shooter.
        SceneObject blood = Assert.Single(range.All("Blood"));
        // The struck face lies 0.3 in front of the target's centre, and the blood may be off by a
        // centimetre either way.
        Assert.InRange(blood.Transform.Position.Z, RangeFixture.TargetDistance - 0.31f, RangeFixture.TargetDistance - 0.29f);
        Assert.True(Vector3.Dot(blood.Transform.Up, -Vector3.UnitZ) > 0.99f);
        Assert.True(range.ScopeOverlay.Enabled);
    }

    [Fact]
    public void An_arrow_sticks_in_the_zone_with_its_base_damage_no_blood_and_logs_the_tag_once()
    {
        // Index 2 would raise a bullet's head hit to 300. The arrow must still pay 2 x 50 = 100,
        // which shows that it ignores the equipped index.
        var range = new RangeFixture("Head", hitPoints: 10_000, equipped: 2);
        SceneObject arrow = range.Fire(range.Arrow);
        Assert.True(range.Host.StepUntil(() => range.Recorder.Received.Count > 0, 300));
        // The arrow stays in contact with the zone, so these further frames give a repeated hit or
        // log entry the chance to appear.
        range.Host.Step(5);

        Assert.Equal([100f], range.Recorder.Received);
        Assert.Equal(1, range.Game.HeadShot);
        Assert.Empty(range.All("Blood"));
        Assert.False(range.ScopeOverlay.Enabled);
        Assert.Equal(["Head"], range.Host.Log.Entries.Where(e => e.Tag == Game.Arrow.LogTag).Select(e => e.Message));
        // Stuck where it struck, without a body, until its four seconds are up.
        Assert.False(arrow.IsRemoved);
        Assert.Same(range.Zone, arrow.Parent);
        Assert.Null(arrow.GetComponent<RigidBody>());
        Assert.InRange(arrow.Transform.Position.Z, RangeFixture.TargetDistance - 0.31f, RangeFixture.TargetDistance - 0.29f);
        // The flight and the five frames already used part of the arrow's life, so four more
        // seconds are sure to pass its end.
        range.Host.StepSeconds(4f);
        Assert.True(arrow.IsRemoved);
    }

    [Fact]
    public void A_bullet_striking_an_untagged_wall_only_restores_time_and_the_overlay()
    {
        var range = new RangeFixture("Untagged");
        // Starting away from 1 is what makes the later check for 1 mean that the hit restored the
        // time scale.
        range.Host.Time.TimeScale = 0.7f;
        SceneObject bullet = range.Fire(range.Bullet);
        Assert.True(range.Host.StepUntil(() => bullet.IsRemoved, 200));

        Assert.Equal(1f, range.Host.Time.TimeScale);
        Assert.True(range.ScopeOverlay.Enabled);
        Assert.Empty(range.Recorder.Received);
        Assert.Equal(0, AllCounters(range.Game));
        Assert.DoesNotContain(range.All("GunShotText"), l => l.ActiveSelf);
        Assert.Empty(range.All("Blood"));
    }

    [Fact]
    public void A_tagged_object_that_is_no_zone_is_pushed_and_labelled_but_takes_nothing()
    {
        var range = new RangeFixture("Untagged", extra: scene =>
        {
            SceneObject jeep = scene.CreateObject("Crate");
            jeep.Tag = "jeep";
            jeep.Transform.Position = new Vector3(0, 1, 10);
            jeep.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
            var body = jeep.AddComponent<RigidBody>();
            body.Mass = 10;
            // Without gravity the crate stays at height 1 in the line of fire until the bullet
            // arrives.
            body.UseGravity = false;
        });
        RigidBody crate = range.Level.Find("Crate").GetComponent<RigidBody>()!;
        SceneObject bullet = range.Fire(range.Bullet);
        Assert.True(range.Host.StepUntil(() => bullet.IsRemoved, 200));
        range.Host.Step(3);

        Assert.True(crate.Velocity.Z > 0, $"crate velocity {crate.Velocity}");
        Assert.Equal("jeep Shot", Assert.Single(range.All("GunShotText"), l => l.ActiveSelf).GetComponent<Label>()!.Content);
        Assert.Empty(range.Recorder.Received);
        Assert.Equal(0, AllCounters(range.Game));
    }

    [Fact]
    public void A_bullet_at_thousands_of_metres_a_second_stops_at_a_two_centimetre_wall()
    {
        var range = new RangeFixture("Head", extra: scene =>
        {
            SceneObject wall = scene.CreateObject("Wall");
            wall.Tag = "jeep";
            wall.Transform.Position = new Vector3(0, 1, 20);
            wall.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 0.02f);
        });
        SceneObject bullet = range.Fire(range.Bullet);
        // At a physics step of 0.02 s this speed covers 60 metres per step, 3000 times the wall's
        // thickness. Checking for overlap only at the end of each step would miss the wall.
        bullet.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 3000);
        float furthest = 0;
        // The condition also records the furthest z on each check, reading the position only while
        // the bullet exists. Together with the empty recorder it shows that nothing reached the
        // zone behind the wall.
        Assert.True(range.Host.StepUntil(() =>
        {
            if (!bullet.IsRemoved)
                furthest = MathF.Max(furthest, bullet.Transform.Position.Z);
            return bullet.IsRemoved;
        }, 100));

        Assert.True(furthest < 20f, $"bullet reached z = {furthest}");
        Assert.Equal("jeep Shot", Assert.Single(range.All("GunShotText"), l => l.ActiveSelf).GetComponent<Label>()!.Content);
        Assert.Empty(range.Recorder.Received);
    }

    [Fact]
    public void A_bullet_that_hits_nothing_goes_after_four_scaled_seconds_when_the_overlay_returns()
    {
        var range = new RangeFixture("Head");
        SceneObject bullet = range.Fire(range.Bullet, rotation: Rotations.FromEuler(0, 180, 0));
        // 3.9 s and then 0.2 s more bracket the four-second life: still there before it, gone at
        // 4.1. The shot is turned round by 180 degrees so that no hit ends it earlier.
        range.Host.StepSeconds(3.9f);
        Assert.False(bullet.IsRemoved);
        Assert.False(range.ScopeOverlay.Enabled);
        range.Host.StepSeconds(0.2f);
        Assert.True(bullet.IsRemoved);
        Assert.True(range.ScopeOverlay.Enabled);
    }

    [Theory]
    [InlineData("Bullet")]
    [InlineData("Arrow")]
    public void A_projectile_that_meets_two_zones_in_one_frame_counts_only_the_first(string kind)
    {
        // Long frames run several physics steps before the end-of-frame removal.
        var range = new RangeFixture("Body", hitPoints: 10_000, frameTime: 0.1f, extra: scene =>
        {
            SceneObject second = scene.CreateObject("Behind");
            second.Tag = "Lung";
            // The second zone stands half a metre behind the first. A bullet at its usual speed of
            // 100 covers 2 metres in a 0.02 s physics step, so it can reach both within one 0.1 s
            // frame.
            second.Transform.Position = new Vector3(0, 1, RangeFixture.TargetDistance + 0.5f);
            second.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 0.1f);
        });
        SceneObject template = kind == "Bullet" ? range.Bullet : range.Arrow;
        // Slow frames push the arrow less often; without gravity it still flies straight at the zone.
        template.GetComponent<RigidBody>()!.UseGravity = false;
        range.Fire(template);
        Assert.True(range.Host.StepUntil(() => range.Recorder.Received.Count > 0, 100));
        range.Host.Step(3);

        // The box behind carries no component that takes damage, so a wrong second hit would show
        // in LungShot and not in the recorder.
        Assert.Equal((1, 0), (range.Game.BodyShot, range.Game.LungShot));
        Assert.Single(range.Recorder.Received);
    }

    [Fact]
    public void Shot_labels_rise_and_go_in_real_time_even_while_the_game_stands_still()
    {
        var range = new RangeFixture("Body", hitPoints: 10_000);
        // Added to the template before firing, so that the label copied from it for the hit
        // carries the one-second life.
        range.Game.ShotMessageText!.Object.AddComponent<RisingLabel>().Seconds = 1f;
        range.Fire(range.Bullet);
        Assert.True(range.Host.StepUntil(() => range.Recorder.Received.Count > 0, 200));
        // Time is stopped only after the hit, since the bullet needs running time to fly and its
        // impact sets the scale back to 1.
        range.Host.Time.TimeScale = 0;
        SceneObject label = Assert.Single(range.All("GunShotText"), l => l.ActiveSelf);
        range.Host.StepSeconds(0.5f);
        Assert.True(label.GetComponent<RectTransform>()!.AnchoredPosition.Y < 0, "the label rises");
        range.Host.StepSeconds(0.6f);
        // 0.5 s and 0.6 s make 1.1 real seconds, just past the label's life. Only the copy may go;
        // the template has to remain for the next shot.
        Assert.True(label.IsRemoved);
        Assert.False(range.Game.ShotMessageText.Object.IsRemoved);
    }
}
