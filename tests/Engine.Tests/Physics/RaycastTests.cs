/*
 * Casts rays through a headless world and checks which collider is reported, how far away, and
 * when none is. Place builds one object with one collider, and PhysicsSystem.For gives the query
 * object of that world. The shape theory compares distance, point and normal with values worked
 * out from each shape's size, while the other tests vary layers, enabled state and the ray's
 * start.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class RaycastTests
{
    /// <summary>
    /// A struct argument can't default to a vector of ones, so the scale comes in as null and is
    /// replaced here; left at zero it would flatten the shape.
    /// </summary>
    private static T Place<T>(World world, string name, Vector3 position, Vector3? euler = null, Vector3? scale = null, int layer = 0)
        where T : Collider, new()
    {
        var obj = world.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalEulerAngles = euler ?? Vector3.Zero;
        obj.Transform.LocalScale = scale ?? Vector3.One;
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// The expected distance is 5 minus the shape's reach towards the ray. The box reaches 0.5, so
    /// 4.5; doubled in depth it reaches 1, so 4. Turned by 45 degrees it shows an edge at half its
    /// diagonal, about 0.707, so 4.293. The capsule reaches 1 along its axis and 0.5 across it, and
    /// the plane has no thickness.
    /// </summary>
    public static TheoryData<string, float, Vector3> Shapes => new()
    {
        // A ray from the origin along +z towards a shape centred at z = 5.
        { "box", 4.5f, -Vector3.UnitZ },
        { "scaled box", 4f, -Vector3.UnitZ },
        { "turned box", 5f - MathF.Sqrt(0.5f), Vector3.Normalize(new Vector3(0f, 0f, -1f)) },
        { "sphere", 4.5f, -Vector3.UnitZ },
        { "capsule lying along z", 4f, -Vector3.UnitZ },
        { "capsule standing", 4.5f, -Vector3.UnitZ },
        { "plane facing the ray", 5f, -Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_ray_hits_each_shape_where_it_enters_it(string kind, float distance, Vector3 normal)
    {
        using var host = HeadlessHost.CreateTemporary();
        var world = host.World;
        var at = new Vector3(0f, 0f, 5f);
        // The capsule's long axis is y until the quarter turn about x lays it along z. The plane
        // needs the opposite turn to face back towards the ray's origin.
        Collider collider = kind switch
        {
            "box" => Place<BoxCollider>(world, kind, at),
            "scaled box" => Place<BoxCollider>(world, kind, at, scale: new Vector3(1f, 1f, 2f)),
            "turned box" => Place<BoxCollider>(world, kind, at, euler: new Vector3(0f, 45f, 0f)),
            "sphere" => Place<SphereCollider>(world, kind, at),
            "capsule lying along z" => Place<CapsuleCollider>(world, kind, at, euler: new Vector3(90f, 0f, 0f)),
            "capsule standing" => Place<CapsuleCollider>(world, kind, at),
            _ => Place<PlaneCollider>(world, kind, at, euler: new Vector3(-90f, 0f, 0f)),
        };

        Assert.True(PhysicsSystem.For(world).Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit, 100f));

        Assert.Same(collider, hit.Collider);
        Assert.Same(collider.SceneObject, hit.SceneObject);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, distance), hit.Point) < 1e-3f);
        // The turned box is met exactly on the edge between two faces, where either face's normal
        // would be a fair answer, so none is compared.
        if (kind != "turned box")
        {
            Assert.True(Vector3.Distance(normal, hit.Normal) < 1e-3f, $"{hit.Normal}");
        }
    }

    [Fact]
    public void The_nearest_hit_wins_within_the_distance_and_the_mask_on_enabled_colliders()
    {
        using var host = HeadlessHost.CreateTemporary();
        var world = host.World;
        var near = Place<SphereCollider>(world, "Near", new Vector3(0f, 0f, 3f), layer: 1);
        var far = Place<BoxCollider>(world, "Far", new Vector3(0f, 0f, 8f), layer: 2);
        var behind = Place<SphereCollider>(world, "Behind", new Vector3(0f, 0f, -3f));
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        var physics = PhysicsSystem.For(world);

        Assert.True(physics.Raycast(ray, out var hit));
        Assert.Same(near, hit.Collider);
        // The mask leaves only layer 2, so the ray passes through the nearer sphere on layer 1.
        Assert.True(physics.Raycast(ray, out hit, 100f, LayerMask.Of(2)));
        Assert.Same(far, hit.Collider);
        // The far box starts at 8 - 0.5 = 7.5, just beyond the limit of 7.
        Assert.False(physics.Raycast(ray, out _, 7f, LayerMask.Of(2)));
        Assert.False(physics.Raycast(ray, out _, 100f, LayerMask.Of(3)));

        // Switching off the component is enough to let the ray through, although its object stays
        // active.
        near.Enabled = false;
        // The static call is given no world and must still find this one. Its name is written out
        // in full because plain Physics would mean the namespace of these tests.
        Assert.True(Engine.Physics.Physics.Raycast(ray, out hit));
        Assert.Same(far, hit.Collider);
        // Here the collider stays enabled and its object is switched off, which must hide it just
        // as well.
        far.SceneObject.SetActive(false);
        Assert.False(physics.Raycast(ray, out _));
        // The sphere at z = -3 was there all along; the earlier rays missed it because they only
        // look forwards.
        Assert.True(physics.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), out hit));
        Assert.Same(behind, hit.Collider);
    }

    [Fact]
    public void A_ray_starting_inside_a_shape_does_not_hit_it()
    {
        using var host = HeadlessHost.CreateTemporary();
        Place<SphereCollider>(host.World, "Around", Vector3.Zero);
        Place<BoxCollider>(host.World, "Box", Vector3.Zero);

        // The origin is the centre of both shapes, so the ray meets their surfaces only from
        // within, and leaving a shape does not count as a hit.
        Assert.False(PhysicsSystem.For(host.World).Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out _));
    }
}
