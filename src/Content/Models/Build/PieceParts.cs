using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using static Content.Models.Characters.ModelKit;

namespace Content.Models.Build;

/// <summary>The parts of one furniture piece, gathered so the piece draws as a single mesh.</summary>
internal sealed class PieceParts
{
    private readonly List<(Mesh, Matrix4x4, Color?)> parts = [];

    public void Add(Mesh mesh, Vector3 at, Color colour, Vector3? euler = null, Vector3? scale = null) =>
        parts.Add((mesh, At(at, euler, scale), colour));

    public void Add(Mesh mesh, Matrix4x4 transform, Color colour) => parts.Add((mesh, transform, colour));

    /// <summary>A box with softly rounded edges; small ones are plain, their edges too small to see.</summary>
    public void Box(Vector3 size, Vector3 at, Color colour, float radius = 0.02f, Vector3? euler = null) =>
        Add(radius > 0.012f && MathF.Min(size.X, MathF.Min(size.Y, size.Z)) > 0.04f ? Meshes.RoundedBox(size, radius, 2) : Meshes.Box(size), at, colour, euler);

    public void Ball(float radius, Vector3 at, Color colour, int segments = 16) =>
        Add(Meshes.Sphere(radius, segments, Math.Max(6, segments * 3 / 4)), at, colour);

    public void Blob(Vector3 radii, Vector3 at, Color colour, Vector3? euler = null) =>
        Add(Ellipsoid(radii, 16, 10), at, colour, euler);

    /// <summary>A cylinder standing on <paramref name="at"/> (its base there, not its middle).</summary>
    public void Post(float radius, float height, Vector3 at, Color colour, int segments = 12) =>
        Add(Meshes.Cylinder(radius, height, segments), at + new Vector3(0f, height / 2f, 0f), colour);

    /// <summary>A flat disc facing +z, as wall pieces show their faces.</summary>
    public void Face(float radius, Vector3 at, Color colour, float depth = 0.01f, int segments = 28) =>
        Add(Meshes.Cylinder(radius, depth, segments), at, colour, new Vector3(90f, 0f, 0f));

    public void Star(float outer, Vector3 at, Color colour, float depth = 0.02f) =>
        Add(Meshes.Extrude(StarOutline(outer, outer * 0.45f), depth), at, colour);

    public Mesh Combine(string name)
    {
        var mesh = Meshes.Combine([.. parts]);
        mesh.Name = name;
        return mesh;
    }
}
