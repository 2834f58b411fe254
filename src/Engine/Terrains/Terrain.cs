using System.Numerics;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Terrains;

/// <summary>
/// Ground shaped by a height map. <see cref="Resolution"/> cells a side means Resolution + 1
/// samples a side (a 513 × 513 map is a resolution of 512); each sample is a fraction 0..1 of
/// <see cref="Height"/>, kept row by row (z) in one flat array. The map spans <see cref="Width"/>
/// along x and <see cref="Length"/> along z from the object's position; the object's rotation and
/// scale are not applied. Every write clamps to 0..1 and adds the written samples to the changed
/// block, which the window backend takes each frame to rebuild only that part of its mesh.
/// </summary>
public sealed class Terrain : Component
{
    private float[] heights = new float[65 * 65];

    [NotCopied]
    private SampleBlock changed;

    private int resolution = 64;
    private float width = 10f;
    private float length = 10f;
    private float height = 2f;

    /// <summary>Cells a side (at least 1); setting it starts a flat map.</summary>
    public int Resolution
    {
        get => resolution;
        set
        {
            var next = Math.Max(1, value);
            if (next == resolution)
            {
                return;
            }

            resolution = next;
            heights = new float[SamplesPerSide * SamplesPerSide];
            ShapeChanged();
        }
    }

    public int SamplesPerSide => resolution + 1;

    /// <summary>World units along x.</summary>
    public float Width
    {
        get => width;
        set => SetShape(ref width, value);
    }

    /// <summary>World units along z.</summary>
    public float Length
    {
        get => length;
        set => SetShape(ref length, value);
    }

    /// <summary>World units of a sample at 1.</summary>
    public float Height
    {
        get => height;
        set => SetShape(ref height, value);
    }

    /// <summary>Drawn with; vertex colours tint it by height and slope.</summary>
    public Material? Material { get; set; }

    /// <summary>Every sample, row after row: sample (x, z) is at z × <see cref="SamplesPerSide"/> + x.</summary>
    public ReadOnlySpan<float> Heights => heights;

    /// <summary>Bumped when the size or resolution changes: a mesh of the old shape must be built anew.</summary>
    public int ShapeVersion { get; private set; }

    /// <summary>The samples changed since the backend last took them.</summary>
    public SampleBlock PendingChanges => changed;

    /// <summary>World size of one cell.</summary>
    public Vector2 CellSize => new(width / resolution, length / resolution);

    /// <summary>The stored fraction at a sample.</summary>
    public float GetHeight(int x, int z)
    {
        CheckSample(x, z);
        return heights[(z * SamplesPerSide) + x];
    }

    public void SetHeight(int x, int z, float value)
    {
        CheckSample(x, z);
        heights[(z * SamplesPerSide) + x] = Clamp01(value);
        MarkChanged(new SampleBlock(x, z, 1, 1));
    }

    /// <summary>A copy of a block, indexed [row (z), column (x)]; the block must lie inside the map.</summary>
    public float[,] GetHeights(int xBase, int zBase, int columns, int rows)
    {
        CheckBlock(xBase, zBase, columns, rows);
        var block = new float[rows, columns];
        for (var z = 0; z < rows; z++)
        {
            var row = ((zBase + z) * SamplesPerSide) + xBase;
            for (var x = 0; x < columns; x++)
            {
                block[z, x] = heights[row + x];
            }
        }

        return block;
    }

    /// <summary>Writes a block indexed [row (z), column (x)], clamping each value; the block must lie inside the map.</summary>
    public void SetHeights(int xBase, int zBase, float[,] block)
    {
        ArgumentNullException.ThrowIfNull(block);
        var rows = block.GetLength(0);
        var columns = block.GetLength(1);
        CheckBlock(xBase, zBase, columns, rows);
        for (var z = 0; z < rows; z++)
        {
            var row = ((zBase + z) * SamplesPerSide) + xBase;
            for (var x = 0; x < columns; x++)
            {
                heights[row + x] = Clamp01(block[z, x]);
            }
        }

        MarkChanged(new SampleBlock(xBase, zBase, columns, rows));
    }

    /// <summary>Sets every sample to one fraction.</summary>
    public void Fill(float value)
    {
        Array.Fill(heights, Clamp01(value));
        MarkChanged(new SampleBlock(0, 0, SamplesPerSide, SamplesPerSide));
    }

    /// <summary>
    /// The ground's height in world units above the object's position at a world point, between
    /// the four samples around it; a point off the map reads the nearest edge.
    /// </summary>
    public float SampleHeight(Vector3 worldPoint)
    {
        var origin = Transform.Position;
        var gx = Math.Clamp((worldPoint.X - origin.X) / width * resolution, 0f, resolution);
        var gz = Math.Clamp((worldPoint.Z - origin.Z) / length * resolution, 0f, resolution);
        var x0 = Math.Min((int)gx, resolution - 1);
        var z0 = Math.Min((int)gz, resolution - 1);
        var tx = gx - x0;
        var tz = gz - z0;
        var n = SamplesPerSide;
        var a = heights[(z0 * n) + x0];
        var b = heights[(z0 * n) + x0 + 1];
        var c = heights[((z0 + 1) * n) + x0];
        var d = heights[((z0 + 1) * n) + x0 + 1];
        var near = a + ((b - a) * tx);
        var far = c + ((d - c) * tx);
        return (near + ((far - near) * tz)) * height;
    }

    /// <summary>The world position of a sample.</summary>
    public Vector3 SamplePosition(int x, int z)
    {
        CheckSample(x, z);
        var cell = CellSize;
        return Transform.Position + new Vector3(x * cell.X, heights[(z * SamplesPerSide) + x] * height, z * cell.Y);
    }

    /// <summary>The surface's upward normal at a sample, from its neighbours' heights.</summary>
    public Vector3 SampleNormal(int x, int z)
    {
        CheckSample(x, z);
        return TerrainGeometry.NormalAt(heights, SamplesPerSide, x, z, CellSize, height);
    }

    /// <summary>Where a ray first meets the ground within a distance, marching half a cell at a time and then narrowing down.</summary>
    public bool Raycast(Ray ray, float maxDistance, out Vector3 point)
    {
        point = default;
        var origin = Transform.Position;
        var min = origin;
        var max = origin + new Vector3(width, height, length);
        if (!EnterBox(ray, min, max, maxDistance, out var enter, out var leave))
        {
            return false;
        }

        var step = MathF.Max(MathF.Min(CellSize.X, CellSize.Y) * 0.5f, 1e-4f);
        var previous = enter;
        if (Above(ray.GetPoint(enter), origin.Y) <= 0f)
        {
            point = ray.GetPoint(enter);
            return true;
        }

        for (var t = enter + step; ; t += step)
        {
            var at = MathF.Min(t, leave);
            if (Above(ray.GetPoint(at), origin.Y) <= 0f)
            {
                var lo = previous;
                var hi = at;
                for (var i = 0; i < 20; i++)
                {
                    var mid = (lo + hi) * 0.5f;
                    if (Above(ray.GetPoint(mid), origin.Y) <= 0f)
                    {
                        hi = mid;
                    }
                    else
                    {
                        lo = mid;
                    }
                }

                point = ray.GetPoint(hi);
                return true;
            }

            if (at >= leave)
            {
                return false;
            }

            previous = at;
        }
    }

    /// <summary>Takes the changed block (empty when nothing changed) and starts a new one; the window backend's call.</summary>
    public SampleBlock TakeChanges()
    {
        var taken = changed;
        changed = SampleBlock.Empty;
        return taken;
    }

    protected internal override void OnEnabled() => ActiveSet<Terrain>.Of(World).Add(this);

    protected internal override void OnDisabled() => ActiveSet<Terrain>.Of(World).Remove(this);

    private float Above(Vector3 p, float baseY) => p.Y - baseY - SampleHeight(p);

    private static bool EnterBox(Ray ray, Vector3 min, Vector3 max, float maxDistance, out float enter, out float leave)
    {
        enter = 0f;
        leave = maxDistance;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = axis switch { 0 => ray.Origin.X, 1 => ray.Origin.Y, _ => ray.Origin.Z };
            var d = axis switch { 0 => ray.Direction.X, 1 => ray.Direction.Y, _ => ray.Direction.Z };
            var lo = axis switch { 0 => min.X, 1 => min.Y, _ => min.Z };
            var hi = axis switch { 0 => max.X, 1 => max.Y, _ => max.Z };
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < lo || o > hi)
                {
                    return false;
                }

                continue;
            }

            var t0 = (lo - o) / d;
            var t1 = (hi - o) / d;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
            }

            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave)
            {
                return false;
            }
        }

        return true;
    }

    private void SetShape(ref float field, float value)
    {
        var next = float.IsFinite(value) ? MathF.Max(value, 1e-3f) : field;
        if (next == field)
        {
            return;
        }

        field = next;
        ShapeChanged();
    }

    private void ShapeChanged()
    {
        ShapeVersion++;
        MarkChanged(new SampleBlock(0, 0, SamplesPerSide, SamplesPerSide));
    }

    private void MarkChanged(SampleBlock block) => changed = changed.Union(block);

    private static float Clamp01(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    private void CheckSample(int x, int z)
    {
        if ((uint)x >= (uint)SamplesPerSide || (uint)z >= (uint)SamplesPerSide)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Sample ({x}, {z}) is outside a map of {SamplesPerSide} x {SamplesPerSide}.");
        }
    }

    private void CheckBlock(int xBase, int zBase, int columns, int rows)
    {
        if (xBase < 0 || zBase < 0 || columns < 0 || rows < 0 || xBase + columns > SamplesPerSide || zBase + rows > SamplesPerSide)
        {
            throw new ArgumentOutOfRangeException(nameof(xBase), $"Block at ({xBase}, {zBase}) of {columns} x {rows} is outside a map of {SamplesPerSide} x {SamplesPerSide}.");
        }
    }
}
