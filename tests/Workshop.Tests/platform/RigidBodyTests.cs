/*
 * Checks that bodies fall, stay put or take a single push as expected while a world is stepped by
 * hand on the fixed frame. Each test makes its bodies through Body in the one world its test
 * instance owns, sets gravity or adds a push, lets Run advance the frames, and then compares
 * velocity and position with values worked out on paper.
 */
using System.Numerics;
using Workshop.Platform;

namespace Workshop.Tests.Platform;

/// <summary>Bodies under gravity and pushes, stepped on the fixed frame.</summary>
public class RigidBodyTests
{
    private readonly World _world = new(assetRoot: Path.GetTempPath());

    private RigidBody Body(float mass = 1, bool gravity = true)
    {
        var body = _world.CreateObject("Lock").AddComponent<RigidBody>();
        body.Mass = mass;
        body.UseGravity = gravity;
        return body;
    }

    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++) _world.Step(GameTime.FixedStep);
    }

    [Fact]
    public void A_body_falls_under_the_worlds_gravity_and_a_kinematic_one_stays()
    {
        var body = Body();
        var still = Body();
        still.IsKinematic = true;
        _world.Physics.Gravity = new Vector3(0, -10, 0);
        Run(60);

        Assert.Equal(-10, body.Velocity.Y, 3);
        // Velocity first, then position: 10 * (1/60)^2 * (1 + 2 + ... + 60).
        Assert.Equal(-10f * 61 / 120, body.Transform.Position.Y, 3);
        Assert.Equal(Vector3.Zero, still.Transform.Position);
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 2, 5)]
    [InlineData(ForceMode.VelocityChange, 2, 10)]
    [InlineData(ForceMode.Force, 2, 5 / 60f)]
    [InlineData(ForceMode.Acceleration, 2, 10 / 60f)]
    public void A_one_off_push_changes_the_velocity_once_by_its_mode(ForceMode mode, float mass, float speed)
    {
        var body = Body(mass, gravity: false);
        Run(1);
        body.AddForce(new Vector3(10, 0, 0), mode);
        // The push acts in the first of these 30 steps, and velocity is updated before position,
        // so all 30 steps move at the new speed. An impulse of 10 on mass 2 gives speed 5 and
        // moves the body 5 * 30 / 60 = 2.5.
        Run(30);

        Assert.Equal(speed, body.Velocity.X, 4);
        Assert.Equal(speed * 30 / 60f, body.Transform.Position.X, 3);
    }
}
