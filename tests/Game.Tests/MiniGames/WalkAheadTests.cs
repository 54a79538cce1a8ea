/*
 * Drives a friend with a navigation agent along two waypoints on flat ground and checks when it
 * walks, waits and arrives. Each test builds a Walk, which assembles the scene and owns the game
 * host, then steps simulated time and reads the walker's flags, position and animator speed. The
 * follower has no controller, so it moves only where a test puts it.
 */
using System.Numerics;

namespace Schoolyard.Game.Tests;

/// <summary>The friend who walks ahead along waypoints and waits for a follower who falls behind.</summary>
public sealed class WalkAheadTests
{
    private sealed class Walk : IDisposable
    {
        public Walk(Vector3 follower)
        {
            // The property initializer of Game has run before this body, so the host is there to
            // set up. At 0.05 s a step, the friend covers 0.125 m per step at its speed of 2.5.
            Game.Host.FixedDelta = 0.05f;
            var ground = new SceneObject("Ground");
            ground.AddComponent<NavSurface>().Size = new Vector3(200, 0, 200);
            var friend = new SceneObject("Friend");
            friend.AddComponent<NavMeshAgent>().speed = 2.5f;
            Animator = friend.AddComponent<Animator>();
            Walker = friend.AddComponent<WalkAhead>();
            Follower = new SceneObject("Player").Transform;
            Follower.Position = follower;
            Walker.Follower = Follower;
            // The route is 10 m along +Z, then a right-angled turn and 10 m along +X.
            var points = new[] { new Vector3(0, 0, 10), new Vector3(10, 0, 10) }.Select((p, i) =>
            {
                var o = new SceneObject($"Waypoint{i}");
                o.Transform.Position = p;
                return o;
            }).ToArray();
            Walker.Waypoints = points.Select(p => p.Transform).ToArray();
            Game.Build([ground, friend, Follower.SceneObject, .. points]);
        }

        public GameHost Game { get; } = new();
        public WalkAhead Walker { get; }
        public Animator Animator { get; }
        public Transform Follower { get; }
        public Transform Friend => Walker.Transform;
        public float Gap => Vector3.Distance(Friend.Position, Follower.Position);
        public float Speed => Animator.GetFloat(PlayerParameters.Speed);

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void It_waits_turned_to_a_follower_left_behind_and_walks_on_when_they_catch_up()
    {
        using var w = new Walk(follower: new Vector3(0, 0, -1));
        Assert.True(w.Game.Host.StepUntil(() => w.Walker.Waiting, 5));
        // The gap starts at 1 m and is checked once a step, so the stop comes a little past the
        // waiting distance; the range leaves room for that overshoot.
        Assert.InRange(w.Gap, 6f, 6.5f);
        // Read in the very step that began the wait, while the animator still carries the walking
        // speed.
        Assert.True(w.Speed > 1f, "the figure was not walking while it walked");

        var stoppedAt = w.Friend.Position;
        w.Game.Host.StepSeconds(2);
        Assert.True(Vector3.Distance(stoppedAt, w.Friend.Position) < 0.3f);
        Assert.Equal(0f, w.Speed, 2);
        var toFollower = Vector3.Normalize(w.Follower.Position - w.Friend.Position);
        Assert.True(Vector3.Dot(w.Friend.Forward, toFollower) > 0.95f, "it did not turn to the one it waits for");

        // Closer, but not yet within the resume distance: still waiting, so it does not stop and start at the edge.
        w.Follower.Position = w.Friend.Position - new Vector3(0, 0, 5f);
        w.Game.Host.StepSeconds(0.5);
        Assert.True(w.Walker.Waiting);
        w.Follower.Position = w.Friend.Position - new Vector3(0, 0, 4f);
        w.Game.Host.Step(2);
        Assert.False(w.Walker.Waiting);
        w.Game.Host.StepSeconds(0.5);
        Assert.True(w.Friend.Position.Z > stoppedAt.Z + 0.3f);
    }

    [Fact]
    public void With_the_follower_close_behind_it_goes_waypoint_by_waypoint_and_stops_at_the_last()
    {
        using var w = new Walk(follower: new Vector3(0, 0, -1));
        Assert.True(w.Game.Host.StepUntil(() =>
        {
            // The condition also moves the follower: before each check it is set 2 m behind the
            // friend, so the gap never grows to the waiting distance, even round the corner.
            w.Follower.Position = w.Friend.Position - 2f * w.Friend.Forward;
            return w.Walker.Arrived;
        }, 15));
        Assert.False(w.Walker.Waiting);
        w.Game.Host.StepSeconds(2);
        Assert.True(Vector3.Distance(new Vector3(10, 0, 10), w.Friend.Position) < 0.7f);
    }

    [Fact]
    public void A_follower_gone_on_ahead_is_not_waited_for()
    {
        // The follower is 20 m off, far beyond the gap that brings on a wait in the first test, so
        // distance alone must not decide it.
        using var w = new Walk(follower: new Vector3(0, 0, 20));
        w.Game.Host.StepSeconds(2);
        Assert.False(w.Walker.Waiting);
        Assert.True(w.Friend.Position.Z > 3f);
    }
}
