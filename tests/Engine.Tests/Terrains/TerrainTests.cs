/*
 * Checks a terrain's height samples, interpolation, change tracking, ray casts, normals and
 * chunked geometry against numbers worked by hand. xUnit builds a new instance of the class for
 * each test case, so each has its own headless world, disposed afterwards. Heights go in as
 * fractions of the terrain's Height, addressed by sample x and z. The geometry tests depend on an
 * order of calls: build, write heights, take the changed block, then hand that block to Update.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Terrains;

namespace Engine.Tests.Terrains;

public sealed class TerrainTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Makes a square terrain. A cell is size / resolution units wide, so the default size of 8
    /// with 4 cells gives cells of 2 units. The position is the map's low x and z corner and its
    /// base height.
    /// </summary>
    private Terrain NewTerrain(int resolution, float size = 8f, float height = 2f, Vector3 position = default)
    {
        var ground = host.World.CreateObject("Ground");
        ground.Transform.LocalPosition = position;
        var terrain = ground.AddComponent<Terrain>();
        terrain.Resolution = resolution;
        terrain.Width = size;
        terrain.Length = size;
        terrain.Height = height;
        return terrain;
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Written_heights_are_kept_as_fractions_clamped_to_0_to_1(float written, float kept)
    {
        var terrain = NewTerrain(4);
        // Both ways of writing must clamp alike, so one value goes in singly and again as a 1 × 1
        // block. NaN needs its own handling, as Math.Clamp would hand it back unchanged.
        terrain.SetHeight(2, 3, written);
        terrain.SetHeights(0, 0, new[,] { { written } });
        Assert.Equal(kept, terrain.GetHeight(2, 3));
        Assert.Equal(kept, terrain.GetHeight(0, 0));
    }

    [Fact]
    public void A_resolution_of_r_cells_has_r_plus_1_samples_a_side_in_one_flat_array_by_rows()
    {
        var terrain = NewTerrain(512);
        Assert.Equal(513, terrain.SamplesPerSide);
        Assert.Equal(513 * 513, terrain.Heights.Length);

        terrain.SetHeight(7, 2, 0.5f);
        // Rows run along x, so the index is z * 513 + x: sample (7, 2) lies at 1033.
        Assert.Equal(0.5f, terrain.Heights[(2 * 513) + 7]);
        // The last sample index is 512, so 513 is the first one outside. The block on the next
        // line covers x 510 to 513 and is refused for its last column alone.
        Assert.Throws<ArgumentOutOfRangeException>(() => terrain.GetHeight(513, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => terrain.GetHeights(510, 0, 4, 1));
    }

    [Theory]
    [InlineData(2f, 2f, 0.2f)] // on sample (1, 1)
    [InlineData(3f, 2f, 0.5f)] // half way along x
    [InlineData(2f, 3f, 0.1f)] // half way along z
    [InlineData(3f, 3f, 0.45f)] // the middle of the cell: the mean of its four corners
    [InlineData(3.5f, 2.5f, 0.6375f)]
    [InlineData(-20f, 2f, 0f)] // off the map reads the nearest edge
    public void The_sampled_height_is_interpolated_between_the_four_samples_around_the_point(float x, float z, float fraction)
    {
        // Cells of 2 units; the map placed off the origin, with its own base height.
        var terrain = NewTerrain(4, position: new Vector3(-1f, 5f, -1f));
        // The array is indexed [z, x], so samples (1, 1) and (2, 1) get 0.2 and 0.8, and (1, 2)
        // and (2, 2) get 0 and 0.8. Point (3.5, 2.5) lies 0.75 along x and 0.25 along z in that
        // cell: the rows give 0.65 and 0.6, and 0.65 * 0.75 + 0.6 * 0.25 = 0.6375.
        terrain.SetHeights(1, 1, new[,] { { 0.2f, 0.8f }, { 0f, 0.8f } });

        // Subtracting 1 turns map coordinates into world ones. The result is fraction times
        // Height, without the base of 5, and the point's own y of 99 plays no part.
        Assert.Equal(fraction * 2f, terrain.SampleHeight(new Vector3(x - 1f, 99f, z - 1f)), 4);
    }

    [Fact]
    public void A_copy_has_the_same_ground_and_its_own_heights()
    {
        var terrain = NewTerrain(100);
        terrain.SetHeight(60, 70, 0.75f);
        var copy = host.World.Instantiate(terrain.SceneObject).GetComponent<Terrain>()!;

        Assert.Equal(101, copy.SamplesPerSide);
        Assert.Equal(0.75f, copy.GetHeight(60, 70));
        // Writing to the copy must leave the source at 0.75, which fails if the two share one
        // height array.
        copy.SetHeight(60, 70, 0.1f);
        Assert.Equal(0.75f, terrain.GetHeight(60, 70));
    }

    [Fact]
    public void Changes_gather_into_one_block_until_taken()
    {
        var terrain = NewTerrain(16);
        // Drains whatever creating the terrain left pending, so that the block checked below comes
        // from the two writes alone.
        terrain.TakeChanges();
        Assert.True(terrain.TakeChanges().IsEmpty);

        terrain.SetHeight(3, 4, 1f);
        terrain.SetHeights(8, 1, new float[2, 3]);
        // The writes cover x 3, z 4 and x 8 to 10, z 1 to 2. The one block around both starts at
        // (3, 1) and is 8 wide and 4 long. Writing zeros counts as a change too.
        Assert.Equal(new SampleBlock(3, 1, 8, 4), terrain.TakeChanges());
        Assert.True(terrain.TakeChanges().IsEmpty);

        var shape = terrain.ShapeVersion;
        // Height scales every sample, so changing it marks the whole 17 × 17 map as changed and
        // moves ShapeVersion on.
        terrain.Height = 3f;
        Assert.NotEqual(shape, terrain.ShapeVersion);
        Assert.Equal(new SampleBlock(0, 0, 17, 17), terrain.TakeChanges());
    }

    [Fact]
    public void A_ray_meets_the_ground_where_it_first_dips_below_it()
    {
        var terrain = NewTerrain(32, size: 16f, height: 4f, position: new Vector3(-8f, 1f, -8f));
        // A quarter of 4 units on a base of 1 puts the flat ground at y = 2.
        terrain.Fill(0.25f);
        Assert.True(terrain.Raycast(new Ray(new Vector3(2f, 20f, 3f), -Vector3.UnitY), 100f, out var down));
        Assert.Equal(new Vector3(2f, 2f, 3f), down, new Vector3EqualityComparer(1e-3f));

        // A wall of samples at x = 16 (world 0) stops a level ray coming from -x before the flat behind it.
        for (var z = 0; z <= 32; z++)
        {
            terrain.SetHeight(16, z, 1f);
        }

        // The wall climbs from y = 2 at x = -0.5 to y = 5 at x = 0, so a ray at y = 3.5 meets it
        // about half way, near -0.25.
        Assert.True(terrain.Raycast(new Ray(new Vector3(-7f, 3.5f, 0f), Vector3.UnitX), 100f, out var wall));
        Assert.InRange(wall.X, -0.5f, 0f);

        // Three misses: a level ray that leaves the map, a ray straight down beyond the edge at x
        // = 8, and one whose 5 units end at y = 15, far above the ground.
        Assert.False(terrain.Raycast(new Ray(new Vector3(-7f, 3.5f, 0f), -Vector3.UnitX), 100f, out _));
        Assert.False(terrain.Raycast(new Ray(new Vector3(20f, 20f, 0f), -Vector3.UnitY), 100f, out _));
        Assert.False(terrain.Raycast(new Ray(new Vector3(2f, 20f, 3f), -Vector3.UnitY), 5f, out _));
    }

    [Fact]
    public void Normals_lean_away_from_the_slope_and_stand_up_on_flat_ground()
    {
        var terrain = NewTerrain(8, size: 8f, height: 1f);
        for (var z = 0; z <= 8; z++)
        {
            for (var x = 0; x <= 8; x++)
            {
                terrain.SetHeight(x, z, x / 8f);
            }
        }

        // Rising one unit per eight along x over 8 units: a slope of 1/8.
        var expected = Vector3.Normalize(new Vector3(-1f / 8f, 1f, 0f));
        Assert.Equal(expected, terrain.SampleNormal(4, 4), new Vector3EqualityComparer(1e-5f));
        // A corner sample lacks neighbours on two sides. The slope must be divided by the distance
        // really spanned, or the edge would look flatter than the middle.
        Assert.Equal(expected, terrain.SampleNormal(0, 0), new Vector3EqualityComparer(1e-5f));
        terrain.Fill(0.3f);
        Assert.Equal(Vector3.UnitY, terrain.SampleNormal(8, 8));
    }

    /// <summary>
    /// Sides are counted in samples, one more than the cells: 300 cells are cut into 128, 128 and
    /// 44, which gives 129, 129 and 45.
    /// </summary>
    public static TheoryData<int, int[]> Chunkings() => new()
    {
        { 64, [65] },
        { 128, [129] },
        { 300, [129, 129, 45] },
        { 512, [129, 129, 129, 129] },
    };

    [Theory]
    [MemberData(nameof(Chunkings))]
    public void The_surface_is_cut_into_chunks_that_fit_16_bit_indices_and_share_their_edges(int resolution, int[] sides)
    {
        var geometry = TerrainGeometry.Build(NewTerrain(resolution));
        Assert.Equal(sides.Length, geometry.ChunksPerSide);
        // Chunks are stored row by row along x, so the first sides.Length of them form one row of
        // the map.
        Assert.Equal(sides, geometry.Chunks.Take(sides.Length).Select(c => c.Area.Width));
        Assert.All(geometry.Chunks, c => Assert.True(c.VertexCount <= ushort.MaxValue));
        // Two triangles per cell over the whole map: sharing an edge repeats samples but must not
        // repeat or drop cells.
        Assert.Equal(resolution * resolution * 2, geometry.Chunks.Sum(c => c.TriangleCount));
        if (sides.Length > 1)
        {
            // EndX is exclusive, so with 129 samples the last one is 128, which is also where the
            // next chunk begins.
            Assert.Equal(geometry.Chunks[0].Area.EndX - 1, geometry.Chunks[1].Area.X);
        }
    }

    [Fact]
    public void Updating_only_the_changed_block_gives_the_same_vertices_as_building_anew()
    {
        var terrain = NewTerrain(300, size: 30f, height: 5f);
        var rng = new Rng(77);
        var geometry = TerrainGeometry.Build(terrain);
        // Build has already read the heights, so older changes are dropped here. Otherwise the
        // first round would report more than its own block.
        terrain.TakeChanges();
        var touched = new List<ChunkSpan>();
        for (var round = 0; round < 12; round++)
        {
            // Blocks that straddle chunk edges (at 128 and 256) and the map's edges too.
            var x = rng.Range(-10, 300);
            var z = rng.Range(-10, 300);
            // A block starting at -10 and under 10 wide lies wholly off the map and clips to
            // nothing, hence the check that follows.
            var block = new SampleBlock(x, z, rng.Range(1, 40), rng.Range(1, 40)).ClipTo(terrain.SamplesPerSide);
            if (block.IsEmpty)
            {
                continue;
            }

            var values = new float[block.Length, block.Width];
            for (var r = 0; r < block.Length; r++)
            {
                for (var c = 0; c < block.Width; c++)
                {
                    values[r, c] = rng.Range(0f, 1f);
                }
            }

            terrain.SetHeights(block.X, block.Z, values);
            touched.Clear();
            geometry.Update(terrain, terrain.TakeChanges(), touched);

            var fresh = TerrainGeometry.Build(terrain);
            for (var i = 0; i < fresh.Chunks.Count; i++)
            {
                Assert.Equal(fresh.Chunks[i].Positions, geometry.Chunks[i].Positions);
                Assert.Equal(fresh.Chunks[i].Normals, geometry.Chunks[i].Normals);
                Assert.Equal(fresh.Chunks[i].Colors, geometry.Chunks[i].Colors);
            }

            // What is reported for upload is the change and its one-sample border, no more.
            var grown = block.Grow(1, terrain.SamplesPerSide);
            var reported = touched.Select(t =>
            {
                var area = geometry.Chunks[t.Chunk].Area;
                // Reported vertices count from their chunk's corner, so adding the chunk's origin
                // gives map samples. Samples on a shared edge are reported by both chunks, and the
                // union folds them together.
                return new SampleBlock(area.X + t.Vertices.X, area.Z + t.Vertices.Z, t.Vertices.Width, t.Vertices.Length);
            }).Aggregate(SampleBlock.Empty, (a, b) => a.Union(b));
            Assert.Equal(grown, reported);
        }
    }

    [Fact]
    public void A_chunk_bounds_hold_its_highest_and_lowest_vertex()
    {
        var terrain = NewTerrain(200, size: 20f, height: 10f);
        terrain.Fill(0.5f);
        var geometry = TerrainGeometry.Build(terrain);
        terrain.SetHeight(150, 20, 1f);
        geometry.Update(terrain, terrain.TakeChanges(), null);

        var chunk = geometry.Chunks[1];
        // Cells are 0.1 units, so chunk 1 starts at sample 128, x = 12.8, and ends at 200, x = 20.
        // The raised sample (150, 20) lies in it and lifts its top from 5 to 10, while chunk 0
        // keeps 5.
        Assert.Equal(new Vector3(12.8f, 5f, 0f), chunk.Bounds.Min, new Vector3EqualityComparer(1e-4f));
        Assert.Equal(new Vector3(20f, 10f, 12.8f), chunk.Bounds.Max, new Vector3EqualityComparer(1e-4f));
        Assert.Equal(5f, geometry.Chunks[0].Bounds.Max.Y);
    }

    private sealed class Vector3EqualityComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal but would hash differently, so one constant
        /// hash keeps the two methods consistent.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
