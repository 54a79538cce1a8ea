/*
 * Checks the guide line drawn from the player to a target, and an agent that walks to a goal and
 * fires events there, by stepping a LevelFixture through game time. Make places the player and
 * aims the path at the target before anything is stepped, so the first step already sees both. The
 * line tests then move the player or the target and read the line's points: point 0 follows the
 * player on each step, while the others change only when a query runs.
 */
using System.Numerics;

namespace Schoolyard.Game.Tests;

public sealed class PathLineTests
{
    /// <summary>
    /// The fixture goes back undisposed, so each test takes it over with a using declaration.
    /// </summary>
    private static (LevelFixture F, SceneObject Target) Make(Vector3 target)
    {
        var f = new LevelFixture(new LevelInfo());
        var t = new SceneObject("Target");
        t.Transform.Position = target;
        f.Game.Runtime.AddObject(t);
        f.Player.SetActive(true);
        f.Player.Transform.Position = new Vector3(0, 0.5f, 0);
        f.Path.target = t.Transform;
        return (f, t);
    }

    /// <summary>
    /// Player and target share X and Y, so they are exactly 10 units apart and the comparison at
    /// the limit has to count as hidden.
    /// </summary>
    [Fact]
    public void The_line_hides_at_exactly_the_hide_distance()
    {
        var (f, _) = Make(new Vector3(0, 0.5f, 10));
        using var _ = f;
        f.Game.Host.Step();
        Assert.False(f.Line.Enabled);
    }

    [Fact]
    public void The_first_frame_out_of_range_queries_at_once_lifting_every_corner_but_the_last()
    {
        var (f, _) = Make(new Vector3(0, 0, 30));
        using var _ = f;
        f.Game.Host.Step();
        Assert.True(f.Line.Enabled);
        Assert.Equal(2, f.Line.positionCount);
        Assert.Equal(0.58f, f.Line.GetPosition(0).Y, 3);
        Assert.Equal(0f, f.Line.GetPosition(1).Y, 3);
        Assert.Equal(30f, f.Line.GetPosition(1).Z, 1);
    }

    /// <summary>
    /// The waits add up in scaled time: 0.9 s is short of the next query, the paused 5 s count for
    /// nothing, and 0.2 s more makes 1.1 s, just past it.
    /// </summary>
    [Fact]
    public void A_new_target_shows_only_at_the_next_query_a_second_later_and_not_while_paused()
    {
        var (f, target) = Make(new Vector3(0, 0, 30));
        using var _ = f;
        f.Game.Host.Step();
        target.Transform.Position = new Vector3(20, 0, 30);
        f.Game.Host.StepSeconds(0.9);
        Assert.Equal(0f, f.Line.GetPosition(1).X, 1);

        GameTime.TimeScale = 0f;
        f.Game.Host.StepSeconds(5);
        Assert.Equal(0f, f.Line.GetPosition(1).X, 1);

        GameTime.TimeScale = 1f;
        f.Game.Host.StepSeconds(0.2);
        // The new route may have another number of corners, so the end is read through
        // positionCount.
        Assert.Equal(20f, f.Line.GetPosition(f.Line.positionCount - 1).X, 1);
    }

    [Fact]
    public void An_inactive_target_leaves_the_line_as_it_was()
    {
        var (f, target) = Make(new Vector3(0, 0, 30));
        using var _ = f;
        f.Game.Host.Step();
        target.SetActive(false);
        // Only 2 units from the target, the line would hide if the target were active; it stays
        // enabled with its start at Z 0.
        f.Player.Transform.Position = new Vector3(0, 0.5f, 28);
        f.Game.Host.StepSeconds(2);
        Assert.True(f.Line.Enabled);
        Assert.Equal(0.58f, f.Line.GetPosition(0).Y, 3);
        Assert.Equal(0f, f.Line.GetPosition(0).Z, 2);
    }

    [Fact]
    public void A_walker_arrives_when_its_path_is_nearly_done_then_fires_its_events_one_after_another()
    {
        var (f, _) = Make(new Vector3(0, 0, 30));
        using var _ = f;
        var walker = new SceneObject("Friend");
        walker.Transform.Position = new Vector3(5, 0, 0);
        var agent = walker.AddComponent<NavMeshAgent>();
        agent.speed = 4f;
        var handle = walker.AddComponent<NavAgentHandle>();
        handle.ReachOffset = 0.5f;
        var fired = new List<(string, double)>();
        // Each event records its name and the game time at which it fires, so both order and
        // spacing can be checked.
        TimedEvent After(float s, string what)
        {
            var e = new TimedEvent { Time = s };
            e.OnEvent.AddListener(() => fired.Add((what, f.Game.Runtime.Time.Time)));
            return e;
        }
        handle.OnDestinationReached = [After(1f, "wave"), After(2f, "talk")];
        var goal = new SceneObject("Door");
        goal.Transform.Position = new Vector3(5, 0, 12);
        f.Game.Runtime.AddObject(walker);
        f.Game.Runtime.AddObject(goal);
        f.Game.Host.Step();

        handle.SetDestination(goal.Transform);
        Assert.False(handle.hasReached);
        // The walk is 12 units at speed 4, about 3 s, well inside the limit of 10.
        Assert.True(f.Game.Host.StepUntil(() => handle.hasReached, 10));
        var arrived = f.Game.Runtime.Time.Time;
        Assert.True(agent.remainingDistance < 0.5f);
        f.Game.Host.StepSeconds(3.2);
        Assert.Equal(["wave", "talk"], fired.Select(x => x.Item1));
        Assert.Equal(1.0, fired[0].Item2 - arrived, 1);
        // Delays run one after another: "talk" waits its 2 s after "wave" has fired at 1 s, which
        // makes 3 s from arrival.
        Assert.Equal(3.0, fired[1].Item2 - arrived, 1);
    }

    [Fact]
    public void Between_queries_the_line_starts_at_the_players_feet_and_keeps_the_rest_of_its_points()
    {
        var (f, _) = Make(new Vector3(0, 0, 30));
        using var _ = f;
        f.Game.Host.Step();
        var end = f.Line.GetPosition(1);
        for (var i = 1; i <= 20; i++)
        {
            f.Player.Transform.Position = new Vector3(0.1f * i, 0.5f, 0.2f * i);
            f.Game.Host.Step();
            // At step 20 the player is at (2, 0.5, 4), so the line must start at (2, 0.58, 4).
            var feet = new Vector3(0.1f * i, 0.58f, 0.2f * i);
            Assert.True(Vector3.Distance(feet, f.Line.GetPosition(0)) < 1e-3f, $"step {i}: the line starts at {f.Line.GetPosition(0)}, not {feet}");
        }
        Assert.Equal(end, f.Line.GetPosition(1));
    }
}
