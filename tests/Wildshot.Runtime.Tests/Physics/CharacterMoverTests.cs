/*
 * Drives a CharacterMover through small levels and checks slopes, walls, ledges, falls and
 * crouching. Scene builds the level, adds a player with a mover and a Walker, and hands back the
 * host with the walker. On each physics step Walker joins the wished velocity with its own fall
 * speed and calls Move, so a test just steps the host and reads the position and the mover's
 * state. The player's transform sits at its feet.
 */
using System.Numerics;
using static Wildshot.Runtime.Tests.Physics.PhysicsFixture;

namespace Wildshot.Runtime.Tests.Physics;

public class CharacterMoverTests
{
    /// <summary>Walks like a player: gravity accumulates while airborne, the motion is velocity × step.</summary>
    private sealed class Walker : Component
    {
        /// <summary>
        /// Wished velocity in units per second; Scene sets it once after Start.
        /// </summary>
        public Vector3 Wish;
        public float FallSpeed;
        public CharacterMover Mover = null!;

        /// <summary>
        /// Looks on the same object, so the mover has to be there already; Scene adds it before the
        /// walker.
        /// </summary>
        protected internal override void OnCreate() => Mover = GetComponent<CharacterMover>()!;

        protected internal override void OnPhysicsStep()
        {
            float dt = Time.DeltaTime;
            // On the ground the speed is held at 1, which presses the mover down by 0.02 per step
            // and keeps it in touch with slopes. In the air it grows by 9.81 × 0.02, about 0.2 per
            // step, so a fall off an edge starts from 1 and not from 0.
            FallSpeed = Mover.IsGrounded ? 1f : FallSpeed + 9.81f * dt;
            Mover.Move((Wish - new Vector3(0, FallSpeed, 0)) * dt);
        }
    }

    private static (HeadlessHost Host, Walker Walker) Scene(Action<Scene> build, Vector3 start, Vector3 wish)
    {
        HeadlessHost host = Host();
        Walker walker = null!;
        host.Start(scene =>
        {
            build(scene);
            SceneObject player = scene.CreateObject("Player");
            player.Tag = "Player";
            player.Layer = Layers.Player;
            player.Transform.Position = start;
            var mover = player.AddComponent<CharacterMover>();
            mover.Height = 2;
            mover.Radius = 0.4f;
            // A centre at half the height puts the capsule's bottom at the transform, which is
            // what Feet relies on.
            mover.Center = new Vector3(0, 1, 0);
            walker = player.AddComponent<Walker>();
        });
        // The walker exists only once Start has run its callback, so the wish is set here.
        walker.Wish = wish;
        return (host, walker);
    }

    private static float Feet(Walker w) => w.Transform.Position.Y;

    [Fact]
    public void Mover_walks_up_a_30_degree_slope_and_stays_grounded()
    {
        float slope = MathF.Tan(30 * MathF.PI / 180);
        TerrainCollider terrain = null!;
        (HeadlessHost host, Walker walker) = Scene(
            s => terrain = Terrain(s, 41, 1, (x, _) => Math.Max(0, x) * slope, new Vector3(-20, 0, -20)),
            new Vector3(-3, 0.05f, 0), new Vector3(3, 0, 0));
        host.StepSeconds(3);

        Vector3 p = walker.Transform.Position;
        Assert.True(p.X > 4, $"reached only x={p.X}");
        // The round bottom touches a slope beside its lowest point, so the feet hang a little
        // above the ground: 0.4 × (1 / cos 30° - 1), about 0.06.
        Assert.InRange(p.Y - terrain.SampleHeight(p.X, p.Z), -0.05f, 0.3f);
        Assert.True(walker.Mover.IsGrounded);
        // The wish is turned along the slope, so its level part is 3 × cos 30° = 2.6. Zero
        // decimals means both sides are rounded to whole numbers.
        Assert.Equal(3 * MathF.Cos(30 * MathF.PI / 180), new Vector2(walker.Mover.Velocity.X, walker.Mover.Velocity.Z).Length(), 0);
    }

    [Fact]
    public void Mover_does_not_climb_a_slope_steeper_than_the_limit()
    {
        float steep = MathF.Tan(60 * MathF.PI / 180);
        (HeadlessHost host, Walker walker) = Scene(
            s => Terrain(s, 41, 0.5f, (x, _) => Math.Max(0, x) * steep, new Vector3(-10, 0, -10)),
            new Vector3(-2, 0.05f, 0), new Vector3(3, 0, 0));
        host.StepSeconds(3);
        // A small rise at the foot of the slope is allowed; walking on up would lift the feet by
        // 1.73 per unit of x.
        Assert.True(Feet(walker) < 0.8f, $"climbed to {Feet(walker)}");
    }

    [Fact]
    public void Mover_against_a_wall_stops_at_it_and_slides_along_it()
    {
        (HeadlessHost host, Walker walker) = Scene(s =>
        {
            FlatTerrain(s);
            Box(s, "Wall", new Vector3(0, 1.5f, 3), new Vector3(20, 3, 0.5f));
        }, new Vector3(0, 0.05f, 0), new Vector3(2, 0, 2));
        host.StepSeconds(2);

        Vector3 p = walker.Transform.Position;
        // The wall's near face is at 3 - 0.25 = 2.75. The capsule's centre stops one radius short
        // of it, with up to 0.1 of gap.
        Assert.InRange(p.Z, 2.75f - 0.4f - 0.1f, 2.75f - 0.4f);
        // Free sliding would cover 2 × 2 = 4, so the wall may cost little of the sideways speed.
        Assert.True(p.X > 3.5f, $"slid only to x={p.X}");
        Assert.True((walker.Mover.LastFlags & CollisionFlags.Sides) != 0);
        Assert.True(walker.Mover.IsGrounded);
    }

    [Fact]
    public void Mover_steps_over_a_small_ledge()
    {
        (HeadlessHost host, Walker walker) = Scene(s =>
        {
            FlatTerrain(s);
            // The front is at z = 2 and the top at 0.3, so passing z = 3.5 means standing on it.
            Box(s, "Ledge", new Vector3(0, 0.15f, 5), new Vector3(6, 0.3f, 6));
        }, new Vector3(0, 0.05f, 0), new Vector3(0, 0, 2));
        host.StepSeconds(2.5f);

        Assert.True(walker.Transform.Position.Z > 3.5f, $"stopped at z={walker.Transform.Position.Z}");
        Assert.InRange(Feet(walker), 0.3f, 0.36f);
        Assert.True(walker.Mover.IsGrounded);
    }

    [Fact]
    public void Mover_is_blocked_by_a_ledge_higher_than_its_step()
    {
        (HeadlessHost host, Walker walker) = Scene(s =>
        {
            FlatTerrain(s);
            // Same front at z = 2, but the top is at 0.8, too high to step onto.
            Box(s, "Crate", new Vector3(0, 0.4f, 5), new Vector3(6, 0.8f, 6));
        }, new Vector3(0, 0.05f, 0), new Vector3(0, 0, 2));
        host.StepSeconds(2.5f);
        Assert.True(walker.Transform.Position.Z < 2, $"got onto the crate at z={walker.Transform.Position.Z}");
        Assert.True(Feet(walker) < 0.1f);
    }

    [Fact]
    public void Mover_walking_off_an_edge_is_no_longer_grounded_and_falls()
    {
        (HeadlessHost host, Walker walker) = Scene(s =>
        {
            FlatTerrain(s, height: -5);
            // The top is at 0 and the edge at z = 2; ten steps cover 0.6, so the mover is still on
            // it at the first check.
            Box(s, "Platform", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        }, new Vector3(0, 0.05f, 0), new Vector3(0, 0, 3));
        host.Step(10);
        Assert.True(walker.Mover.IsGrounded);
        bool leftGround = host.StepUntil(() => !walker.Mover.IsGrounded, 100);
        Assert.True(leftGround);
        Assert.True(walker.Transform.Position.Z > 1.9f);
        host.Step(10);
        // Ten steps from speed 1 fall about 0.2 from the starting speed and 0.2 from gravity.
        Assert.True(Feet(walker) < -0.3f, $"feet at {Feet(walker)}");
        Assert.True(walker.Mover.Velocity.Y < -1);
        Assert.True(host.StepUntil(() => walker.Mover.IsGrounded, 200));
        Assert.InRange(Feet(walker), -5.05f, -4.9f);
    }

    [Fact]
    public void Mover_height_and_centre_change_between_moves_and_triggers_see_it()
    {
        HookRecorder ladder = null!;
        (HeadlessHost host, Walker walker) = Scene(s =>
        {
            FlatTerrain(s);
            // The underside is at 1.4, which stops a mover 2 high and clears one that is 1 high.
            Box(s, "Beam", new Vector3(0, 1.6f, 3), new Vector3(4, 0.4f, 1));
            SceneObject l = Box(s, "Ladder", new Vector3(0, 1, 8), new Vector3(2, 2, 1));
            l.GetComponent<BoxCollider>()!.IsTrigger = true;
            ladder = l.AddComponent<HookRecorder>();
        }, new Vector3(0, 0.05f, 0), new Vector3(0, 0, 2));
        host.StepSeconds(1.5f);
        Assert.True(walker.Transform.Position.Z < 2.2f, "standing, the beam blocks");

        // Height and centre change together so that the feet stay at the transform.
        walker.Mover.Height = 1;
        walker.Mover.Center = new Vector3(0, 0.5f, 0);
        host.StepSeconds(3);
        Assert.True(walker.Transform.Position.Z > 6, $"crouched, it passes under: z={walker.Transform.Position.Z}");
        Assert.Same(walker.Mover, Assert.Single(ladder.Entered));

        // The mask keeps the ladder, which lies across this ray, from being hit first.
        Assert.True(host.Engine.Physics.Raycast(new Vector3(0, 0.5f, 9.5f), -Vector3.UnitZ, 20, out RaycastHit hit, Layers.Mask("Player")));
        Assert.Same(walker.Object, hit.Node);
    }
}
