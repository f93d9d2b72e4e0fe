/*
 * Checks NavigationAgent and the path search behind it on one hilly terrain. Scene builds the
 * terrain, a rock and a deer with an agent, then sets the water level before the host takes its
 * first step. A test sets a destination and steps the host until the agent has a path or has
 * arrived, since searches are spread over frames under a shared budget. The corners, the position
 * and the grid then show whether the route was valid.
 */
using System.Numerics;
using static Wildshot.Runtime.Tests.Physics.PhysicsFixture;

namespace Wildshot.Runtime.Tests.Physics;

public class NavigationTests
{
    private static (HeadlessHost Host, NavigationAgent Agent, TerrainCollider Terrain) Scene(Action<Scene>? extra = null)
    {
        HeadlessHost host = Host();
        NavigationAgent agent = null!;
        TerrainCollider terrain = null!;
        host.Start(scene =>
        {
            // Gentle hills with a steep ridge along x = 20 and a pond at (-20, 0).
            terrain = Terrain(scene, 65, 2, (x, z) =>
            {
                float hills = 0.5f * MathF.Sin(x * 0.15f) * MathF.Cos(z * 0.1f);
                // Near x = 19 the ridge climbs almost 5 per unit, far too steep to walk. It ends
                // at z = 30, which leaves a way round.
                float ridge = 8 * MathF.Exp(-(x - 20) * (x - 20) / 2f) * (z < 30 ? 1 : 0);
                // The bottom is 3 deep, so the middle lies below the water level of -1 set further
                // down, out to a radius of roughly 5.7.
                float pond = -3 * MathF.Exp(-((x + 20) * (x + 20) + z * z) / 30f);
                return hills + ridge + pond;
            }, new Vector3(-64, 0, -64));
            // Covers x from -4 to 4 and z from 8.5 to 11.5, right across the straight line to a
            // goal at z = 16.
            SceneObject rock = Box(scene, "Rock", new Vector3(0, 1, 10), new Vector3(8, 3, 3));
            rock.Tag = "Rock";
            // Runs before the deer is made, so extra objects come first in the scene.
            extra?.Invoke(scene);
            SceneObject deer = scene.CreateObject("Deer");
            deer.Transform.Position = new Vector3(0, 0, 0);
            agent = deer.AddComponent<NavigationAgent>();
            agent.Speed = 4;
            agent.StoppingDistance = 0.2f;
        });
        host.Engine.Physics.Navigation.Settings.WaterLevel = -1;
        return (host, agent, terrain);
    }

    [Fact]
    public void Agent_reaches_a_destination_behind_a_rock_following_the_ground()
    {
        (HeadlessHost host, NavigationAgent agent, TerrainCollider terrain) = Scene();
        var goal = new Vector3(0, 0, 16);
        agent.Destination = goal;
        bool insideRock = false;
        bool offGround = false;
        bool arrived = host.StepUntil(() =>
        {
            Vector3 p = agent.Transform.Position;
            // Gathered at every poll and asserted after the walk, so a brief cut through the rock
            // or a lift off the ground is still caught.
            insideRock |= MathF.Abs(p.X) < 4 && MathF.Abs(p.Z - 10) < 1.5f;
            offGround |= MathF.Abs(p.Y - terrain.SampleHeight(p.X, p.Z)) > 1e-3f;
            return agent.HasPath && agent.RemainingDistance <= agent.StoppingDistance + 1e-3f;
        }, 600);

        Assert.True(arrived, $"stopped at {agent.Transform.Position}, remaining {agent.RemainingDistance}");
        Assert.False(insideRock);
        Assert.False(offGround);
        // The goal's height is not on the terrain, so the distance is measured in x and z only.
        Assert.True(Vector2.Distance(new(goal.X, goal.Z), new(agent.Transform.Position.X, agent.Transform.Position.Z)) < 0.3f);
        // Start and end alone make two corners; a third means at least one bend.
        Assert.True(agent.Corners.Count >= 3, "the path bends around the rock");
        host.Step();
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void An_agent_moving_every_fourth_frame_keeps_its_pace_and_stands_still_in_between()
    {
        (HeadlessHost host, NavigationAgent agent, _) = Scene();
        (HeadlessHost everyFrameHost, NavigationAgent everyFrame, _) = Scene();
        agent.UpdateInterval = 4;
        agent.Destination = everyFrame.Destination = new Vector3(-5, 0, -20);
        host.Step(2);
        everyFrameHost.Step(2);
        var moves = 0;
        for (int frame = 0; frame < 40; frame++)
        {
            Vector3 before = agent.Transform.Position;
            host.Step();
            everyFrameHost.Step();
            if (agent.Transform.Position != before)
                moves++;
        }
        // 40 frames at one move in four make 10, give or take one for where the count starts.
        Assert.InRange(moves, 9, 11);
        // At most the frames since its last move behind (4 m/s over three frames).
        Assert.True(Vector3.Distance(agent.Transform.Position, everyFrame.Transform.Position) < 3 * 4 * host.FrameTime + 0.01f,
            $"{agent.Transform.Position} against {everyFrame.Transform.Position}");
        // An interval below 1 is raised to 1, which means moving every frame.
        agent.UpdateInterval = 0;
        Assert.Equal(1, agent.UpdateInterval);
    }

    [Fact]
    public void Stopped_agent_stands_still_and_walks_on_when_released()
    {
        (HeadlessHost host, NavigationAgent agent, _) = Scene();
        agent.Destination = new Vector3(-5, 0, -20);
        host.Step(20);
        agent.IsStopped = true;
        Vector3 held = agent.Transform.Position;
        host.Step(60);
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Stopping keeps the path, so the agent can walk on below without a new destination.
        Assert.True(agent.HasPath);

        agent.IsStopped = false;
        host.Step(5);
        Assert.True(Vector3.Distance(held, agent.Transform.Position) > 0.2f);
        Assert.InRange(agent.Velocity.Length(), 3.5f, 4.5f);
    }

    /// <summary>
    /// The first goal lies beyond the ridge and the second beyond the pond; avoidX is a point on
    /// the obstacle between start and goal.
    /// </summary>
    [Theory]
    [InlineData(40f, 0f, 19f)]
    [InlineData(-30f, 0f, -20f)]
    public void Paths_keep_away_from_steep_ground_and_water(float goalX, float goalZ, float avoidX)
    {
        (HeadlessHost host, NavigationAgent agent, TerrainCollider terrain) = Scene();
        agent.Destination = new Vector3(goalX, 0, goalZ);
        Assert.True(host.StepUntil(() => agent.HasPath, 60));
        NavigationGrid grid = host.Engine.Physics.Navigation.Grid!;
        // Tests the whole leg between neighbouring corners, as two walkable corners could still
        // have water or a cliff between them.
        for (int k = 1; k < agent.Corners.Count; k++)
            Assert.True(grid.IsLineWalkable(agent.Corners[k - 1], agent.Corners[k]));
        Assert.False(grid.IsWalkable(new Vector3(avoidX, 0, 0)));
        // Start and goal both have z = 0, so a corner with |z| above 4 shows a real detour.
        Assert.True(agent.Corners.Any(c => MathF.Abs(c.Z) > 4), "the path goes round");
        _ = terrain;
    }

    [Fact]
    public void Many_agents_share_the_search_budget_without_stalling_and_all_get_paths()
    {
        var agents = new List<NavigationAgent>();
        (HeadlessHost host, NavigationAgent first, _) = Scene(scene =>
        {
            for (int k = 0; k < 40; k++)
            {
                SceneObject o = scene.CreateObject($"Agent{k}");
                // Rows of ten, 4 apart: k = 39 lands at x = -14, z = -38.
                o.Transform.Position = new Vector3(-50 + (k % 10) * 4, 0, -50 + (k / 10) * 4);
                agents.Add(o.AddComponent<NavigationAgent>());
            }
        });
        // The budget is shared by all the searches, so 40 long routes cannot finish in the one
        // step taken before the pending check.
        host.Engine.Physics.Navigation.ExpansionsPerFrame = 4000;
        foreach (NavigationAgent a in agents)
            a.Destination = new Vector3(50, 0, 50);
        host.Step();
        Assert.True(host.Engine.Physics.Navigation.PendingRequests > 0, "the budget spreads the searches over frames");
        Assert.True(host.StepUntil(() => agents.All(a => a.HasPath), 300));
        // The last corner must be near the goal at x = 50; a route that gave up at the ridge would
        // end around 20.
        Assert.True(agents.All(a => a.Corners[^1].X > 45));
        _ = first;
    }

    [Fact]
    public void Bad_destination_is_logged_and_ignored()
    {
        (HeadlessHost host, NavigationAgent agent, _) = Scene();
        // The refusal shows in the return value and in one warning, and with no path the agent is
        // not moved.
        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0, 0)));
        Assert.Equal(1, host.Log.Count(LogLevel.Warning, "ignored destination"));
        host.Step(5);
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);
    }
}
