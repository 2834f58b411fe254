/*
 * Checks TerrainUtil's brushes, height blocks and point readings on a real Terrain, mostly by
 * comparing the height map with the block a stroke may change. Stored heights are fractions from 0
 * to 1, while raise, sink and flatten amounts and point heights are in world units, so expected
 * values differ by a factor of 4. Cells are given as (x, z), but height arrays are indexed [z, x].
 * Log lines count as results: several tests require a warning or an error, or its absence. Each
 * test gets its own host and flat terrain, and the last one mixes random strokes.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Terrains;

namespace Game.Tests.Util;

/// <summary>The brush toolbox on a small map placed off the origin: 32 cells (33 samples) a side, 16 × 16 world units, 4 high.</summary>
public sealed class TerrainUtilTests : IDisposable
{
    /// <summary>
    /// Cells per side. Samples run from 0 to R inclusive, which is why the loops below use &lt;= R
    /// and a full map is R + 1 wide.
    /// </summary>
    private const int R = 32;
    private const float WorldHeight = 4f;
    /// <summary>
    /// Differs from zero on every axis, so a calculation that forgets the terrain's position gives
    /// a wrong answer.
    /// </summary>
    private static readonly Vector3 Origin = new(10f, 1f, -5f);

    private readonly HeadlessHost host = HeadlessHost.CreateTemporary();
    private readonly Terrain terrain;

    public TerrainUtilTests()
    {
        var ground = host.World.CreateObject("Ground");
        ground.Transform.LocalPosition = Origin;
        terrain = ground.AddComponent<Terrain>();
        terrain.Resolution = R;
        // 16 units over 32 cells makes a cell 0.5 units wide.
        terrain.Width = 16f;
        terrain.Length = 16f;
        terrain.Height = WorldHeight;
    }

    public void Dispose() => host.Dispose();

    private float[,] Map() => TerrainUtil.GetHeightMap(terrain);

    /// <summary>
    /// The cell is (point - origin) / 0.5 with the fraction dropped: x = 9.2 gives -1.6 and so -1,
    /// z = -6.2 gives -2.4 and so -2. The height of 123 must play no part.
    /// </summary>
    [Theory]
    [InlineData(10f, -5f, 0, 0)]
    [InlineData(18f, 3f, 16, 16)]
    [InlineData(26f, 11f, 32, 32)]
    [InlineData(10.49f, -4.51f, 0, 0)]
    [InlineData(9.8f, -5.2f, 0, 0)] // less than a cell before the edge truncates towards zero
    [InlineData(9.2f, -6.2f, -1, -2)]
    [InlineData(13.9f, 0.6f, 7, 11)]
    public void A_world_point_becomes_its_cell_truncated_towards_zero(float x, float z, int cellX, int cellZ) =>
        Assert.Equal((cellX, cellZ), TerrainUtil.GetHeightmapIndex(terrain, new Vector3(x, 123f, z)));

    /// <summary>
    /// A block starts at centre - size / 2 in whole numbers, so centre 16 with size 9 starts at 12.
    /// The two edges differ: a start below 0 moves to 0 and keeps the full size, while the far side
    /// is cut. Centre R + 4 with size 10 starts at 31 and keeps only samples 31 and 32.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int, int> BrushBlocks() => new()
    {
        // centre x, centre z, size -> block x, z, width, length
        { 0, 0, 10, 0, 0, 10, 10 },
        { 16, 16, 9, 12, 12, 9, 9 },
        { R, R, 10, R - 5, R - 5, 6, 6 },
        { R, 0, 10, R - 5, 0, 6, 10 },
        { 0, R, 10, 0, R - 5, 10, 6 },
        { 16, 0, 7, 13, 0, 7, 7 },
        { 16, R, 7, 13, R - 3, 7, 4 },
        { 0, 16, 7, 0, 13, 7, 7 },
        { R, 16, 7, R - 3, 13, 4, 7 },
        { -50, 16, 10, 0, 11, 10, 10 },
        { 16, -50, 10, 11, 0, 10, 10 },
        { R + 4, 16, 10, R - 1, 11, 2, 10 },
        { 5, 5, 200, 0, 0, R + 1, R + 1 },
        { 3, 4, 1, 3, 4, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(BrushBlocks))]
    public void A_raise_changes_exactly_its_block_clamped_to_the_map(int cx, int cz, int size, int bx, int bz, int width, int length)
    {
        TerrainUtil.Rise(terrain, (cx, cz), 0.4f, size);

        var map = Map();
        var block = new SampleBlock(bx, bz, width, length);
        for (var z = 0; z <= R; z++)
        {
            for (var x = 0; x <= R; x++)
            {
                // 0.4 units of a height of 4 is a fraction of 0.1.
                Assert.Equal(block.Contains(x, z) ? 0.1f : 0f, map[z, x], 5);
            }
        }

        // A block cut by the edge is ordinary use and must not warn.
        Assert.Empty(host.Log.Warnings);
    }

    /// <summary>
    /// Centre R + 6 with size 10 would start at 33, one past the last sample. The int.MaxValue row
    /// would overflow if centre and size were added carelessly, and sizes of 0 or less cover no
    /// cell.
    /// </summary>
    [Theory]
    [InlineData(R + 6, 16, 10)]
    [InlineData(16, R + 6, 10)]
    [InlineData(int.MaxValue, int.MaxValue, 10)]
    [InlineData(16, 16, 0)]
    [InlineData(16, 16, -4)]
    public void A_brush_wholly_off_the_map_changes_nothing_and_says_so_once(int cx, int cz, int size)
    {
        TerrainUtil.Rise(terrain, (cx, cz), 1f, size);
        TerrainUtil.Smooth(terrain, (cx, cz), 0.5f, size);

        Assert.All(Map().Cast<float>(), h => Assert.Equal(0f, h));
        // One warning from the raise and one from the smooth.
        Assert.Equal(2, host.Log.Warnings.Count(w => w.Contains("covers none", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(true, 0.2f)]
    [InlineData(false, 0.1f)]
    public void Repeated_raises_build_up_with_amass_and_make_a_plateau_without(bool amass, float centreAfterTwo)
    {
        // With amass each press adds 0.1, reaching 0.2. Without it the first press fixes the level
        // at 0.1 and the second finds the ground already there.
        TerrainUtil.Rise(terrain, (16, 16), 0.4f, 5, amass);
        TerrainUtil.Rise(terrain, (16, 16), 0.4f, 5, amass);

        Assert.Equal(centreAfterTwo, terrain.GetHeight(16, 16), 5);
    }

    [Fact]
    public void A_plateau_stroke_lifts_lower_ground_to_its_level_and_leaves_higher_ground()
    {
        // Stands above the stroke's level of 0.1 and inside both presses, which cover x from 14 to
        // 18 and from 16 to 20.
        terrain.SetHeight(17, 16, 0.5f);
        TerrainUtil.Rise(terrain, (16, 16), 0.4f, 5, amass: false);
        // The centre at 18 was already lifted to 0.1, yet the level stays 0.1 because both presses
        // belong to one stroke.
        TerrainUtil.Rise(terrain, (18, 16), 0.4f, 5, amass: false);

        Assert.Equal(0.1f, terrain.GetHeight(16, 16), 5);
        Assert.Equal(0.1f, terrain.GetHeight(20, 16), 5);
        Assert.Equal(0.5f, terrain.GetHeight(17, 16), 5);

        // A new stroke takes its level from the centre again.
        TerrainUtil.EndStroke(terrain);
        // The centre now stands at 0.1, so the new stroke's level is 0.1 + 0.1 = 0.2.
        TerrainUtil.Rise(terrain, (16, 16), 0.4f, 5, amass: false);
        Assert.Equal(0.2f, terrain.GetHeight(16, 16), 5);
    }

    [Fact]
    public void Sinking_without_amass_stops_at_its_level_and_never_goes_below_zero()
    {
        terrain.Fill(0.5f);
        // 0.8 units is 0.2 of the height, so the level is 0.5 - 0.2 = 0.3 and the second press
        // changes nothing.
        TerrainUtil.Sink(terrain, (16, 16), 0.8f, 5, amass: false);
        TerrainUtil.Sink(terrain, (16, 16), 0.8f, 5, amass: false);
        Assert.Equal(0.3f, terrain.GetHeight(16, 16), 5);

        // The world point (18, 3) is cell (16, 16). Sinking by 40 units asks for ten times the
        // full height, so the result must stop at 0.
        TerrainUtil.Sink(terrain, new Vector3(18f, 0f, 3f), 40f, 3);
        Assert.Equal(0f, terrain.GetHeight(16, 16));
        Assert.Equal(0.5f, terrain.GetHeight(0, 0));
    }

    /// <summary>
    /// Valid opacities run from 0.05 to 1. Values outside, NaN included, are replaced by a limit
    /// and logged, while 1 itself passes silently. NaN needs its own row because every ordered
    /// comparison with it is false.
    /// </summary>
    [Theory]
    [InlineData(2f, "1", 1f)]
    [InlineData(0f, "0.05", 0.05f)]
    [InlineData(-3f, "0.05", 0.05f)]
    [InlineData(float.NaN, "0.05", 0.05f)]
    [InlineData(0.5f, null, 0.5f)]
    [InlineData(1f, null, 1f)]
    public void Smooth_clamps_its_opacity_with_a_log_line_and_moves_the_centre_that_share_of_the_way(float opacity, string? logged, float share)
    {
        // Corners of the 9-wide block at (12..20): three at 0.2, one at 0.6; the centre stands at 0.8.
        terrain.SetHeight(12, 12, 0.2f);
        terrain.SetHeight(20, 12, 0.2f);
        terrain.SetHeight(12, 20, 0.2f);
        terrain.SetHeight(20, 20, 0.6f);
        terrain.SetHeight(16, 16, 0.8f);
        // The mean of the four corners: (0.2 + 0.2 + 0.2 + 0.6) / 4.
        const float Target = 0.3f;

        TerrainUtil.Smooth(terrain, (16, 16), opacity, 9);

        // With opacity 0.5 the centre goes half the way from 0.8 to 0.3 and ends at 0.55.
        Assert.Equal(0.8f + ((Target - 0.8f) * share), terrain.GetHeight(16, 16), 4);
        var expected = logged is null ? [] : new[] { TerrainUtil.SmoothOpacityMessage + logged };
        Assert.Equal(expected, host.Log.Errors);
    }

    [Fact]
    public void Smooth_moves_cells_less_the_further_they_are_from_the_centre_and_leaves_the_corners()
    {
        terrain.Fill(1f);
        // A 1 × 1 array writes a single sample. These four are the corners of the 17-wide block at
        // 8..24, which makes the smoothing target 0.
        TerrainUtil.SetHeights(terrain, new float[,] { { 0f } }, 8, 8);
        TerrainUtil.SetHeights(terrain, new float[,] { { 0f } }, 24, 8);
        TerrainUtil.SetHeights(terrain, new float[,] { { 0f } }, 8, 24);
        TerrainUtil.SetHeights(terrain, new float[,] { { 0f } }, 24, 24);

        TerrainUtil.Smooth(terrain, (16, 16), 1f, 17);

        // Target 0: the centre reaches it, and the drop shrinks step by step towards the corner.
        var drops = Enumerable.Range(0, 9).Select(i => 1f - terrain.GetHeight(16 + i, 16 + i)).ToArray();
        Assert.Equal(1f, drops[0], 5);
        // Stops before the last entry: that is the corner itself, set to 0 beforehand, so its drop
        // reads 1 and would break the falling order.
        for (var i = 1; i < drops.Length - 1; i++)
        {
            Assert.True(drops[i] < drops[i - 1], $"cell {i} from the centre dropped {drops[i]}, not less than {drops[i - 1]}");
        }

        Assert.Equal(0f, terrain.GetHeight(24, 24));
        // One cell outside the block, which starts at 8.
        Assert.Equal(1f, terrain.GetHeight(7, 16));
    }

    [Theory]
    [InlineData(2f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(9f, 1f)]
    [InlineData(-1f, 0f)]
    public void Flatten_sets_every_cell_to_the_height_as_a_fraction(float height, float fraction)
    {
        // Makes the ground uneven first, so that flattening to 0 has something to undo.
        TerrainUtil.Rise(terrain, (3, 3), 1f, 4);
        TerrainUtil.Flatten(terrain, height);
        // The height is divided by 4 and clamped: 2 gives 0.5, 9 gives 1 and -1 gives 0.
        Assert.All(Map().Cast<float>(), h => Assert.Equal(fraction, h));
    }

    [Fact]
    public void Height_blocks_read_and_write_at_their_place_and_are_cut_at_the_edges()
    {
        Assert.Equal(new[] { R + 1, R + 1 }, new[] { Map().GetLength(0), Map().GetLength(1) });

        // Two rows along z and three columns along x, with the first value at x = 4, z = 7. The 2
        // lies above the range and is stored as 1.
        TerrainUtil.SetHeights(terrain, new float[,] { { 0.1f, 0.2f, 0.3f }, { 0.4f, 0.5f, 2f } }, 4, 7);
        var block = TerrainUtil.GetHeightMap(terrain, 4, 7, 3, 2);
        Assert.Equal(new float[,] { { 0.1f, 0.2f, 0.3f }, { 0.4f, 0.5f, 1f } }, block);
        // Row 0, column 2 lands at x = 4 + 2, z = 7, which would fail if the axes were swapped.
        Assert.Equal(0.3f, terrain.GetHeight(6, 7));
        Assert.Empty(host.Log.Warnings);

        // Past the far corner only the cell inside is written and read.
        TerrainUtil.SetHeights(terrain, new float[,] { { 0.7f, 0.7f }, { 0.7f, 0.7f } }, R, R);
        Assert.Equal(new float[,] { { 0.7f } }, TerrainUtil.GetHeightMap(terrain, R, R, 2, 2));
        Assert.Contains(host.Log.Warnings, w => w.Contains("only the part inside", StringComparison.Ordinal));

        // Blocks with no sample inside are refused whole: x = R + 1 is one past the end, and the
        // read from -5 covers only -5 to -3. Two writes and one read give the three warnings
        // counted below.
        TerrainUtil.SetHeights(terrain, new float[,] { { 0.9f } }, R + 1, 0);
        TerrainUtil.SetHeights(terrain, new float[,] { { 0.9f } }, -1, 3);
        Assert.Empty(TerrainUtil.GetHeightMap(terrain, -5, 0, 3, 3));
        Assert.DoesNotContain(0.9f, Map().Cast<float>());
        Assert.Equal(3, host.Log.Warnings.Count(w => w.Contains("outside", StringComparison.Ordinal)));
    }

    [Fact]
    public void Point_heights_read_between_samples_or_the_cell_itself_in_world_units()
    {
        terrain.SetHeight(4, 6, 0.5f);
        terrain.SetHeight(5, 6, 1f);

        // A quarter of the way from sample (4, 6) to (5, 6): 0.625 of 4 units.
        var point = Origin + new Vector3(4.25f * 0.5f, 0f, 6f * 0.5f);
        Assert.Equal(2.5f, TerrainUtil.GetPointHeight(terrain, point, vertex: false), 4);
        // With vertex set, the point's cell is truncated to (4, 6) and its 0.5 is read without
        // blending: 0.5 × 4 = 2. Neither reading adds the terrain's own height of 1.
        Assert.Equal(2f, TerrainUtil.GetPointHeight(terrain, point, vertex: true), 4);
        // A point off the map reads as 0.
        Assert.Equal(0f, TerrainUtil.GetPointHeight(terrain, Origin + new Vector3(-30f, 0f, -30f), vertex: true));
    }

    [Fact]
    public void The_relative_position_is_the_objects_minus_the_terrains()
    {
        var thing = host.World.CreateObject("Thing");
        thing.Transform.LocalPosition = new Vector3(11f, 2f, 3f);
        // Worked per axis: 11 - 10, 2 - 1 and 3 - (-5).
        Assert.Equal(new Vector3(1f, 1f, 8f), TerrainUtil.GetRelativePosition(terrain, thing));
    }

    /// <summary>
    /// Exactly two values are accepted, so three are refused just as null, none and one are.
    /// </summary>
    public static TheoryData<int[]?> BadIndices() => new() { null, Array.Empty<int>(), new[] { 3 }, new[] { 1, 2, 3 } };

    [Theory]
    [MemberData(nameof(BadIndices))]
    public void The_old_brush_refuses_an_index_without_two_values(int[]? index)
    {
        var util = new TerrainUtil();
        util.Rise_Old(terrain, index!, 1f, 4, amass: true);
        util.ExpandBrush_Old(terrain, index!, 0.5f, 4, amass: true);

        // Each call logs its own error, and the heights must stay untouched.
        Assert.Equal([TerrainUtil.BadIndexMessage, TerrainUtil.BadIndexMessage], host.Log.Errors);
        Assert.All(Map().Cast<float>(), h => Assert.Equal(0f, h));
    }

    /// <summary>
    /// The reach is size / 2 in whole numbers on both sides of the centre, so size 4 covers five
    /// cells, 8 to 12 around 10, where Rise covers four. Centre -2 is not moved onto the map: its
    /// cells -4 to 0 leave only column 0.
    /// </summary>
    [Theory]
    [InlineData(10, 12, 4, 8, 12, 10, 14)]
    [InlineData(R, R, 5, R - 2, R, R - 2, R)]
    [InlineData(0, 1, 6, 0, 3, 0, 4)]
    [InlineData(-2, 5, 4, 0, 0, 3, 7)]
    public void The_old_brush_raises_every_cell_within_half_its_size_inclusive_of_the_last_sample(int cx, int cz, int size, int x0, int x1, int z0, int z1)
    {
        new TerrainUtil().Rise_Old(terrain, [cx, cz], 0.8f, size, amass: true);

        var map = Map();
        for (var z = 0; z <= R; z++)
        {
            for (var x = 0; x <= R; x++)
            {
                var inside = x >= x0 && x <= x1 && z >= z0 && z <= z1;
                Assert.Equal(inside ? 0.2f : 0f, map[z, x], 5);
            }
        }
    }

    [Fact]
    public void Random_strokes_keep_every_height_in_range_and_touch_nothing_outside_their_block()
    {
        // A fixed seed replays the same strokes on every run, so a failure can be reproduced from
        // its stroke number.
        var rng = new Rng(20240611);
        var util = new TerrainUtil();
        for (var stroke = 0; stroke < 400; stroke++)
        {
            var before = Map();
            // The ranges go past what is valid on purpose: centres well off the map, sizes below 1
            // or wider than the map, and negative opacities.
            var cell = (rng.Range(-12, R + 12), rng.Range(-12, R + 12));
            var size = rng.Range(-2, 48);
            var opacity = rng.Range(-3f, 6f);
            var amass = rng.Range(0, 2) == 0;
            var kind = rng.Range(0, 5);
            // This takes the utility's own word for the block; the table of brush blocks above
            // pins that down separately.
            var block = TerrainUtil.GetBrushBlock(terrain, cell, size);
            switch (kind)
            {
                case 0:
                    TerrainUtil.Rise(terrain, cell, opacity, size, amass);
                    break;
                case 1:
                    TerrainUtil.Sink(terrain, cell, opacity, size, amass);
                    break;
                case 2:
                    TerrainUtil.Smooth(terrain, cell, opacity, size);
                    break;
                case 3:
                    util.Rise_Old(terrain, [cell.Item1, cell.Item2], opacity, size, amass);
                    // The old brush has its own block, 2 × reach + 1 wide. A size of 7 reaches 3
                    // and covers 7 cells; a size of 0 or less still allows the centre cell to
                    // change.
                    var reach = Math.Max(size, 0) / 2;
                    var oldBlock = new SampleBlock(cell.Item1 - reach, cell.Item2 - reach, (2 * reach) + 1, (2 * reach) + 1);
                    block = oldBlock.ClipTo(R + 1);
                    break;
                default:
                    // Ending a stroke drops the level kept by earlier presses and must not alter
                    // any height.
                    TerrainUtil.EndStroke(terrain);
                    break;
            }

            var after = Map();
            for (var z = 0; z <= R; z++)
            {
                for (var x = 0; x <= R; x++)
                {
                    Assert.InRange(after[z, x], 0f, 1f);
                    // Inside the block only the range is checked. Outside it, and everywhere after
                    // an ended stroke, heights must be exactly equal, with no tolerance.
                    if (!block.Contains(x, z) || kind == 4)
                    {
                        Assert.True(after[z, x] == before[z, x], $"stroke {stroke} (kind {kind}, cell {cell}, size {size}) changed ({x}, {z}) outside {block}");
                    }
                }
            }
        }
    }
}
