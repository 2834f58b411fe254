/*
 * Steps rigid bodies in a headless world and checks how they fall, rest, roll and hold still.
 * Ground and Body build the scene, host.Step moves time on by a fixed number of steps, and
 * host.StepUntil waits for the body to sleep, which is how the tests know that motion has ended.
 * The ground's surface is at y = 0, so a body's expected resting height is simply the distance
 * from its centre to its underside.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    /// <summary>
    /// Both kinds of ground put the surface at the same height, which lets one restHeight serve for
    /// either. The box gets there by its centre at -0.05 plus half its thickness of 0.1.
    /// </summary>
    private static SceneObject Ground(World world, bool asBox)
    {
        var ground = world.CreateObject("Ground");
        if (asBox)
        {
            // A table top: its upper face at y = 0.
            ground.Transform.LocalPosition = new Vector3(0f, -0.05f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 0.1f, 4f);
        }
        else
        {
            ground.AddComponent<PlaneCollider>();
        }

        return ground;
    }

    private static Rigidbody Body<T>(World world, Vector3 position, Action<T>? shape = null)
        where T : Collider, new()
    {
        var obj = world.CreateObject(typeof(T).Name);
        obj.Transform.LocalPosition = position;
        shape?.Invoke(obj.AddComponent<T>());
        return obj.AddComponent<Rigidbody>();
    }

    /// <summary>
    /// Each rest height follows from the shape: 0.25 is the sphere's radius, 0.05 half the box's
    /// thickness of 0.1, and 0.2 the capsule's radius, since it lies on its side. Standing on end,
    /// the capsule would rest at 0.4, half its height.
    /// </summary>
    [Theory]
    [InlineData("sphere", false, 0.25f)]
    [InlineData("sphere", true, 0.25f)]
    [InlineData("box", true, 0.05f)]
    [InlineData("box", false, 0.05f)]
    [InlineData("capsule", true, 0.2f)]
    public void A_dropped_body_falls_lands_and_comes_to_rest_on_the_surface(string kind, bool onBox, float restHeight)
    {
        using var host = HeadlessHost.CreateTemporary();
        var world = host.World;
        Ground(world, onBox);
        var body = kind switch
        {
            "sphere" => Body<SphereCollider>(world, new Vector3(0f, 2f, 0f), s => s.Radius = 0.25f),
            "box" => Body<BoxCollider>(world, new Vector3(0f, 1f, 0f), b => b.Size = new Vector3(0.3f, 0.1f, 0.2f)),
            _ => Body<CapsuleCollider>(world, new Vector3(0f, 1.5f, 0f), c => (c.Radius, c.Height, c.Direction) = (0.2f, 0.8f, 0)),
        };
        // The box starts askew, so it has to topple onto its broad side and can't pass by just
        // dropping straight down.
        if (kind == "box")
        {
            body.Transform.LocalEulerAngles = new Vector3(25f, 10f, 40f);
        }

        var startY = body.Transform.Position.Y;
        // Ten steps are few enough that the body is still in the air, so its speed must point
        // downwards.
        host.Step(10);
        Assert.True(body.Transform.Position.Y < startY - 0.1f, "it falls");
        Assert.True(body.Velocity.Y < 0f);

        host.StepUntil(() => body.IsSleeping, 600, $"{kind} at rest");

        Assert.Equal(restHeight, body.Transform.Position.Y, 1);
        Assert.InRange(body.Transform.Position.Y, restHeight - 0.03f, restHeight + 0.03f);
        Assert.True(MathF.Abs(body.Transform.Position.X) < 0.5f, "it does not slide away");
        // Either broad side may end on top, hence the absolute value. A bound of 0.97 allows a
        // tilt of about 14 degrees.
        if (kind == "box")
        {
            // Lying flat: its thin axis points up or down.
            Assert.True(MathF.Abs(Vector3.Dot(body.Transform.Up, Vector3.UnitY)) > 0.97f, $"tilted: {body.Transform.Up}");
        }
    }

    [Fact]
    public void A_kinematic_body_holds_still_until_it_is_let_go()
    {
        using var host = HeadlessHost.CreateTemporary();
        Ground(host.World, asBox: false);
        var body = Body<SphereCollider>(host.World, new Vector3(0f, 1f, 0f));
        body.IsKinematic = true;

        host.Step(30);
        // No tolerance here: a kinematic body must not drift at all, however many steps go by.
        Assert.Equal(1f, body.Transform.Position.Y);

        body.IsKinematic = false;
        host.Step(10);
        Assert.True(body.Transform.Position.Y < 0.95f);
    }

    [Fact]
    public void A_ball_pushed_along_a_road_rolls_and_comes_to_a_stop()
    {
        using var host = HeadlessHost.CreateTemporary();
        Ground(host.World, asBox: true);
        // At a height equal to its radius the ball already touches the road. The road reaches from
        // x = -10 to 10, which leaves 15 units ahead of it.
        var ball = Body<SphereCollider>(host.World, new Vector3(-5f, 0.2f, 0f), s => s.Radius = 0.2f);
        ball.RollingResistance = 1f;
        // The push comes only after the ball sleeps, so the test also shows that setting a
        // velocity wakes it.
        host.StepUntil(() => ball.IsSleeping, 300, "settled");
        ball.Velocity = new Vector3(3f, 0f, 0f);

        host.Step(15);
        // Rolling towards +x on a floor facing +y turns it about -z; the contact point is at rest.
        Assert.True(ball.AngularVelocity.Z < -1f, $"spin {ball.AngularVelocity}");
        // The contact point moves at v + w * r, which is zero without slipping. At a speed of 3
        // and a radius of 0.2 the spin would be -15, and 3 - 15 * 0.2 = 0.
        Assert.True(MathF.Abs(ball.Velocity.X + (ball.AngularVelocity.Z * 0.2f)) < 0.05f, $"slipping: {ball.Velocity} {ball.AngularVelocity}");
        Assert.Equal(0.2f, ball.Transform.Position.Y, 2);

        host.StepUntil(() => ball.IsSleeping, 900, "stopped");
        // From its start at -5 this means a roll of between 1.5 and 5 units.
        Assert.InRange(ball.Transform.Position.X, -3.5f, 0f);
        Assert.Equal(Vector3.Zero, ball.Velocity);
    }

    [Fact]
    public void Bodies_freeze_with_the_time_scale_at_zero()
    {
        using var host = HeadlessHost.CreateTemporary();
        var body = Body<SphereCollider>(host.World, new Vector3(0f, 5f, 0f));
        // There is no ground in this world, so only the stopped clock can keep the body at exactly
        // 5.
        host.World.Time.TimeScale = 0f;

        host.Step(20);

        Assert.Equal(5f, body.Transform.Position.Y);
    }
}
