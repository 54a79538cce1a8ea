/*
 * Checks what rays report against boxes, spheres, capsules and the ground plane: whether they hit,
 * how far away, and which collider. World puts each collider on an object of its own at one shared
 * place, steps once and returns the host, which a test needs only if it moves something
 * afterwards. The rays themselves go through the static Physics class. Expected distances follow
 * from the shapes' sizes and the 45 degree turn.
 */
using System.Numerics;

namespace Schoolyard.Engine.Tests.Collisions;

public class RaycastTests
{
    private static HeadlessHost World(params Component[] colliders)
    {
        var host = new HeadlessHost(new RuntimeServices());
        foreach (var c in colliders)
        {
            var obj = new SceneObject(c.GetType().Name);
            obj.Transform.Position = new Vector3(0, 0, 10);
            // The turn brings an edge of a box to the front: a 2 x 2 box reaches half its
            // diagonal, 1.41421, towards the ray instead of 1, so a query that ignored rotation
            // would give 9 and not 8.586.
            obj.Transform.EulerAngles = new Vector3(0, 45, 0);
            obj.AddComponent(c);
            host.Runtime.AddObject(obj);
        }
        host.Step();
        return host;
    }

    // Everything sits at (0, 0, 10), turned 45 degrees about y; rays start at the origin's x = ox, z = oz.
    [Theory]
    [InlineData("box", 0f, 0f, 0f, 1f, true, 10f - 1.41421f)]
    [InlineData("box", 0f, 0f, 0f, 1f, false, 0f, 5f)]
    [InlineData("box", 3f, 0f, 0f, 1f, false, 0f)]
    [InlineData("box", 0f, 10f, 0f, 1f, false, 0f)]
    [InlineData("sphere", 0f, 0f, 0f, 1f, true, 9f)]
    [InlineData("sphere", 0f, 20f, 0f, -1f, true, 9f)]
    [InlineData("sphere", 1.2f, 0f, 0f, 1f, false, 0f)]
    [InlineData("sphere", 0f, 10f, 0f, 1f, false, 0f)]
    [InlineData("capsule", 0f, 0f, 0f, 1f, true, 9.5f)]
    [InlineData("capsule", 0f, 10f, 1f, 0f, false, 0f)]
    public void A_ray_hits_the_near_surface_misses_beside_it_and_never_hits_from_inside(
        string shape, float ox, float oz, float dx, float dz, bool hits, float distance, float maxDistance = 100f)
    {
        // Any name but "box" and "sphere" gives the capsule, so a new shape needs an arm of its
        // own here.
        Collider collider = shape switch
        {
            "box" => new BoxCollider { Size = new Vector3(2, 2, 2) },
            "sphere" => new SphereCollider { Radius = 1f },
            _ => new CapsuleCollider { Radius = 0.5f, Height = 3f },
        };
        World(collider);

        var hit = Physics.Raycast(new Vector3(ox, 0, oz), new Vector3(dx, 0, dz), maxDistance, out var info);

        Assert.Equal(hits, hit);
        // In the rows that miss, the distance is only a filler and nothing in `info` is looked at.
        if (!hits) return;
        Assert.Same(collider, info.Collider);
        Assert.Equal(distance, info.Distance, 3);
        // Only the sign is checked: the box is struck on an edge, where the normal of either face
        // beside it would be a fair answer.
        Assert.True(Vector3.Dot(info.Normal, new Vector3(dx, 0, dz)) < 0f, "the normal faces the ray");
    }

    [Fact]
    public void The_nearest_solid_collider_wins_and_triggers_are_passed_unless_asked()
    {
        // Both share one centre. The trigger's surface is met at 10 - 3 = 7 and the box behind it
        // at about 8.586, so the default ray has to pass through the trigger to reach the box.
        var near = new SphereCollider { Radius = 3f, IsTrigger = true };
        var far = new BoxCollider { Size = new Vector3(2, 2, 2) };
        World(near, far);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, out var solid));
        Assert.Same(far, solid.Collider);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, out var any, hitTriggers: true));
        Assert.Same(near, any.Collider);
    }

    /// <summary>A trigger moved a little each frame (a limb) and then far (turned as well) is hit where it is now.</summary>
    [Fact]
    public void A_moving_trigger_is_hit_where_it_is_now_and_not_where_it_was()
    {
        var trigger = new BoxCollider { Size = new Vector3(0.2f, 2, 0.2f), IsTrigger = true };
        var host = World(trigger);
        var t = trigger.Transform;
        for (var x = 0; x <= 10; x++)
        {
            // Each move of 0.03 is far smaller than the box, so its old and new places overlap;
            // after ten of them it is at x = 0.3.
            t.Position = new Vector3(x * 0.03f, 0, 10);
            host.Step();
        }
        Assert.True(Physics.Raycast(new Vector3(0.3f, 0, 0), Vector3.UnitZ, 100f, out var near, hitTriggers: true));
        Assert.Equal(10f - 0.1f * 1.41421f, near.Distance, 3);
        // The turned box reaches 0.141 to either side, so from x = 0.3 it no longer covers x = 0,
        // where it began.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, out _, hitTriggers: true));

        t.Position = new Vector3(4, 0, 10);
        t.EulerAngles = Vector3.Zero;
        host.Step();
        Assert.True(Physics.Raycast(new Vector3(4, 0, 0), Vector3.UnitZ, 100f, out var far, hitTriggers: true));
        // No longer turned, it shows a flat face at 10 - 0.1 = 9.9; a stale rotation would give
        // 9.859.
        Assert.Equal(9.9f, far.Distance, 3);
        Assert.False(Physics.Raycast(new Vector3(0.3f, 0, 0), Vector3.UnitZ, 100f, out _, hitTriggers: true));
    }

    [Fact]
    public void A_ray_meets_the_ground_plane_only_in_front_of_it()
    {
        // Falling as fast as it goes forward, the ray drops from 4 to the plane at 1 and so
        // travels 3 along z. The second ray points up, and the plane behind it does not count.
        Assert.True(Physics.RaycastGround(new Ray(new Vector3(0, 4, 0), Vector3.Normalize(new Vector3(0, -1, 1))), 1f, out var p));
        Assert.True(Vector3.Distance(new Vector3(0, 1, 3), p) < 1e-4f);
        Assert.False(Physics.RaycastGround(new Ray(new Vector3(0, 4, 0), Vector3.UnitY), 1f, out _));
    }
}
