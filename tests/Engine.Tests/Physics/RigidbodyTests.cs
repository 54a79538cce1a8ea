/*
 * Checks how simulated bodies fall, bounce, take pushes and follow their objects, and how a
 * collider keeps track of the body it belongs to. Drop builds the common scene, a ball of mass 2
 * at a height of 5 m, with ground, gravity and kinematic mode as options. Tests then run it in
 * steps of 1/60 s, so Step(60) is one second, and read the ball's position or velocity.
 */
using System.Numerics;

namespace Schoolyard.Engine.Tests.Collisions;

public class RigidbodyTests
{
    private static (LoopFixture F, SceneObject Ball, Rigidbody Body) Drop(bool ground = true, bool gravity = true, bool kinematic = false)
    {
        var f = new LoopFixture();
        f.Host.FixedDelta = 1f / 60f;
        // The box is 1 thick and centred half a metre down, which puts its top at 0. A ball of
        // radius 0.5 therefore rests with its centre at 0.5.
        if (ground) f.Add("Ground", true, new BoxCollider { Size = new Vector3(20, 1, 20), Center = new Vector3(0, -0.5f, 0) });
        var body = new Rigidbody { Mass = 2f, UseGravity = gravity, IsKinematic = kinematic };
        var ball = f.Add("Ball", true, new SphereCollider { Radius = 0.5f }, body);
        // Set after the ball is added but before the first step, so the simulation starts from
        // here.
        ball.Transform.Position = new Vector3(0, 5, 0);
        return (f, ball, body);
    }

    [Fact]
    public void A_dropped_ball_falls_onto_the_ground_and_rests_on_it()
    {
        var (f, ball, body) = Drop();
        f.Host.Step(30);
        var y = ball.Transform.Position.Y;
        Assert.InRange(y, 0.5f, 4.5f);
        Assert.True(body.Velocity.Y < -1f, "half a second into the fall it is falling");

        f.Host.Step(240);
        // Rounded to one decimal, which lets the ball sink or hover by up to about 0.05 m as it
        // rests.
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        Assert.True(body.Velocity.Length() < 0.05f);
    }

    [Theory]
    [InlineData(0f, 0.4f, 0.8f)]
    [InlineData(0.6f, 1.5f, 3f)]
    public void A_bouncy_ball_comes_back_up_off_the_ground_and_a_dead_one_does_not(float bounciness, float lowest, float highest)
    {
        var (f, ball, body) = Drop();
        body.Bounciness = bounciness;
        // Down from 5 m it lands after about a second; watch the second after that.
        f.Host.Step(62);
        // Looked for only after the landing; counted from the start, the highest point would be
        // the 5 m it fell from. A ball that keeps 0.6 of its speed keeps 0.36 of its height: 4.5 m
        // of fall gives 1.62 m, so its centre rises to about 2.1 m.
        var top = 0f;
        for (var i = 0; i < 60; i++)
        {
            f.Host.Step();
            top = MathF.Max(top, ball.Transform.Position.Y);
        }
        Assert.InRange(top, lowest, highest);
    }

    [Fact]
    public void Frozen_time_kinematic_bodies_and_scenery_do_not_move()
    {
        var (f, ball, _) = Drop();
        f.Runtime.Time.TimeScale = 0f;
        f.Host.Step(60);
        Assert.Equal(5f, ball.Transform.Position.Y);

        // Gravity is still switched on for this one, so being kinematic is all that holds it up.
        var (g, held, _) = Drop(kinematic: true);
        g.Host.Step(60);
        Assert.Equal(5f, held.Transform.Position.Y);
    }

    /// <summary>
    /// All four rows come to a speed of 1 on a mass of 2: 2 / 2 for the impulse, 1 as it is, 120 /
    /// 2 / 60 for the force, and 60 / 60 for the acceleration, which ignores the mass.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 1f)]
    [InlineData(ForceMode.VelocityChange, 1f, 1f)]
    [InlineData(ForceMode.Force, 120f, 1f)] // 120 N on 2 kg for one 1/60 s step
    [InlineData(ForceMode.Acceleration, 60f, 1f)]
    public void A_push_changes_the_velocity_by_its_mode(ForceMode mode, float amount, float speed)
    {
        var (f, _, body) = Drop(ground: false, gravity: false);
        f.Host.Step();
        body.AddForce(new Vector3(amount, 0, 0), mode);
        // Three steps for a push meant to last one: a force that was not cleared after its step
        // would give a speed of 3.
        f.Host.Step(3);
        Assert.Equal(speed, body.Velocity.X, 2);
    }

    [Fact]
    public void Moving_a_simulated_object_by_hand_puts_its_body_there()
    {
        var (f, ball, _) = Drop();
        f.Host.Step(240);
        ball.Transform.Position = new Vector3(4, 3, 0);
        f.Host.Step();
        // Looks straight down on the new place. Had the body stayed behind, the ray would meet the
        // ground at 0 instead of the ball near 3.5.
        Assert.True(Physics.Raycast(new Vector3(4, 10, 0), -Vector3.UnitY, 20f, out var hit));
        Assert.Same(ball.GetComponent<SphereCollider>(), hit.Collider);
        Assert.True(hit.Point.Y > 2.5f);
    }

    [Fact]
    public void Triggers_let_bodies_fall_through_them()
    {
        var (f, ball, _) = Drop(ground: false);
        // The net fills the heights 1.5 to 2.5. A ball it stopped would lie at 3, while one
        // passing through is far below -3 after a second and a half.
        f.Add("Net", true, new BoxCollider { IsTrigger = true, Size = new Vector3(4, 1, 4), Center = new Vector3(0, 2, 0) });
        f.Host.Step(90);
        Assert.True(ball.Transform.Position.Y < -3f);
    }
}

public class AttachedRigidbodyTests
{
    // The lookup is kept between frames: a body added to or taken off the object after a first look must be seen.
    [Fact]
    public void A_collider_sees_a_rigidbody_added_later_and_loses_it_once_destroyed()
    {
        var f = new LoopFixture();
        f.Host.FixedDelta = 1f / 60f;
        var collider = new SphereCollider { Radius = 0.5f };
        var ball = f.Add("Ball", true, collider);
        ball.Transform.Position = new Vector3(0, 5, 0);
        f.Host.Step();
        // The first look matters: it gives the lookup an empty answer to keep, which the added
        // body must then replace.
        Assert.Null(collider.AttachedRigidbody);

        var body = ball.AddComponent<Rigidbody>();
        f.Host.Step(30);
        Assert.Same(body, collider.AttachedRigidbody);
        Assert.True(ball.Transform.Position.Y < 5f, "the added body falls");

        // Destroys the component alone; ball and collider stay, and with no body the ball must
        // hang exactly where it was.
        SceneObject.Destroy(body);
        f.Host.Step();
        Assert.Null(collider.AttachedRigidbody);
        var y = ball.Transform.Position.Y;
        f.Host.Step(30);
        Assert.Equal(y, ball.Transform.Position.Y);
    }
}
