/*
 * Walks a NavMeshAgent over small floors in a simulated loop and checks its timing, clearance and
 * turning, and what it does when paused, disabled or left without a mesh. Walker builds the scene
 * and runs one frame before handing it over; a test then sets a destination, steps the host and
 * reads the agent's position and remaining distance. The last test builds its own scene, because
 * it has to begin with no floor.
 */
using System.Numerics;

namespace Schoolyard.Engine.Tests.Navigation;

public class AgentTests
{
    private static (NavFixture F, NavMeshAgent Agent) Walker(Vector3 at, params SceneObject[] scenery)
    {
        // Floor and scenery go in before the agent, so there is a mesh to stand on in its first
        // frame.
        var f = new NavFixture();
        f.Add(NavFixture.Floor(Vector3.Zero, 60, 60));
        foreach (var s in scenery) f.Add(s);
        var agent = new NavMeshAgent();
        f.Add(NavFixture.Make("Walker", at, 0f, agent));
        f.Host.Step();
        return (f, agent);
    }

    /// <summary>
    /// Measured from +Z towards +X: facing +Z gives 0 degrees and facing +X gives 90.
    /// </summary>
    private static float Yaw(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * MathUtil.Rad2Deg;

    // 20 m at 3.5 m/s, reaching speed at 8 m/s² (and braking as hard when it brakes).
    [Theory]
    [InlineData(0f, true, 20 / 3.5f + 3.5f / 8)]
    [InlineData(1.5f, true, 18.5f / 3.5f + 3.5f / 8)]
    [InlineData(0f, false, 20 / 3.5f + 3.5f / 16)]
    public void An_agent_walks_to_its_destination_at_its_speed(float stoppingDistance, bool autoBraking, float expectedSeconds)
    {
        var (f, agent) = Walker(new Vector3(-10, 0, 0));
        agent.stoppingDistance = stoppingDistance;
        agent.autoBraking = autoBraking;
        var target = new Vector3(10, 0, 0);

        Assert.True(agent.SetDestination(target));
        Assert.True(agent.hasPath);
        Assert.Equal(20f, agent.remainingDistance, 3);

        var start = f.Runtime.Time.Time;
        var last = agent.remainingDistance;
        var fastest = 0f;
        var arrived = f.Host.StepUntil(() =>
        {
            // The distance left may only fall, with a tenth of a millimetre allowed for rounding.
            Assert.True(agent.remainingDistance <= last + 1e-4f, $"remaining distance rose from {last} to {agent.remainingDistance}");
            last = agent.remainingDistance;
            fastest = MathF.Max(fastest, agent.velocity.Length());
            // Being near is not enough; the agent must also have stopped, so the measured time
            // takes in the braking.
            return agent.remainingDistance <= stoppingDistance + 1e-3f && agent.velocity == Vector3.Zero;
        }, maxSeconds: 12);

        Assert.True(arrived);
        // Reaching 3.5 m/s at 8 m/s² costs 3.5 / 16, about 0.22 s, over walking at full speed
        // throughout, and braking costs the same again. The first row comes to 5.71 + 0.44 = 6.15
        // s, the one without braking to 5.93 s.
        Assert.Equal(expectedSeconds, (float)(f.Runtime.Time.Time - start), 0.1f);
        Assert.Equal(3.5f, fastest, 0.01f);
        Assert.Equal(stoppingDistance, Vector3.Distance(agent.Transform.Position, target), 0.01f);
    }

    [Fact]
    public void An_agent_keeps_clear_of_obstacles_and_to_the_floor_it_walks_on()
    {
        const float kerb = 0.3f;
        // Given as a centre and half sizes, so (1, 2) here covers the same ground as the box of
        // full size 2 by 4 below.
        var box = new Footprint(new Vector2(-3, 0), new Vector2(1, 2), 0);
        var (f, agent) = Walker(new Vector3(-8, 0, 0.5f),
            NavFixture.Floor(new Vector3(10, kerb, 0), 20, 20),
            NavFixture.Box(new Vector3(-3, 1, 0), new Vector3(2, 2, 4)));
        Assert.True(agent.SetDestination(new Vector3(8, kerb, -0.5f)));

        var arrived = f.Host.StepUntil(() =>
        {
            var p = agent.Transform.Position;
            // The box is grown by the agent's radius, less 1 mm so that walking right along the
            // edge passes.
            Assert.False(box.Inside(p, NavFixture.Radius - 1e-3f), $"at {p}, inside the grown box");
            // The raised floor spans x from 0 to 20, so the height has to change exactly at x = 0,
            // with no easing.
            Assert.Equal(p.X < 0 ? 0f : kerb, p.Y);
            return agent.remainingDistance < 1e-3f;
        });

        Assert.True(arrived);
    }

    [Fact]
    public void A_paused_game_freezes_the_agent()
    {
        var (f, agent) = Walker(new Vector3(-10, 0, 0));
        agent.SetDestination(new Vector3(10, 0, 0));
        f.Host.Step(50);
        var at = agent.Transform.Position;
        var left = agent.remainingDistance;

        // Frames still run at a time scale of 0, but the agent must keep its place and its path,
        // to carry on once the scale is back.
        f.Runtime.Time.TimeScale = 0f;
        f.Host.Step(100);
        Assert.Equal(at, agent.Transform.Position);
        Assert.Equal(left, agent.remainingDistance);

        f.Runtime.Time.TimeScale = 1f;
        f.Host.Step();
        Assert.True(agent.remainingDistance < left);
    }

    [Fact]
    public void An_agent_turns_towards_where_it_walks_at_its_angular_speed()
    {
        var (f, agent) = Walker(Vector3.Zero);
        agent.angularSpeed = 180f;
        agent.SetDestination(new Vector3(10, 0, 0));

        // At 180 degrees a second, 36 degrees take 0.2 s, or 0.01 s a frame. The 50 frames that
        // follow would allow 90 degrees more with only 54 left, so the turn must stop at its
        // target.
        f.Host.Step(20);
        Assert.Equal(36f, Yaw(agent.Transform), 1f);

        f.Host.Step(50);
        Assert.Equal(90f, Yaw(agent.Transform), 0.01f);
        Assert.Equal(1f, agent.Transform.Up.Y, 4);
    }

    [Fact]
    public void A_disabled_agent_stays_put_and_is_put_back_on_the_mesh_when_enabled()
    {
        var box = new Footprint(new Vector2(0, 5), new Vector2(1, 1), 0);
        var (f, agent) = Walker(new Vector3(-10, 0, 0), NavFixture.Box(new Vector3(0, 1, 5), new Vector3(2, 2, 2)));
        agent.SetDestination(new Vector3(10, 0, 0));
        f.Host.Step(30);

        agent.Enabled = false;
        var at = agent.Transform.Position;
        f.Host.Step(30);
        Assert.Equal(at, agent.Transform.Position);
        // Disabling drops the path rather than holding it for later.
        Assert.False(agent.hasPath);

        // Above the floor and within the box's footprint, so dropping straight down would not do:
        // the agent has to be moved sideways as well.
        agent.Transform.Position = new Vector3(0.2f, 1.5f, 5.3f);
        agent.Enabled = true;
        f.Host.Step();
        var p = agent.Transform.Position;
        Assert.Equal(0f, p.Y);
        Assert.False(box.Inside(p, NavFixture.Radius), $"at {p}, inside the grown box");
        Assert.True(agent.isOnNavMesh);
    }

    /// <summary>
    /// With nowhere to stand, an agent stays off the mesh (it is not searched for again while it has not moved), and it
    /// is put on the floor as soon as there is one, or once moved over it.
    /// </summary>
    [Theory]
    [InlineData("a floor laid", 0f)]
    [InlineData("a floor laid after a move", 3f)]
    public void An_agent_with_no_mesh_under_it_stands_on_the_first_floor_made(string what, float moveTo)
    {
        var f = new NavFixture();
        var agent = new NavMeshAgent();
        f.Add(NavFixture.Make("Walker", new Vector3(0, 2, 0), 0f, agent));
        f.Host.Step(5);
        Assert.False(agent.isOnNavMesh);
        // Without a mesh the agent hangs where it was put and does not fall.
        Assert.Equal(2f, agent.Transform.Position.Y);

        // A zero means no move, leaving the first row to test the new floor alone.
        if (moveTo != 0f)
        {
            agent.Transform.Position = new Vector3(moveTo, 2, 0);
            f.Host.Step(3);
            Assert.False(agent.isOnNavMesh, what);
        }
        // The floor reaches 10 m each way, so both starting points lie over it and only the height
        // may change, from 2 to 0.
        f.Add(NavFixture.Floor(Vector3.Zero, 20, 20));
        f.Host.Step();
        Assert.True(agent.isOnNavMesh, what);
        Assert.Equal(new Vector3(moveTo, 0, 0), agent.Transform.Position);
    }
}
