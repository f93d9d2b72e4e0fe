/*
 * Builds the projectile templates and a kit deer in a bare scene, then fires copies at the deer to
 * check what each kind does on impact. The constructor creates the scene and works out the aim
 * point; Fire places a copy 30 m away on the x axis, and the tests step the host until a hit or a
 * removal. A recorder component on the deer's root collects the damage it receives. The templates
 * themselves stay parked in an inactive holder throughout.
 */
using System.Numerics;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content.Tests;

[Collection(GameStaticsCollection.Name)]
public class ProjectileRigsTests
{
    private static readonly ContentKit Kit = ContentKit.Shared;

    private sealed class DamageRecorder : Component
    {
        public List<float> Received { get; } = new();

        /// <summary>
        /// Amounts are kept in order of arrival, so a test can check the number of hits as well as
        /// their size.
        /// </summary>
        public void Damage(float damage) => Received.Add(damage);
    }

    private readonly HeadlessHost _host = new();
    private ProjectileTemplates _templates = null!;
    private SceneObject _deer = null!;
    private Vector3 _lungs;

    public ProjectileRigsTests()
    {
        SavedProgress.Store = new MemoryProgressStore();
        GameManager.Instance = null;
        GameManager.IsEnemyDetected = false;
        CreatureShape s = Kit.Creature("Deer").Species.Shape;
        // The point lies on the body's centre line, 6% of the body height above the trunk height
        // and 22% of the body length forward. The deer stands unrotated at the origin, so this
        // local point is also the world point to aim at.
        _lungs = new Vector3(0, CreatureBuilder.TrunkHeight(s) + s.BodyHeight * 0.06f, s.BodyLength * 0.22f);
        _host.Start(scene =>
        {
            _templates = ProjectileRigs.Build(scene, Kit);
            _deer = scene.Copy(Kit.Creature("Deer").Template, Vector3.Zero, Quaternion.Identity);
            _deer.AddComponent<DamageRecorder>();
        });
    }

    /// <summary>Fired along +x at the deer's lungs from 30 m.</summary>
    private SceneObject Fire(SceneObject template) =>
        _host.Engine.Copy(template, _lungs - new Vector3(30, 0, 0), Rotations.FromEuler(0, 90, 0));

    [Fact]
    public void Templates_wait_in_an_inactive_holder_and_their_copies_fly()
    {
        foreach (SceneObject template in new[] { _templates.Bullet, _templates.Arrow, _templates.Rocket, _templates.Blood, _templates.Explosion })
        {
            // Active in itself but not in the hierarchy: only the holder keeps a template asleep,
            // so a copy made outside the holder wakes at once without being switched on.
            Assert.False(template.ActiveInHierarchy, template.Name);
            Assert.True(template.ActiveSelf, template.Name);
        }
        foreach (SceneObject projectile in new[] { _templates.Bullet, _templates.Arrow, _templates.Rocket })
        {
            SceneObject camera = projectile.GetComponent<ActionCamera>()!.CameraObject!;
            Assert.Same(projectile.Transform.Find("ActionCamera")!.Object, camera);
            Assert.False(camera.ActiveSelf);
            Assert.NotNull(camera.GetComponent<AnimationController>());
        }
        // Six seconds pass to show that a waiting template does not run out its own lifetime and
        // vanish, which would leave nothing to copy.
        _host.StepSeconds(6);
        Assert.False(_templates.Bullet.IsRemoved);
    }

    [Fact]
    public void The_rig_bullet_strikes_the_kit_deer_lungs_and_pays_double_damage()
    {
        SceneObject bullet = Fire(_templates.Bullet);
        Assert.True(_host.StepUntil(() => bullet.IsRemoved, 300));
        // The one-element list checks two things: the lungs double the bullet's damage, and the
        // bullet hurts the deer just once before it is removed.
        Assert.Equal([2 * ProjectileRigs.BulletDamage], _deer.GetComponent<DamageRecorder>()!.Received);
    }

    [Fact]
    public void The_rig_arrow_sticks_in_the_deer()
    {
        SceneObject arrow = Fire(_templates.Arrow);
        Assert.True(_host.StepUntil(() => _deer.GetComponent<DamageRecorder>()!.Received.Count > 0, 300));
        // One more step after the hit gives a removal or a change of parent time to take effect
        // before both are checked.
        _host.Step();
        Assert.False(arrow.IsRemoved);
        Assert.True(arrow.Transform.IsChildOf(_deer.Transform));
    }

    [Fact]
    public void The_rig_rocket_leaves_a_sounding_blast_that_goes_after_its_wait()
    {
        SceneObject rocket = Fire(_templates.Rocket);
        Assert.True(_host.StepUntil(() => rocket.IsRemoved, 300));
        // The active filter leaves out anything in the inactive holder, and Single fails if the
        // rocket left no blast or more than one.
        SceneObject blast = _host.Engine.ActiveScene.AllObjects().Single(o => o.Name == "Explosion" && o.ActiveInHierarchy);
        Assert.NotNull(blast.GetComponent<AudioSource>()!.Clip);
        Assert.True(Vector3.Distance(blast.Transform.Position, _lungs) < 1.5f);
        // The extra 0.1 s puts the check just past the blast's waiting time, clear of rounding to
        // whole steps.
        _host.StepSeconds(ProjectileRigs.RocketBlastSeconds + 0.1f);
        Assert.True(blast.IsRemoved);
    }
}
