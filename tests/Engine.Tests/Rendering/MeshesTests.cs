/*
 * Checks the generated meshes by their geometry: size, normals, winding, and how meshes are
 * combined and built. The cross product of two triangle sides gives the direction a face looks in,
 * and comparing it with the stored normals shows whether the corner order is right. Agreement
 * alone would also hold for a solid turned inside out, so a second theory tests some solids
 * against their own centre. The last two tests cover Combine and the reuse of a MeshBuilder.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class MeshesTests
{
    /// <summary>
    /// The sizes are full extents. The torus measures 2 * (1 + 0.25) = 2.5 across and 0.5 high, and
    /// the capsule's 1.5 includes its round ends. The extrusions cover an outline with a notch at
    /// (1, 1) and one listed clockwise, which must come out facing the right way as well.
    /// </summary>
    public static TheoryData<string, Mesh, Vector3> Solids => new()
    {
        { "box", Meshes.Box(new Vector3(1f, 2f, 3f)), new Vector3(1f, 2f, 3f) },
        { "rounded box", Meshes.RoundedBox(new Vector3(1f, 0.5f, 2f), 0.2f), new Vector3(1f, 0.5f, 2f) },
        { "sphere", Meshes.Sphere(0.5f), new Vector3(1f) },
        { "capsule", Meshes.Capsule(0.25f, 1.5f), new Vector3(0.5f, 1.5f, 0.5f) },
        { "cylinder", Meshes.Cylinder(0.5f, 2f), new Vector3(1f, 2f, 1f) },
        { "cone", Meshes.Cone(0.5f, 1f), new Vector3(1f, 1f, 1f) },
        { "torus", Meshes.Torus(1f, 0.25f), new Vector3(2.5f, 0.5f, 2.5f) },
        { "lathe", Meshes.Lathe([new(0f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 1f), new(0.5f, 1f), new(0f, 1f)]), new Vector3(1f, 1f, 1f) },
        { "concave extrusion", Meshes.Extrude([new(0f, 0f), new(2f, 0f), new(2f, 2f), new(1f, 1f), new(0f, 2f)], 0.5f), new Vector3(2f, 2f, 0.5f) },
        { "clockwise extrusion", Meshes.Extrude([new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)], 1f), new Vector3(1f, 1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solids_have_their_size_unit_normals_and_faces_wound_clockwise_towards_their_normals(string kind, Mesh mesh, Vector3 size)
    {
        var (min, max) = mesh.Bounds;
        Assert.True(Vector3.Distance(max - min, size) < 0.02f, $"{kind}: size {max - min}");
        Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));

        var faces = 0;
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Positions[mesh.Indices[i]];
            var b = mesh.Positions[mesh.Indices[i + 1]];
            var c = mesh.Positions[mesh.Indices[i + 2]];
            // For the corners (0,0,0), (0,1,0), (1,0,0) this gives -z. Seen from that side, with x
            // to the right and y up, they run clockwise.
            var face = Vector3.Cross(b - a, c - a);
            // A triangle without area has no direction to compare, so it is passed over and not
            // counted.
            if (face.LengthSquared() < 1e-12f)
            {
                continue;
            }

            faces++;
            // Smooth shapes have a different normal at each corner, so their sum stands for the
            // face. Only the sign of the product matters, so it needs no scaling.
            var normal = mesh.Normals[mesh.Indices[i]] + mesh.Normals[mesh.Indices[i + 1]] + mesh.Normals[mesh.Indices[i + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0f, $"{kind}: triangle {i / 3} faces away from its normals");
        }

        // Without this count a mesh that is empty, or made only of triangles without area, would
        // pass the loop untested.
        Assert.True(faces >= 8, kind);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("cylinder")]
    [InlineData("rounded box")]
    public void Convex_solids_have_outward_normals(string kind)
    {
        var mesh = kind switch
        {
            "box" => Meshes.Box(Vector3.One),
            "sphere" => Meshes.Sphere(1f),
            "cylinder" => Meshes.Cylinder(1f, 1f),
            _ => Meshes.RoundedBox(Vector3.One, 0.3f),
        };
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            // These solids are centred on the origin, so a vertex's position is itself a direction
            // outwards. A box corner at (0.5, 0.5, 0.5) with the normal +x gives 0.5.
            Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Positions[i]) > 0f, $"{kind}: vertex {i} normal points inward");
        }
    }

    [Fact]
    public void Combine_places_tints_and_keeps_mirrored_parts_facing_out()
    {
        var box = Meshes.Box(Vector3.One);
        // The left matrix applies first: x = -0.5 is mirrored to 0.5 and then moved to 5.5, the
        // largest x of the result.
        var mirrored = Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(5f, 0f, 0f);

        var combined = Meshes.Combine((box, Matrix4x4.Identity, null), (box, mirrored, Mathematics.Color.Red));

        Assert.Equal(box.VertexCount * 2, combined.VertexCount);
        Assert.Equal(box.TriangleCount * 2, combined.TriangleCount);
        // The first part was given no tint, yet it needs a colour once another part has one, and
        // that colour is white.
        Assert.Equal(Mathematics.Color.White, combined.Colors![0]);
        Assert.Equal(Mathematics.Color.Red, combined.Colors[^1]);
        Assert.Equal(5.5f, combined.Bounds.Max.X, 4);
        // Parts are appended in order, so the mirrored box's triangles begin right after the first
        // box's indices.
        for (var i = box.Indices.Length; i < combined.Indices.Length; i += 3)
        {
            var a = combined.Positions[combined.Indices[i]];
            var face = Vector3.Cross(combined.Positions[combined.Indices[i + 1]] - a, combined.Positions[combined.Indices[i + 2]] - a);
            // Mirroring reverses the corner order, so this fails unless Combine turns the
            // triangles of such a part round again.
            Assert.True(Vector3.Dot(face, combined.Normals[combined.Indices[i]]) > 0f);
            // The outward direction is measured from the moved box's own centre at x = 5.
            Assert.True(Vector3.Dot(combined.Normals[combined.Indices[i]], a - new Vector3(5f, 0f, 0f)) > 0f);
        }
    }

    [Fact]
    public void A_builder_that_goes_on_after_making_a_mesh_leaves_that_mesh_as_it_was()
    {
        var builder = new MeshBuilder();
        // Room is asked for exactly the first mesh's vertices and indices, so the builder goes on
        // from the point where that request is used up.
        builder.Reserve(3, 3);
        var a = builder.AddVertex(Vector3.Zero, -Vector3.UnitZ, Vector2.Zero);
        var b = builder.AddVertex(Vector3.UnitX, -Vector3.UnitZ, Vector2.UnitX);
        var c = builder.AddVertex(Vector3.UnitY, -Vector3.UnitZ, Vector2.UnitY);
        builder.AddTriangle(a, b, c);
        var first = builder.ToMesh("first");
        // These must be copies: comparing the mesh's arrays with themselves later would show no
        // change.
        var positions = first.Positions.ToArray();
        var indices = first.Indices.ToArray();

        // This is the first vertex with a colour. The second mesh must then have colours, with
        // this one at index 3, while the first mesh stays without.
        var d = builder.AddVertex(new Vector3(1f, 1f, 0f), -Vector3.UnitZ, Vector2.One, Mathematics.Color.Red);
        builder.AddTriangle(b, d, c);
        var second = builder.ToMesh("second");

        Assert.Equal(positions, first.Positions);
        Assert.Equal(indices, first.Indices);
        Assert.Null(first.Colors);
        Assert.Equal(4, second.VertexCount);
        Assert.Equal(2, second.TriangleCount);
        Assert.Equal(Mathematics.Color.Red, second.Colors![3]);
    }
}
