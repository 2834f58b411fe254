using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;

namespace Content.Models.Characters;

/// <summary>Small building blocks shared by the character and room generators.</summary>
public static class ModelKit
{
    /// <summary>The baked meshes' file, written by the content build beside the bundles.</summary>
    public const string BakedMeshesFileName = "meshes.bake";

    /// <summary>
    /// What the baked meshes are made from: this build of the generators and of the engine's mesh
    /// code. A file from any other build is stale and ignored, so a changed shape simply rebakes.
    /// </summary>
    public static string BakedMeshesInputs { get; } =
        $"{typeof(ModelKit).Assembly.ManifestModule.ModuleVersionId} {typeof(Mesh).Assembly.ManifestModule.ModuleVersionId}";

    public static string BakedMeshesPath(string baseFolder) => Path.Combine(ContentLayout.StreamingAssetsFolder(baseFolder), BakedMeshesFileName);

    /// <summary>The world's generated meshes; the content build's file is read the first time they are asked for.</summary>
    public static BakedMeshes BakedMeshesOf(World world)
    {
        var store = BakedMeshes.Of(world);
        if (!store.Opened)
        {
            store.Open(BakedMeshesPath(ContentFolders.Of(world).BaseFolder), BakedMeshesInputs, world.Log);
        }

        return store;
    }

    /// <summary>
    /// A generated mesh by key: loaded from the bake, or made once per world and shared. The key
    /// names every input of <paramref name="build"/> (a look through <see cref="LookKey"/>).
    /// </summary>
    public static Mesh Baked(SceneObject near, string key, Func<Mesh> build) => BakedMeshesOf(near.World!).Get(key, build);

    /// <summary>Labelled meshes by key, as <see cref="Baked"/> does for one.</summary>
    public static (string Name, Mesh Mesh)[] BakedPieces(SceneObject near, string key, Func<(string Name, Mesh Mesh)[]> build) =>
        [.. BakedMeshesOf(near.World!).GetPieces(key, () => [.. build().Select(p => new BakedPiece(p.Name, p.Mesh))]).Select(p => (p.Label, p.Mesh))];

    /// <summary>A look's part of a bake key: its name and a stable print of every field, so an edited look never meets an old mesh.</summary>
    public static string LookKey(CharacterLook look)
    {
        // FNV-1a: string.GetHashCode changes from run to run.
        var hash = 14695981039346656037ul;
        foreach (var c in look.ToString())
        {
            hash = (hash ^ c) * 1099511628211ul;
        }

        return $"{look.Name}#{hash:x16}";
    }

    /// <summary>A sphere stretched to the given radii.</summary>
    public static Mesh Ellipsoid(Vector3 radii, int segments = 24, int rings = 16) =>
        Meshes.Combine((Meshes.Sphere(1f, segments, rings), Matrix4x4.CreateScale(radii), null));

    /// <summary>A move, then a turn (degrees, z then x then y), then a scale, as one matrix for combining meshes.</summary>
    public static Matrix4x4 At(Vector3 position, Vector3? euler = null, Vector3? scale = null) =>
        Matrix4x4.CreateScale(scale ?? Vector3.One)
        * Matrix4x4.CreateFromQuaternion(Euler.ToQuaternion(euler ?? Vector3.Zero))
        * Matrix4x4.CreateTranslation(position);

    public static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    /// <summary>A child object, optionally drawn with a mesh and material; a mesh equal to one already in the world is drawn as that one.</summary>
    public static SceneObject Node(SceneObject parent, string name, Vector3 position, Vector3? euler = null, Mesh? mesh = null, Material? material = null)
    {
        var node = parent.World!.CreateObject(name, parent);
        node.Transform.LocalPosition = position;
        if (euler is { } e)
        {
            node.Transform.LocalEulerAngles = e;
        }

        if (mesh is not null)
        {
            var renderer = node.AddComponent<MeshRenderer>();
            renderer.Mesh = BakedMeshes.Of(parent.World).Share(mesh);
            renderer.Material = material;
        }

        return node;
    }

    /// <summary>
    /// A curved band in the x-y plane: an arc of the given width that rises (bend &gt; 0, like ∩)
    /// or sags (bend &lt; 0, like ∪) by bend at its middle, with round ends.
    /// </summary>
    public static Vector2[] ArcBand(float width, float bend, float thickness, int segments = 12)
    {
        var top = new List<Vector2>();
        var bottom = new List<Vector2>();
        var half = width / 2f;
        for (var i = 0; i <= segments; i++)
        {
            var t = (i / (float)segments * 2f) - 1f;
            var x = t * half;
            var y = bend * (1f - (t * t));

            // The band thins towards its ends so the tips look drawn with a soft brush.
            var taper = 0.55f + (0.45f * MathF.Sqrt(MathF.Max(0f, 1f - (t * t))));
            var h = thickness * 0.5f * taper;
            top.Add(new Vector2(x, y + h));
            bottom.Add(new Vector2(x, y - h));
        }

        bottom.Reverse();
        return [.. top, .. bottom];
    }

    /// <summary>An outline of a circle or ellipse, counter-clockwise.</summary>
    public static Vector2[] Oval(float rx, float ry, int segments = 20, float cx = 0f, float cy = 0f)
    {
        var points = new Vector2[segments];
        for (var i = 0; i < segments; i++)
        {
            var a = i / (float)segments * MathF.Tau;
            points[i] = new Vector2(cx + (MathF.Cos(a) * rx), cy + (MathF.Sin(a) * ry));
        }

        return points;
    }

    /// <summary>A rounded rectangle outline centred on the origin.</summary>
    public static Vector2[] RoundedRect(float width, float height, float radius, int cornerSegments = 4)
    {
        var points = new List<Vector2>();
        var hx = (width / 2f) - radius;
        var hy = (height / 2f) - radius;
        var corners = new[] { new Vector2(hx, hy), new Vector2(-hx, hy), new Vector2(-hx, -hy), new Vector2(hx, -hy) };
        for (var c = 0; c < 4; c++)
        {
            for (var i = 0; i <= cornerSegments; i++)
            {
                var a = ((c * 90f) + (i * 90f / cornerSegments)) * Euler.Deg2Rad;
                points.Add(corners[c] + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius));
            }
        }

        return [.. points];
    }

    /// <summary>A soft blend of two colours, for shading a palette.</summary>
    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    public static Color Darker(Color c, float amount) => new(c.R * (1f - amount), c.G * (1f - amount), c.B * (1f - amount), c.A);

    public static Color Lighter(Color c, float amount) => Color.Lerp(c, Color.White.WithAlpha(c.A), amount);

    /// <summary>A five-pointed star's outline, point up, alternating the outer and inner radius.</summary>
    public static Vector2[] StarOutline(float outer, float inner)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = (MathF.PI / 2f) + (i * MathF.PI / 5f);
            var r = i % 2 == 0 ? outer : inner;
            points[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }

        return points;
    }
}
