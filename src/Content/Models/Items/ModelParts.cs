using System.Collections.Frozen;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;

namespace Content.Models.Items;

/// <summary>How a part of a model is drawn: most are solid, a few glow or let light through.</summary>
public enum Finish
{
    Solid,
    Glossy,
    Glow,
    Clear,
}

/// <summary>
/// Collects the coloured parts of one generated model and bakes them into one mesh per finish,
/// coloured through vertex colours, so a whole item costs one to three draws. Parts are placed by
/// position, size and Euler angles in the model's own units (an item is about one unit tall).
/// </summary>
public sealed class ModelParts
{
    private Mesh? unitSphere;
    private Mesh? unitCylinder;
    private Mesh? unitCone;
    private readonly Dictionary<Finish, List<(Mesh Mesh, Matrix4x4 Transform, Color? Tint)>> groups = [];

    public static Matrix4x4 Place(Vector3 position, Vector3 size, Vector3 euler = default) =>
        Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(Euler.ToQuaternion(euler)) * Matrix4x4.CreateTranslation(position);

    public ModelParts Add(Mesh mesh, Matrix4x4 transform, Color color, Finish finish = Finish.Solid)
    {
        if (!groups.TryGetValue(finish, out var list))
        {
            groups[finish] = list = [];
        }

        list.Add((mesh, transform, color));
        return this;
    }

    /// <summary>An ellipsoid with the given radii.</summary>
    public ModelParts Ball(Vector3 centre, Vector3 radii, Color color, Vector3 euler = default, Finish finish = Finish.Solid) =>
        Add(unitSphere ??= Meshes.Sphere(1f, 22, 14), Place(centre, radii, euler), color, finish);

    public ModelParts Ball(Vector3 centre, float radius, Color color, Finish finish = Finish.Solid) => Ball(centre, new Vector3(radius), color, default, finish);

    /// <summary>An upright cylinder standing on its bottom face at <paramref name="bottom"/>.</summary>
    public ModelParts Cylinder(Vector3 bottom, float radius, float height, Color color, Vector3 euler = default, Finish finish = Finish.Solid) =>
        Add(unitCylinder ??= Meshes.Cylinder(1f, 1f, 22), Matrix4x4.CreateTranslation(0f, 0.5f, 0f) * Place(bottom, new Vector3(radius, height, radius), euler), color, finish);

    /// <summary>A cone standing on its base at <paramref name="bottom"/>, tip up.</summary>
    public ModelParts Cone(Vector3 bottom, float radius, float height, Color color, Vector3 euler = default, Finish finish = Finish.Solid) =>
        Add(unitCone ??= Meshes.Cone(1f, 1f, 22), Matrix4x4.CreateTranslation(0f, 0.5f, 0f) * Place(bottom, new Vector3(radius, height, radius), euler), color, finish);

    public ModelParts Box(Vector3 centre, Vector3 size, float roundness, Color color, Vector3 euler = default, Finish finish = Finish.Solid) =>
        Add(Meshes.RoundedBox(size, roundness, 3), Place(centre, Vector3.One, euler), color, finish);

    public ModelParts Ring(Vector3 centre, float ringRadius, float tubeRadius, Color color, Vector3 euler = default, Finish finish = Finish.Solid) =>
        Add(Meshes.Torus(ringRadius, tubeRadius, 28, 10), Place(centre, Vector3.One, euler), color, finish);

    /// <summary>A turned shape from (radius, height) points, bottom to top.</summary>
    public ModelParts Lathe(Vector3 bottom, Vector2[] profile, Color color, Vector3 scale = default, Vector3 euler = default, Finish finish = Finish.Solid) =>
        Add(Meshes.Lathe(profile, 26), Place(bottom, scale == default ? Vector3.One : scale, euler), color, finish);

    /// <summary>A tube along a path with a radius per point and rounded ends: chilies, worms, fuses, straws.</summary>
    public ModelParts Tube(Vector3[] path, float[] radii, Color color, Finish finish = Finish.Solid)
    {
        Add(TubeMesh(path, radii), Matrix4x4.Identity, color, finish);
        Ball(path[0], radii[0], color, finish);
        return Ball(path[^1], radii[^1], color, finish);
    }

    /// <summary>A flat outline (x, y) pushed to a depth and placed: fins, arrows, leaves, signs.</summary>
    public ModelParts Slab(Vector2[] outline, float depth, Vector3 centre, Color color, Vector3 euler = default, Finish finish = Finish.Solid) =>
        Add(Meshes.Extrude(outline, depth), Place(centre, Vector3.One, euler), color, finish);

    /// <summary>
    /// The finished model: one child per finish under an object named <paramref name="name"/>.
    /// The meshes are baked once and named after the first name given, so every template built
    /// from these parts shares them.
    /// </summary>
    public SceneObject Build(string name)
    {
        var root = SceneObject.CreateTemplate(name);
        foreach (var (finish, mesh) in Bake(name))
        {
            var child = SceneObject.CreateTemplate(finish.ToString());
            child.SetParent(root, keepWorldPlacement: false);
            var renderer = child.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.Material = MaterialFor(finish);
        }

        return root;
    }

    private List<(Finish Finish, Mesh Mesh)>? baked;

    public IReadOnlyList<(Finish Finish, Mesh Mesh)> Bake(string name)
    {
        if (baked is null)
        {
            baked = [];
            foreach (var (finish, parts) in groups.OrderBy(g => g.Key))
            {
                var mesh = Meshes.Combine([.. parts]);
                mesh.Name = $"Meshes/{name}/{finish}";
                baked.Add((finish, mesh));
            }
        }

        return baked;
    }

    /// <summary>The box round every part, in model units.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var (mesh, transform, _) in groups.Values.SelectMany(g => g))
        {
            foreach (var p in mesh.Positions)
            {
                var q = Vector3.Transform(p, transform);
                min = Vector3.Min(min, q);
                max = Vector3.Max(max, q);
            }
        }

        return (min, max);
    }

    /// <summary>Every part as placed, for the icon painter.</summary>
    public IEnumerable<(Mesh Mesh, Matrix4x4 Transform, Color Color, Finish Finish)> Parts =>
        groups.SelectMany(g => g.Value.Select(p => (p.Mesh, p.Transform, p.Tint ?? Color.White, g.Key)));

    /// <summary>One shared material per finish: the colour lives in the vertices.</summary>
    public static Material MaterialFor(Finish finish) => Materials.GetValueOrDefault(finish, Materials[Finish.Solid]);

    private static readonly FrozenDictionary<Finish, Material> Materials = new Dictionary<Finish, Material>
    {
        [Finish.Solid] = new(Color.White, Shading.Lit, "Materials/Item") { RimStrength = 0.55f },
        [Finish.Glossy] = new(Color.White, Shading.Toon, "Materials/ItemGlossy") { RimStrength = 0.9f, ToonBands = 4 },
        [Finish.Glow] = new(Color.White, Shading.Lit, "Materials/ItemGlow") { Emission = 0.75f, RimStrength = 0.2f },
        [Finish.Clear] = new(Color.White.WithAlpha(0.55f), Shading.Lit, "Materials/ItemClear") { Transparent = true, RimStrength = 1f },
    }.ToFrozenDictionary();

    private static Mesh TubeMesh(Vector3[] path, float[] radii)
    {
        const int Sides = 14;
        var builder = new MeshBuilder();
        var up = Vector3.UnitY;
        for (var i = 0; i < path.Length; i++)
        {
            var tangent = Vector3.Normalize(path[Math.Min(i + 1, path.Length - 1)] - path[Math.Max(i - 1, 0)]);
            if (MathF.Abs(Vector3.Dot(tangent, up)) > 0.95f)
            {
                up = Vector3.UnitX;
            }

            var side = Vector3.Normalize(Vector3.Cross(up, tangent));
            var normalUp = Vector3.Cross(tangent, side);
            for (var s = 0; s <= Sides; s++)
            {
                var angle = s / (float)Sides * MathF.PI * 2f;
                var n = (side * MathF.Cos(angle)) + (normalUp * MathF.Sin(angle));
                builder.AddVertex(path[i] + (n * radii[i]), n, new Vector2(s / (float)Sides, i / (float)(path.Length - 1)));
            }
        }

        for (var i = 0; i < path.Length - 1; i++)
        {
            for (var s = 0; s < Sides; s++)
            {
                var a = (i * (Sides + 1)) + s;
                var b = a + Sides + 1;
                builder.AddQuad(a, a + 1, b + 1, b);
            }
        }

        return builder.ToMesh("Tube");
    }
}
