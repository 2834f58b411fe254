using System.Numerics;

namespace Engine.Terrains;

/// <summary>
/// A terrain's surface as vertex data ready for the GPU, cut into square chunks of at most
/// <see cref="ChunkCells"/> cells so every chunk fits 16-bit indices. Neighbouring chunks share
/// their edge samples (each holds its own copy). After a change only the changed samples'
/// positions, and the normals and colours of those samples and one more ring around them, are
/// computed again; <see cref="Update"/> says which vertex rows of which chunks to upload.
/// </summary>
public sealed class TerrainGeometry
{
    /// <summary>129 × 129 samples: the most a chunk of 16-bit indices holds in a square.</summary>
    public const int ChunkCells = 128;

    private static readonly Vector3 Hollow = new(0.36f, 0.62f, 0.58f);
    private static readonly Vector3 Meadow = new(0.58f, 0.80f, 0.46f);
    private static readonly Vector3 Grass = new(0.76f, 0.86f, 0.54f);
    private static readonly Vector3 Rock = new(0.80f, 0.72f, 0.60f);
    private static readonly Vector3 Peak = new(0.97f, 0.95f, 0.91f);
    private static readonly Vector3 Soil = new(0.74f, 0.58f, 0.46f);

    private readonly TerrainChunk[] chunks;

    private TerrainGeometry(Terrain terrain)
    {
        Samples = terrain.SamplesPerSide;
        ShapeVersion = terrain.ShapeVersion;
        ChunksPerSide = (terrain.Resolution + ChunkCells - 1) / ChunkCells;
        chunks = new TerrainChunk[ChunksPerSide * ChunksPerSide];
        for (var cz = 0; cz < ChunksPerSide; cz++)
        {
            for (var cx = 0; cx < ChunksPerSide; cx++)
            {
                var firstX = cx * ChunkCells;
                var firstZ = cz * ChunkCells;
                var columns = Math.Min(ChunkCells, terrain.Resolution - firstX) + 1;
                var rows = Math.Min(ChunkCells, terrain.Resolution - firstZ) + 1;
                chunks[(cz * ChunksPerSide) + cx] = new TerrainChunk(new SampleBlock(firstX, firstZ, columns, rows), terrain.CellSize);
            }
        }
    }

    /// <summary>Samples a side of the map it was built for.</summary>
    public int Samples { get; }

    /// <summary>The terrain's shape version it was built for: another one needs a new geometry.</summary>
    public int ShapeVersion { get; }

    public int ChunksPerSide { get; }

    public IReadOnlyList<TerrainChunk> Chunks => chunks;

    /// <summary>The whole surface, every vertex computed.</summary>
    public static TerrainGeometry Build(Terrain terrain)
    {
        var geometry = new TerrainGeometry(terrain);
        geometry.Update(terrain, new SampleBlock(0, 0, geometry.Samples, geometry.Samples), null);
        return geometry;
    }

    /// <summary>
    /// Recomputes what a change of the samples in <paramref name="changed"/> moves; adds to
    /// <paramref name="touched"/> the block of each chunk's vertices (in the chunk's own columns
    /// and rows) whose data changed.
    /// </summary>
    public void Update(Terrain terrain, SampleBlock changed, List<ChunkSpan>? touched)
    {
        ArgumentNullException.ThrowIfNull(terrain);
        if (terrain.SamplesPerSide != Samples)
        {
            throw new ArgumentException("The terrain's resolution changed; build a new geometry.", nameof(terrain));
        }

        changed = changed.ClipTo(Samples);
        if (changed.IsEmpty)
        {
            return;
        }

        // A sample's normal reads its neighbours, so the ring around the change turns too.
        var shaded = changed.Grow(1, Samples);
        var heights = terrain.Heights;
        var cell = terrain.CellSize;
        var scale = terrain.Height;
        var uvStep = new Vector2(1f / (Samples - 1));
        for (var i = 0; i < chunks.Length; i++)
        {
            var chunk = chunks[i];
            var local = Intersect(shaded, chunk.Area);
            if (local.IsEmpty)
            {
                continue;
            }

            for (var z = local.Z; z < local.EndZ; z++)
            {
                var fraction = (float)z;
                for (var x = local.X; x < local.EndX; x++)
                {
                    var h = heights[(z * Samples) + x];
                    var v = ((z - chunk.Area.Z) * chunk.Area.Width) + (x - chunk.Area.X);
                    if (changed.Contains(x, z))
                    {
                        chunk.Positions[v * 3] = x * cell.X;
                        chunk.Positions[(v * 3) + 1] = h * scale;
                        chunk.Positions[(v * 3) + 2] = fraction * cell.Y;
                        chunk.Uvs[v * 2] = x * uvStep.X;
                        chunk.Uvs[(v * 2) + 1] = fraction * uvStep.Y;
                        chunk.Grow(h * scale);
                    }

                    var n = NormalAt(heights, Samples, x, z, cell, scale);
                    chunk.Normals[v * 3] = n.X;
                    chunk.Normals[(v * 3) + 1] = n.Y;
                    chunk.Normals[(v * 3) + 2] = n.Z;
                    WriteColor(chunk.Colors, v, h, n.Y);
                }
            }

            touched?.Add(new ChunkSpan(i, new SampleBlock(local.X - chunk.Area.X, local.Z - chunk.Area.Z, local.Width, local.Length)));
        }
    }

    /// <summary>The upward normal at a sample, from the slope between its neighbours (one-sided at the edges).</summary>
    internal static Vector3 NormalAt(ReadOnlySpan<float> heights, int samples, int x, int z, Vector2 cell, float scale)
    {
        var left = Math.Max(x - 1, 0);
        var right = Math.Min(x + 1, samples - 1);
        var back = Math.Max(z - 1, 0);
        var front = Math.Min(z + 1, samples - 1);
        var dx = (heights[(z * samples) + right] - heights[(z * samples) + left]) * scale / ((right - left) * cell.X);
        var dz = (heights[(front * samples) + x] - heights[(back * samples) + x]) * scale / ((front - back) * cell.Y);
        return Vector3.Normalize(new Vector3(-dx, 1f, -dz));
    }

    private static SampleBlock Intersect(SampleBlock a, SampleBlock b)
    {
        var x = Math.Max(a.X, b.X);
        var z = Math.Max(a.Z, b.Z);
        var endX = Math.Min(a.EndX, b.EndX);
        var endZ = Math.Min(a.EndZ, b.EndZ);
        return endX <= x || endZ <= z ? SampleBlock.Empty : new SampleBlock(x, z, endX - x, endZ - z);
    }

    /// <summary>Sea-green hollows, meadow, lighter grass up the slopes, rock and a pale top high up, bare soil where it is steep.</summary>
    private static void WriteColor(byte[] colors, int vertex, float h, float upness)
    {
        var c = h < 0.2f ? Vector3.Lerp(Hollow, Meadow, h / 0.2f)
            : h < 0.45f ? Vector3.Lerp(Meadow, Grass, (h - 0.2f) / 0.25f)
            : h < 0.7f ? Vector3.Lerp(Grass, Rock, (h - 0.45f) / 0.25f)
            : Vector3.Lerp(Rock, Peak, Math.Min((h - 0.7f) / 0.3f, 1f));
        var steep = Math.Clamp((0.9f - upness) / 0.3f, 0f, 1f);
        c = Vector3.Lerp(c, Soil, steep * 0.6f);
        colors[vertex * 4] = (byte)(c.X * 255f);
        colors[(vertex * 4) + 1] = (byte)(c.Y * 255f);
        colors[(vertex * 4) + 2] = (byte)(c.Z * 255f);
        colors[(vertex * 4) + 3] = 255;
    }
}

/// <summary>One chunk's vertex arrays: xyz positions (relative to the terrain's position), xyz normals, uv, rgba colours and triangles.</summary>
public sealed class TerrainChunk
{
    private Vector3 min;
    private Vector3 max;

    internal TerrainChunk(SampleBlock area, Vector2 cell)
    {
        Area = area;
        min = new Vector3(area.X * cell.X, float.MaxValue, area.Z * cell.Y);
        max = new Vector3((area.EndX - 1) * cell.X, float.MinValue, (area.EndZ - 1) * cell.Y);
        var vertices = area.Width * area.Length;
        Positions = new float[vertices * 3];
        Normals = new float[vertices * 3];
        Uvs = new float[vertices * 2];
        Colors = new byte[vertices * 4];
        Indices = new ushort[(area.Width - 1) * (area.Length - 1) * 6];
        var k = 0;
        for (var z = 0; z < area.Length - 1; z++)
        {
            for (var x = 0; x < area.Width - 1; x++)
            {
                // Clockwise seen from above (x right, z up the page), as every front face of ours.
                var a = (ushort)((z * area.Width) + x);
                var b = (ushort)(a + 1);
                var c = (ushort)(a + area.Width + 1);
                var d = (ushort)(a + area.Width);
                Indices[k++] = a;
                Indices[k++] = d;
                Indices[k++] = c;
                Indices[k++] = a;
                Indices[k++] = c;
                Indices[k++] = b;
            }
        }
    }

    /// <summary>The map samples it covers.</summary>
    public SampleBlock Area { get; }

    public float[] Positions { get; }

    public float[] Normals { get; }

    public float[] Uvs { get; }

    public byte[] Colors { get; }

    public ushort[] Indices { get; }

    public int VertexCount => Area.Width * Area.Length;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>A box holding every vertex, relative to the terrain's position; it grows with the ground and does not shrink.</summary>
    public (Vector3 Min, Vector3 Max) Bounds => (min, max);

    internal void Grow(float y)
    {
        min.Y = MathF.Min(min.Y, y);
        max.Y = MathF.Max(max.Y, y);
    }
}

/// <summary>A block of one chunk's vertices (its own columns and rows) that changed: chunk index and block.</summary>
public readonly record struct ChunkSpan(int Chunk, SampleBlock Vertices);
