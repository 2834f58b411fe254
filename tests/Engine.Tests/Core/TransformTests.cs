/*
 * Pins down the conventions of transforms: left-handed axes with y up and z forward, angles in
 * degrees, and rotation order z, x, y. The first tests check Euler conversion by itself, and the
 * later ones build small object trees in a headless world and check how local and world values
 * follow from each other. Vectors are compared by distance through Near, since the trigonometry
 * leaves small rounding errors.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;

namespace Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary();

    public void Dispose() => host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each row gives three angles, the vector to turn and the vector expected.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)] // a turn about y takes forward to the right
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)] // pitching down by 90 points forward at the floor
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)] // rolling 90 about z takes right to up
    public void Euler_angles_turn_vectors_the_left_handed_way(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        var turned = Vector3.Transform(new Vector3(vx, vy, vz), Euler.ToQuaternion(x, y, z));
        Near(new Vector3(ex, ey, ez), turned);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 0)]
    [InlineData(0, 270, 180)]
    [InlineData(80, 10, 300)]
    public void Euler_angles_read_back_as_set(float x, float y, float z)
    {
        var q = Euler.ToQuaternion(x, y, z);
        var back = Euler.FromQuaternion(q);
        var again = Euler.ToQuaternion(back);
        // Compares turns and not angles, because several angle triples can describe one turn. The
        // absolute value is needed as q and -q are the same rotation; 0.9999 lets the two differ
        // by about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(q, again)) > 0.9999f, $"{back} is not the same turn as ({x},{y},{z})");
    }

    /// <summary>
    /// The order shows in the result: turning about x, then y, then z would take right to (0, 0,
    /// -1) instead of back to itself.
    /// </summary>
    [Fact]
    public void The_order_is_z_then_x_then_y()
    {
        // z first rolls right onto up; x then pitches up onto forward; y then yaws forward onto right.
        var turned = Vector3.Transform(Vector3.UnitX, Euler.ToQuaternion(90, 90, 90));
        Near(Vector3.UnitX, turned);
    }

    [Fact]
    public void World_values_follow_the_parent_chain_and_reparenting_can_keep_them()
    {
        var world = host.World;
        var table = world.CreateObject("table");
        table.Transform.LocalPosition = new Vector3(4, 0, 0);
        table.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        table.Transform.LocalScale = new Vector3(2, 2, 2);
        var cup = world.CreateObject("cup", table);
        cup.Transform.LocalPosition = new Vector3(0, 1, 1);

        // Scale, then turn, then move: (0, 1, 1) doubles to (0, 2, 2), the yaw makes it (2, 2, 0),
        // and the table's position gives (6, 2, 0).
        Near(new Vector3(6, 2, 0), cup.Transform.Position);
        Near(Vector3.UnitX, cup.Transform.Forward);

        cup.SetParent(null);
        Near(new Vector3(6, 2, 0), cup.Transform.Position);
        // With no parent left to supply the factor of 2, the cup's own scale must take it over.
        Near(new Vector3(2, 2, 2), cup.Transform.LocalScale);

        cup.SetParent(table, keepWorldPlacement: false);
        // The local position is still (6, 2, 0) from the time without a parent. It doubles to (12,
        // 4, 0), turns to (0, 4, -12) and moves to (4, 4, -12).
        Near(new Vector3(4, 4, -12), cup.Transform.Position, 1e-2f);

        cup.Transform.Position = new Vector3(4, 10, 0);
        // Setting a world position runs the chain backwards: (4, 10, 0) less the table's (4, 0, 0)
        // is (0, 10, 0), halved by the scale to (0, 5, 0).
        Near(new Vector3(0, 5, 0), cup.Transform.LocalPosition);
    }

    [Fact]
    public void Negative_scale_mirrors_children()
    {
        var mirror = host.World.CreateObject("mirror");
        mirror.Transform.LocalScale = new Vector3(-1, 1, 1);
        var hand = host.World.CreateObject("hand", mirror);
        hand.Transform.LocalPosition = new Vector3(3, 0, 0);
        Near(new Vector3(-3, 0, 0), hand.Transform.Position);
        // An odd number of negative scale axes makes the determinant negative, which marks the
        // matrix as mirrored.
        Assert.True(mirror.Transform.LocalToWorld.GetDeterminant() < 0);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target()
    {
        var camera = host.World.CreateObject("camera");
        camera.Transform.LocalPosition = new Vector3(0, 5, -5);
        camera.Transform.LookAt(Vector3.Zero);
        Near(Vector3.Normalize(new Vector3(0, -1, 1)), camera.Transform.Forward);
        // The forward vector alone leaves the roll open, so this rules out a camera that is upside
        // down.
        Assert.True(camera.Transform.Up.Y > 0);
    }
}
