/*
 * Checks that triggers and rays go by a collider's real shape and present state: turned, switched
 * off, destroyed or resized. Each test builds a small scene in a LoopFixture, changes it and asks
 * again, sometimes without a step in between. Where a step is left out, the query itself has to
 * notice the change.
 */
using System.Numerics;

namespace Schoolyard.Engine.Tests.Collisions;

public class ShapeQueryTests
{
    [Fact]
    public void A_trigger_turned_on_its_side_is_entered_only_where_its_rays_say_it_is()
    {
        // A box turned 45 degrees: the corners of its bounding square lie outside it.
        var f = new LoopFixture();
        var gate = f.Add("Gate", true, new BoxCollider { IsTrigger = true, Size = new Vector3(2, 2, 2) }, new Recorder());
        gate.Transform.EulerAngles = new Vector3(0, 45, 0);
        var ball = f.Add("Ball", true, new SphereCollider { Radius = 0.1f });
        f.Host.Step();
        // The ball starts at the origin, inside the gate, so what the first step recorded is taken
        // out before the real check.
        f.TakeJournal();

        // On the diagonal this is 1.697 from the centre, outside the face at 1, yet within the
        // bounds, which reach 1.414 along x and z. A test on bounds alone would report an entry.
        ball.Transform.Position = new Vector3(1.2f, 0, 1.2f);
        f.Host.Step();
        Assert.DoesNotContain(f.TakeJournal(), e => e.Contains("TriggerEnter"));
        // The ray starts in the ball, hence the skip. Its direction is 1.414 long, but the
        // distance comes back in world units: 0.697, not 0.49.
        Assert.True(Physics.Raycast(new Vector3(1.2f, 0, 1.2f), new Vector3(-1, 0, -1), 5f, out var hit, hitTriggers: true,
            skip: c => c.SceneObject == ball));
        Assert.Equal(1.697f - 1f, hit.Distance, 2); // the face across the diagonal is 1 from the centre

        ball.Transform.Position = new Vector3(0.5f, 0, 0.5f);
        f.Host.Step();
        Assert.Contains("Gate.TriggerEnter:Ball", f.TakeJournal());
    }

    [Fact]
    public void Switched_off_and_destroyed_colliders_are_no_longer_met()
    {
        var f = new LoopFixture();
        var wall = f.Add("Wall", true, new BoxCollider { Size = new Vector3(2, 2, 2) });
        wall.Transform.Position = new Vector3(0, 0, 5);
        f.Host.Step();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, out _));

        wall.SetActive(false);
        // No step comes before this: switching off and on shows at once, while the destroyed wall
        // below is asked about only after a step.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, out _));
        wall.SetActive(true);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, out _));
        SceneObject.Destroy(wall);
        f.Host.Step();
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, out _));
        Assert.Equal(0, f.Runtime.Physics.BodyCount);
    }

    [Fact]
    public void A_collider_that_grows_is_met_at_its_new_size()
    {
        var f = new LoopFixture();
        var box = new BoxCollider { Size = new Vector3(2, 2, 2) };
        var wall = f.Add("Wall", true, box);
        wall.Transform.Position = new Vector3(0, 0, 10);
        f.Host.Step();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, out var before));
        // Size and scale multiply: 6 * 2 = 12 deep, so the front moves from 10 - 1 = 9 to 10 - 6 =
        // 4, again without a step.
        box.Size = new Vector3(2, 2, 6);
        wall.Transform.LocalScale = new Vector3(1, 1, 2);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, out var after));
        Assert.Equal(9f, before.Distance, 3);
        Assert.Equal(4f, after.Distance, 3);
    }
}
