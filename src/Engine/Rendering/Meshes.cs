/*
 * Builds shapes in code: boxes, round solids, flat sheets, extruded outlines and merged meshes. A
 * shape's method works out positions and normals, feeds them to a fresh MeshBuilder and returns
 * the result of its ToMesh; Cylinder and the pointed Cone go through the general Cone, and Capsule
 * goes through Lathe. Corner order matters little to the generators, because AddTriangle turns a
 * triangle to agree with its vertex normals, so a wrong normal also flips the face. Surfaces
 * turned round an axis repeat their first column of vertices at the end, which lets the texture
 * coordinate reach 1 there instead of jumping back to 0. No state is kept between calls.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Procedural meshes with normals and texture coordinates, centred on the origin unless said
/// otherwise. Round shapes take a segment count: more is smoother and costs more triangles.
/// </summary>
public static class Meshes
{
    private const float Tau = MathF.PI * 2f;

    /// <summary>
    /// Gives each face four vertices of its own, 24 in all, because a corner shared between faces
    /// would need three different normals and the edges would shade as if rounded.
    /// </summary>
    public static Mesh Box(Vector3 size)
    {
        var builder = new MeshBuilder();
        var half = size / 2f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var normal in axes)
        {
            var (tangent, bitangent) = FaceAxes(normal);
            var corners = new int[4];
            for (var k = 0; k < 4; k++)
            {
                // For k = 0 to 3 the signs run (-,-), (+,-), (+,+), (-,+), which walks round the
                // edge of the face as AddQuad requires; a crossing order would fold the quad.
                var su = k is 1 or 2 ? 1f : -1f;
                var sv = k >= 2 ? 1f : -1f;
                // The sum is a corner of a cube reaching from -1 to 1, and the componentwise
                // product with the half size stretches it to the box.
                var position = (normal + (tangent * su) + (bitangent * sv)) * half;
                corners[k] = builder.AddVertex(position, normal, new Vector2((su + 1f) / 2f, (sv + 1f) / 2f));
            }

            builder.AddQuad(corners[0], corners[1], corners[2], corners[3]);
        }

        return builder.ToMesh("Box");
    }

    /// <summary>A box whose edges and corners are rounded with the given radius.</summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 4)
    {
        var half = size / 2f;
        // The radius cannot exceed the smallest half size, or the inner box would turn inside out.
        // Sizes must not be negative, since Math.Clamp throws when its upper limit lies below
        // zero.
        radius = Math.Clamp(radius, 0f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        var inner = half - new Vector3(radius);
        segments = Math.Max(1, segments);
        var builder = new MeshBuilder();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        // Each rounded band takes `segments` steps and the flat middle takes one, so 4 segments
        // give 9 steps across a face.
        var samples = (segments * 2) + 1;
        foreach (var normal in axes)
        {
            var (tangent, bitangent) = FaceAxes(normal);
            builder.AddGrid(samples, samples, (u, v) =>
            {
                // p lies on the sharp box. Clamping it to the inner box finds the nearest core
                // point, and the surface lies one radius from there along the line to p. With size
                // 2 and radius 0.25, p = (1, -1, 0) has core (0.75, -0.75, 0) and normal (0.707,
                // -0.707, 0). The neighbouring face reaches the same point and normal at its own
                // border, so the two halves of the rounded edge join smoothly.
                var p = (normal * half) + (tangent * Spread(u, half, inner, tangent)) + (bitangent * Spread(v, half, inner, bitangent));
                var core = Vector3.Clamp(p, -inner, inner);
                var outward = p - core;
                // With radius 0 the core and p coincide and there is no direction to normalise, so
                // the face normal stands in and the result is a plain sharp box.
                var n = outward.LengthSquared() > 1e-12f ? Vector3.Normalize(outward) : normal;
                return (core + (n * radius), n);
            });
        }

        return builder.ToMesh("RoundedBox");

        // Grid samples crowd into the rounded band at each end and take one step across the flat middle.
        float Spread(float t, Vector3 halfSize, Vector3 innerSize, Vector3 axis)
        {
            var h = MathF.Abs(Vector3.Dot(halfSize, axis));
            var i = MathF.Abs(Vector3.Dot(innerSize, axis));
            // Turns t back into a step number. With 4 segments, h = 1 and i = 0.75, step 2 gives
            // -0.875, steps 4 and 5 give -0.75 and 0.75, and step 7 gives 0.875. The three
            // formulas agree where they meet, so a step number slightly off through rounding does
            // no harm.
            var k = t * samples;
            if (k <= segments)
            {
                return -h + ((h - i) * (k / segments));
            }

            if (k >= segments + 1)
            {
                return i + ((h - i) * ((k - segments - 1) / segments));
            }

            return -i + (2f * i * (k - segments));
        }
    }

    /// <summary>
    /// Samples latitude and longitude from the bottom pole (v = 0) to the top (v = 1). A whole row
    /// of vertices falls together at each pole, and AddGrid leaves out the triangles that would
    /// have no area there. The defaults make 25 × 17 = 425 vertices.
    /// </summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16)
    {
        var builder = new MeshBuilder();
        builder.AddGrid(segments, rings, (u, v) =>
        {
            var theta = u * Tau;
            var phi = v * MathF.PI;
            var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
            return (n * radius, n);
        });
        return builder.ToMesh("Sphere");
    }

    /// <summary>A cylinder along y with capped ends.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24) => Cone(radius, radius, height, segments, "Cylinder");

    /// <summary>A cone along y: the base at the bottom, the tip at the top.</summary>
    public static Mesh Cone(float radius, float height, int segments = 24) => Cone(radius, 0f, height, segments, "Cone");

    /// <summary>A frustum along y from a bottom radius to a top radius, capped where the radius is not zero.</summary>
    public static Mesh Cone(float bottomRadius, float topRadius, float height, int segments, string name = "Frustum")
    {
        var builder = new MeshBuilder();
        var half = height / 2f;
        // The upward part of the side normal, for an outward part of 1. For bottom radius 1, top
        // radius 0 and height 2 it is 0.5, and (1, 0.5) is at right angles to the side's direction
        // (-1, 2). The lower limit on the height avoids dividing by zero.
        var slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        builder.AddGrid(segments, 1, (u, v) =>
        {
            var theta = u * Tau;
            var around = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
            var r = bottomRadius + ((topRadius - bottomRadius) * v);
            // The normal is not of unit length here; AddVertex normalises it.
            return ((around * r) + new Vector3(0f, -half + (height * v), 0f), around + new Vector3(0f, slope, 0f));
        });
        // Caps bring their own vertices with a vertical normal, which keeps the rim sharp. An end
        // of radius zero needs none, as its triangles would have no area.
        if (bottomRadius > 0f)
        {
            AddCap(builder, bottomRadius, -half, -Vector3.UnitY, segments);
        }

        if (topRadius > 0f)
        {
            AddCap(builder, topRadius, half, Vector3.UnitY, segments);
        }

        return builder.ToMesh(name);
    }

    /// <summary>A capsule along y: total height includes both round ends.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 24, int capRings = 8)
    {
        // Half the length of the straight part: height 2 and radius 0.5 give 0.5. A height below
        // twice the radius gives 0, so the shape becomes a sphere of that radius and is taller
        // than asked.
        var straight = MathF.Max(0f, height - (2f * radius)) / 2f;
        var profile = new List<Vector2>();
        // The lower quarter circle runs from the bottom pole to the equator and the upper one from
        // the equator to the top pole, keeping the bottom-to-top order Lathe needs for outward
        // normals. The straight wall is the gap between the two equator points. capRings divides
        // the angles, so it must be at least 1.
        for (var i = 0; i <= capRings; i++)
        {
            var angle = -MathF.PI / 2f + (MathF.PI / 2f * i / capRings);
            profile.Add(new Vector2(MathF.Cos(angle) * radius, (MathF.Sin(angle) * radius) - straight));
        }

        for (var i = 0; i <= capRings; i++)
        {
            var angle = MathF.PI / 2f * i / capRings;
            profile.Add(new Vector2(MathF.Cos(angle) * radius, (MathF.Sin(angle) * radius) + straight));
        }

        var mesh = Lathe([.. profile], segments);
        mesh.Name = "Capsule";
        return mesh;
    }

    /// <summary>A ring round the y axis: ringRadius to the tube's centre, tubeRadius across it.</summary>
    public static Mesh Torus(float ringRadius, float tubeRadius, int segments = 32, int sides = 12)
    {
        var builder = new MeshBuilder();
        builder.AddGrid(segments, sides, (u, v) =>
        {
            var theta = u * Tau;
            var phi = v * Tau;
            var around = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
            // Points from the tube's centre line to its surface: outward from the ring at v = 0,
            // straight up at v = 0.25, towards the y axis at v = 0.5.
            var n = (around * MathF.Cos(phi)) + new Vector3(0f, MathF.Sin(phi), 0f);
            return ((around * ringRadius) + (n * tubeRadius), n);
        });
        return builder.ToMesh("Torus");
    }

    /// <summary>
    /// Turns a profile of (radius, height) points round the y axis. List the points from bottom
    /// to top so the normals face outward; repeat a point to make a sharp crease there.
    /// </summary>
    public static Mesh Lathe(Vector2[] profile, int segments = 24)
    {
        if (profile.Length < 2)
        {
            throw new ArgumentException("A lathe profile needs at least two points.", nameof(profile));
        }

        var normals2D = ProfileNormals(profile);
        var builder = new MeshBuilder();
        var first = builder.VertexCount;
        for (var i = 0; i < profile.Length; i++)
        {
            for (var s = 0; s <= segments; s++)
            {
                var theta = s / (float)segments * Tau;
                var around = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
                var position = (around * profile[i].X) + new Vector3(0f, profile[i].Y, 0f);
                var normal = (around * normals2D[i].X) + new Vector3(0f, normals2D[i].Y, 0f);
                // The second texture coordinate follows the point's place in the list, not its
                // distance along the profile, so unevenly spaced points stretch a texture. A
                // repeated point takes up a step too.
                builder.AddVertex(position, normal, new Vector2(s / (float)segments, i / (float)(profile.Length - 1)));
            }
        }

        for (var i = 0; i < profile.Length - 1; i++)
        {
            // A repeated point still has its own ring of vertices, but the strip between the two
            // copies would have no area.
            if (Vector2.DistanceSquared(profile[i], profile[i + 1]) < 1e-12f)
            {
                continue;
            }

            for (var s = 0; s < segments; s++)
            {
                // A ring holds segments + 1 vertices, so b sits directly above a. With 24
                // segments, i = 1 and s = 0 give a = 25 and b = 50, and the triangles (25, 26, 51)
                // and (25, 51, 50).
                var a = first + (i * (segments + 1)) + s;
                var b = a + segments + 1;
                // This triangle has its base on the lower ring and the next has its base on the
                // upper one. A ring on the axis is a single point, so the triangle based on it is
                // left out. The small threshold also covers poles whose cosine is not exactly
                // zero.
                if (profile[i].X > 1e-6f)
                {
                    builder.AddTriangle(a, a + 1, b + 1);
                }

                if (profile[i + 1].X > 1e-6f)
                {
                    builder.AddTriangle(a, b + 1, b);
                }
            }
        }

        return builder.ToMesh("Lathe");
    }

    /// <summary>
    /// Pushes a flat outline (x, y; either winding, concave allowed, no holes) into a solid of the
    /// given depth along z, with flat caps and sharp side edges.
    /// </summary>
    public static Mesh Extrude(Vector2[] outline, float depth)
    {
        if (outline.Length < 3)
        {
            throw new ArgumentException("An outline needs at least three points.", nameof(outline));
        }

        var builder = new MeshBuilder();
        var half = depth / 2f;
        // One set of indices serves both caps, since AddTriangle turns the triangles to suit each
        // cap's normal.
        var triangles = Triangulate(outline);
        var (min, max) = (outline.Aggregate(Vector2.Min), outline.Aggregate(Vector2.Max));
        // Keeps the division below defined for an outline with no width or no height.
        var extent = Vector2.Max(max - min, new Vector2(1e-6f));
        foreach (var (z, normal) in new[] { (-half, -Vector3.UnitZ), (half, Vector3.UnitZ) })
        {
            var first = builder.VertexCount;
            foreach (var point in outline)
            {
                builder.AddVertex(new Vector3(point, z), normal, (point - min) / extent);
            }

            for (var i = 0; i < triangles.Count; i += 3)
            {
                builder.AddTriangle(first + triangles[i], first + triangles[i + 1], first + triangles[i + 2]);
            }
        }

        var clockwise = SignedArea(outline) < 0f;
        var perimeter = 0f;
        for (var i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            var edge = b - a;
            // A quarter turn of the edge, to the right for a counter-clockwise outline and to the
            // left for a clockwise one, so it points away from the solid. The bottom edge (1, 0)
            // of a counter-clockwise square gives (0, -1).
            var outward = clockwise ? new Vector2(-edge.Y, edge.X) : new Vector2(edge.Y, -edge.X);
            var normal = new Vector3(Vector2.Normalize(outward), 0f);
            // Along the sides u is the distance walked round the outline in mesh units, not a
            // fraction: a unit square runs from 0 to 4. Across the depth v goes from 0 to 1.
            var u0 = perimeter;
            perimeter += edge.Length();
            var v0 = builder.AddVertex(new Vector3(a, -half), normal, new Vector2(u0, 0f));
            var v1 = builder.AddVertex(new Vector3(b, -half), normal, new Vector2(perimeter, 0f));
            var v2 = builder.AddVertex(new Vector3(b, half), normal, new Vector2(perimeter, 1f));
            var v3 = builder.AddVertex(new Vector3(a, half), normal, new Vector2(u0, 1f));
            builder.AddQuad(v0, v1, v2, v3);
        }

        return builder.ToMesh("Extrusion");
    }

    /// <summary>A flat rectangle in the x-y plane facing -z (towards a camera looking along +z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var builder = new MeshBuilder();
        var n = -Vector3.UnitZ;
        // Here v runs downward, 1 at the bottom edge and 0 at the top, unlike the sphere, cone and
        // lathe, where it grows with height.
        var a = builder.AddVertex(new Vector3(-width / 2f, -height / 2f, 0f), n, new Vector2(0f, 1f));
        var b = builder.AddVertex(new Vector3(width / 2f, -height / 2f, 0f), n, new Vector2(1f, 1f));
        var c = builder.AddVertex(new Vector3(width / 2f, height / 2f, 0f), n, new Vector2(1f, 0f));
        var d = builder.AddVertex(new Vector3(-width / 2f, height / 2f, 0f), n, new Vector2(0f, 0f));
        builder.AddQuad(a, b, c, d);
        return builder.ToMesh("Quad");
    }

    /// <summary>A flat disc in the x-z plane facing up; its vertex colours fade from the centre to the rim.</summary>
    public static Mesh Disc(float radius, int segments, Color centre, Color rim)
    {
        var builder = new MeshBuilder();
        var middle = builder.AddVertex(Vector3.Zero, Vector3.UnitY, new Vector2(0.5f, 0.5f), centre);
        for (var s = 0; s <= segments; s++)
        {
            var theta = s / (float)segments * Tau;
            var around = new Vector2(MathF.Cos(theta), MathF.Sin(theta));
            builder.AddVertex(new Vector3(around.X * radius, 0f, around.Y * radius), Vector3.UnitY, (around + Vector2.One) / 2f, rim);
        }

        for (var s = 0; s < segments; s++)
        {
            // Relies on AddVertex handing out consecutive indices: the rim starts right after the
            // middle, and its extra last vertex closes the circle without wrapping the index.
            builder.AddTriangle(middle, middle + 1 + s, middle + 2 + s);
        }

        return builder.ToMesh("Disc");
    }

    /// <summary>Several meshes merged into one, each placed by its transform and optionally tinted through vertex colours.</summary>
    public static Mesh Combine(params (Mesh Mesh, Matrix4x4 Transform, Color? Tint)[] parts)
    {
        var builder = new MeshBuilder();
        var anyTint = false;
        int vertices = 0, indices = 0;
        foreach (var (mesh, _, tint) in parts)
        {
            // One tinted or coloured part is enough to give the merged mesh vertex colours, and
            // untinted parts then pass white. If no part has any, null goes to AddMesh and the
            // result carries no colour array.
            anyTint |= tint is not null || mesh.Colors is not null;
            vertices += mesh.VertexCount;
            indices += mesh.Indices.Length;
        }

        // Reserving the exact totals first lets ToMesh hand the builder's arrays to the mesh
        // without copying them.
        builder.Reserve(vertices, indices);
        foreach (var (mesh, transform, tint) in parts)
        {
            builder.AddMesh(mesh, transform, anyTint ? tint ?? Color.White : null);
        }

        return builder.ToMesh("Combined");
    }

    /// <summary>
    /// Gives the two axes lying in a face, for a normal along x, y or z. The absolute value makes
    /// both point the positive way, so opposite faces get the same pair: y and z for ±x, x and z
    /// for ±y, y and x for ±z.
    /// </summary>
    private static (Vector3 Tangent, Vector3 Bitangent) FaceAxes(Vector3 normal)
    {
        var tangent = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
        return (tangent, Vector3.Abs(Vector3.Cross(normal, tangent)));
    }

    /// <summary>
    /// Fans triangles from a centre vertex to a rim of its own. The same order serves top and
    /// bottom, because AddTriangle flips it to match the normal.
    /// </summary>
    private static void AddCap(MeshBuilder builder, float radius, float y, Vector3 normal, int segments)
    {
        var centre = builder.AddVertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        for (var s = 0; s <= segments; s++)
        {
            var theta = s / (float)segments * Tau;
            var around = new Vector2(MathF.Cos(theta), MathF.Sin(theta));
            builder.AddVertex(new Vector3(around.X * radius, y, around.Y * radius), normal, (around + Vector2.One) / 2f);
        }

        for (var s = 0; s < segments; s++)
        {
            builder.AddTriangle(centre, centre + 1 + s, centre + 2 + s);
        }
    }

    /// <summary>
    /// Adds the directions of the segments before and after a point and turns the sum a quarter to
    /// the right, which is outward for a profile listed upward. In (0,0), (1,0), (1,2) the middle
    /// point gets (1,-1) normalised, blending floor and wall; listed twice, its copies get (0,-1)
    /// and (1,0).
    /// </summary>
    private static Vector2[] ProfileNormals(Vector2[] profile)
    {
        var result = new Vector2[profile.Length];
        for (var i = 0; i < profile.Length; i++)
        {
            // A repeated point gives a zero-length segment, so each copy takes only its own side: a crease.
            var incoming = i > 0 ? SafeNormalize(profile[i] - profile[i - 1]) : Vector2.Zero;
            var outgoing = i < profile.Length - 1 ? SafeNormalize(profile[i + 1] - profile[i]) : Vector2.Zero;
            var tangent = incoming + outgoing;
            var normal = new Vector2(tangent.Y, -tangent.X);
            // Without a usable direction, as when the profile doubles straight back, the normal
            // points down below height 0 and up otherwise.
            result[i] = normal.LengthSquared() > 1e-12f ? Vector2.Normalize(normal) : new Vector2(0f, profile[i].Y >= 0f ? 1f : -1f);
        }

        return result;
    }

    /// <summary>
    /// Normalising a zero vector would give NaN. The limit is the one by which Lathe recognises a
    /// repeated point, so both treat the same pairs as creases.
    /// </summary>
    private static Vector2 SafeNormalize(Vector2 v) => v.LengthSquared() > 1e-12f ? Vector2.Normalize(v) : Vector2.Zero;

    /// <summary>
    /// Shoelace formula: positive for a counter-clockwise polygon, negative for a clockwise one.
    /// The unit square (0,0), (1,0), (1,1), (0,1) gives 1, and -1 when reversed.
    /// </summary>
    private static float SignedArea(Vector2[] polygon)
    {
        var area = 0f;
        for (var i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            area += (a.X * b.Y) - (b.X * a.Y);
        }

        return area / 2f;
    }

    /// <summary>Ear clipping: indices into the outline, three per triangle.</summary>
    private static List<int> Triangulate(Vector2[] outline)
    {
        var remaining = Enumerable.Range(0, outline.Length).ToList();
        // IsEar and InTriangle assume counter-clockwise order. Only the list of indices is
        // reversed, so the results still refer to the outline as passed in.
        if (SignedArea(outline) < 0f)
        {
            remaining.Reverse();
        }

        var result = new List<int>();
        // A pass that finds no ear changes nothing, so without this limit an outline that crosses
        // itself could loop forever. When it runs out, the triangles cut so far are returned. A
        // plain outline of 5 points needs 2 passes and yields 3 triangles.
        var guard = outline.Length * outline.Length;
        while (remaining.Count > 3 && guard-- > 0)
        {
            for (var i = 0; i < remaining.Count; i++)
            {
                var prev = remaining[(i + remaining.Count - 1) % remaining.Count];
                var here = remaining[i];
                var next = remaining[(i + 1) % remaining.Count];
                if (IsEar(outline, remaining, prev, here, next))
                {
                    result.AddRange([prev, here, next]);
                    remaining.RemoveAt(i);
                    // The removal shifts the list and gives both neighbours new corners, so the
                    // search starts afresh.
                    break;
                }
            }
        }

        if (remaining.Count == 3)
        {
            result.AddRange(remaining);
        }

        return result;
    }

    /// <summary>
    /// A corner can be cut off when it bends outward and no other remaining point lies in its
    /// triangle. A straight corner is refused as well, since its triangle would have no area.
    /// </summary>
    private static bool IsEar(Vector2[] outline, List<int> remaining, int prev, int here, int next)
    {
        var a = outline[prev];
        var b = outline[here];
        var c = outline[next];
        if (Cross(b - a, c - b) <= 0f)
        {
            return false;
        }

        foreach (var other in remaining)
        {
            // Corners are excluded by index, not by position, so a different point at the same
            // place as a corner still blocks the ear.
            if (other != prev && other != here && other != next && InTriangle(outline[other], a, b, c))
            {
                return false;
            }
        }

        return true;
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    /// <summary>
    /// For a counter-clockwise triangle, p is inside when it lies to the left of all three edges.
    /// Zero counts as inside, so a point on an edge blocks the ear too.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f;
}
