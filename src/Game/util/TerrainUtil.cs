using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.Terrains;

/// <summary>
/// Brush operations on a height-mapped terrain: world points to cells, reading heights, a square
/// brush that raises or lowers, smoothing, flattening and writing heights back. Heights are
/// fractions of the terrain's height; a brush's strength is in world units. Height blocks are
/// indexed [row (z), column (x)]. A brush reaching past an edge paints the edge cells; one lying
/// wholly off the map changes nothing and says so in the log.
/// </summary>
public class TerrainUtil
{
    public const string BadIndexMessage = "参数错误！";
    public const string SmoothOpacityMessage = "Smooth方法中的opacity参数的值应该介于 [0.05,1] 之间，强制将其设为：";

    /// <summary>The cell under a world point, each coordinate truncated towards zero (it may lie off the map).</summary>
    public static (int x, int z) GetHeightmapIndex(Terrain terrain, Vector3 point)
    {
        var origin = terrain.Transform.Position;
        var x = (point.X - origin.X) / terrain.Width * terrain.Resolution;
        var z = (point.Z - origin.Z) / terrain.Length * terrain.Resolution;
        return ((int)x, (int)z);
    }

    public static Vector3 GetRelativePosition(Terrain terrain, SceneObject go) => go.Transform.Position - terrain.Transform.Position;

    /// <summary>
    /// The ground's height at a point in world units above the terrain's position: between the
    /// samples around it, or with <paramref name="vertex"/> the stored height of the point's cell
    /// (the nearest edge cell for a point off the map).
    /// </summary>
    public static float GetPointHeight(Terrain terrain, Vector3 point, bool vertex)
    {
        if (!vertex)
        {
            return terrain.SampleHeight(point);
        }

        var (x, z) = GetHeightmapIndex(terrain, point);
        return terrain.GetHeight(Math.Clamp(x, 0, terrain.Resolution), Math.Clamp(z, 0, terrain.Resolution)) * terrain.Height;
    }

    /// <summary>A block of heights; with all four numbers 0, the whole map. The block is cut to the map.</summary>
    public static float[,] GetHeightMap(Terrain terrain, int xBase = 0, int yBase = 0, int width = 0, int height = 0)
    {
        if (xBase == 0 && yBase == 0 && width == 0 && height == 0)
        {
            return terrain.GetHeights(0, 0, terrain.SamplesPerSide, terrain.SamplesPerSide);
        }

        var block = new SampleBlock(xBase, yBase, width, height).ClipTo(terrain.SamplesPerSide);
        if (block.IsEmpty)
        {
            Log.Warning($"TerrainUtil: the block at ({xBase}, {yBase}) of {width} x {height} lies outside the {terrain.SamplesPerSide} x {terrain.SamplesPerSide} map; nothing read");
            return new float[0, 0];
        }

        return terrain.GetHeights(block.X, block.Z, block.Width, block.Length);
    }

    public static void Rise(Terrain terrain, Vector3 point, float opacity, int size, bool amass = true) =>
        Rise(terrain, GetHeightmapIndex(terrain, point), opacity, size, amass);

    /// <summary>Raises the square brush at a cell by <paramref name="opacity"/> world units.</summary>
    public static void Rise(Terrain terrain, (int x, int z) cell, float opacity, int size, bool amass = true) =>
        Brush(terrain, cell, opacity / terrain.Height, size, amass);

    public static void Sink(Terrain terrain, Vector3 point, float opacity, int size, bool amass = true) =>
        Sink(terrain, GetHeightmapIndex(terrain, point), opacity, size, amass);

    /// <summary>Lowers the square brush at a cell by <paramref name="opacity"/> world units.</summary>
    public static void Sink(Terrain terrain, (int x, int z) cell, float opacity, int size, bool amass = true) =>
        Brush(terrain, cell, -opacity / terrain.Height, size, amass);

    /// <summary>
    /// Ends a stroke: the next brush without <c>amass</c> takes its plateau level afresh from the
    /// centre cell. Until then repeated strokes keep the level of the first, so they build a
    /// plateau instead of climbing.
    /// </summary>
    public static void EndStroke(Terrain terrain) => Strokes(terrain)?.Levels.Remove(terrain);

    public static void Smooth(Terrain terrain, Vector3 point, float opacity, int size) =>
        Smooth(terrain, GetHeightmapIndex(terrain, point), opacity, size);

    /// <summary>
    /// Moves the square region at a cell towards the average of its four corners: the centre by
    /// <paramref name="opacity"/> (a share, 0.05 to 1) of the way, the rest less the further out.
    /// </summary>
    public static void Smooth(Terrain terrain, (int x, int z) cell, float opacity, int size)
    {
        if (!(opacity > 0f && opacity <= 1f))
        {
            opacity = float.IsNaN(opacity) ? 0.05f : Math.Clamp(opacity, 0.05f, 1f);
            Log.Error(SmoothOpacityMessage + opacity.ToString(CultureInfo.InvariantCulture));
        }

        if (!TryBrushBlock(terrain, cell, size, out var block))
        {
            return;
        }

        var heights = terrain.GetHeights(block.X, block.Z, block.Width, block.Length);
        var lastX = block.Width - 1;
        var lastZ = block.Length - 1;
        var target = (heights[0, 0] + heights[0, lastX] + heights[lastZ, 0] + heights[lastZ, lastX]) / 4f;
        var centre = new Vector2(block.Width / 2, block.Length / 2);
        var reach = Vector2.Distance(centre, Vector2.Zero);
        reach = MathF.Max(reach, Vector2.Distance(centre, new Vector2(lastX, lastZ)));
        reach = MathF.Max(reach, Vector2.Distance(centre, new Vector2(lastX, 0)));
        reach = MathF.Max(reach, Vector2.Distance(centre, new Vector2(0, lastZ)));
        for (var z = 0; z < block.Length; z++)
        {
            for (var x = 0; x < block.Width; x++)
            {
                // A raised cosine: the full step at the centre, none at the farthest corner.
                var d = reach > 0f ? Vector2.Distance(new Vector2(x, z), centre) / reach : 0f;
                var weight = 0.5f + (0.5f * MathF.Cos(MathF.PI * Math.Min(d, 1f)));
                heights[z, x] += (target - heights[z, x]) * opacity * weight;
            }
        }

        terrain.SetHeights(block.X, block.Z, heights);
    }

    /// <summary>Every cell at <paramref name="height"/> world units.</summary>
    public static void Flatten(Terrain terrain, float height) => terrain.Fill(height / terrain.Height);

    /// <summary>Writes a block of heights at (<paramref name="xBase"/>, <paramref name="yBase"/>); a part off the map is left out.</summary>
    public static void SetHeights(Terrain terrain, float[,] heights, int xBase, int yBase)
    {
        var rows = heights.GetLength(0);
        var columns = heights.GetLength(1);
        var wanted = new SampleBlock(xBase, yBase, columns, rows);
        var inside = wanted.ClipTo(terrain.SamplesPerSide);
        if (inside.IsEmpty)
        {
            Log.Warning($"TerrainUtil: heights of {columns} x {rows} at ({xBase}, {yBase}) lie outside the {terrain.SamplesPerSide} x {terrain.SamplesPerSide} map; nothing written");
            return;
        }

        if (inside == wanted)
        {
            terrain.SetHeights(xBase, yBase, heights);
            return;
        }

        Log.Warning($"TerrainUtil: heights of {columns} x {rows} at ({xBase}, {yBase}) reach past the map's edge; only the part inside is written");
        var part = new float[inside.Length, inside.Width];
        for (var z = 0; z < inside.Length; z++)
        {
            for (var x = 0; x < inside.Width; x++)
            {
                part[z, x] = heights[inside.Z - yBase + z, inside.X - xBase + x];
            }
        }

        terrain.SetHeights(inside.X, inside.Z, part);
    }

    /// <summary>The earlier brush: raises every cell within size ÷ 2 of <paramref name="index"/> (x, z) by <paramref name="opacity"/> world units.</summary>
    public void Rise_Old(Terrain terrain, int[] index, float opacity, int size, bool amass)
    {
        if (index is not { Length: 2 })
        {
            Log.Error(BadIndexMessage);
            return;
        }

        ExpandBrush_Old(terrain, index, opacity / terrain.Height, size, amass);
    }

    /// <summary>The earlier brush's work over the whole map: <paramref name="change"/> is a fraction of the terrain's height.</summary>
    public void ExpandBrush_Old(Terrain terrain, int[] index, float change, int size, bool amass)
    {
        if (index is not { Length: 2 })
        {
            Log.Error(BadIndexMessage);
            return;
        }

        var heights = terrain.GetHeights(0, 0, terrain.SamplesPerSide, terrain.SamplesPerSide);
        var last = terrain.Resolution;
        var h0 = heights[Math.Clamp(index[1], 0, last), Math.Clamp(index[0], 0, last)];
        var level = h0 + change;
        var reach = Math.Max(size, 0) / 2;
        var x0 = Math.Max((long)index[0] - reach, 0);
        var x1 = Math.Min((long)index[0] + reach, last);
        var z0 = Math.Max((long)index[1] - reach, 0);
        var z1 = Math.Min((long)index[1] + reach, last);
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                heights[z, x] = Stroke(heights[z, x], change, level, amass);
            }
        }

        terrain.SetHeights(0, 0, heights);
    }

    /// <summary>
    /// The block a brush of <paramref name="size"/> at a cell covers: it starts size ÷ 2 before the
    /// cell (not before 0) and is cut where the map ends; empty when nothing of it is on the map.
    /// </summary>
    public static SampleBlock GetBrushBlock(Terrain terrain, (int x, int z) cell, int size)
    {
        var samples = terrain.SamplesPerSide;
        var x = Math.Max((long)cell.x - (size / 2), 0);
        var z = Math.Max((long)cell.z - (size / 2), 0);
        var width = Math.Min(size, samples - x);
        var length = Math.Min(size, samples - z);
        return size <= 0 || width <= 0 || length <= 0 ? SampleBlock.Empty : new SampleBlock((int)x, (int)z, (int)width, (int)length);
    }

    private static bool TryBrushBlock(Terrain terrain, (int x, int z) cell, int size, out SampleBlock block)
    {
        block = GetBrushBlock(terrain, cell, size);
        if (block.IsEmpty)
        {
            Log.Warning($"TerrainUtil: a brush of size {size} at cell ({cell.x}, {cell.z}) covers none of the {terrain.SamplesPerSide} x {terrain.SamplesPerSide} map; nothing changes");
            return false;
        }

        return true;
    }

    private static void Brush(Terrain terrain, (int x, int z) cell, float change, int size, bool amass)
    {
        if (!TryBrushBlock(terrain, cell, size, out var block))
        {
            return;
        }

        var heights = terrain.GetHeights(block.X, block.Z, block.Width, block.Length);
        var last = terrain.Resolution;
        var h0 = terrain.GetHeight(Math.Clamp(cell.x, 0, last), Math.Clamp(cell.z, 0, last));
        var level = amass ? 0f : PlateauLevel(terrain, h0 + change, change);
        for (var z = 0; z < block.Length; z++)
        {
            for (var x = 0; x < block.Width; x++)
            {
                heights[z, x] = Stroke(heights[z, x], change, level, amass);
            }
        }

        terrain.SetHeights(block.X, block.Z, heights);
    }

    /// <summary>With amass the change always adds; without, a cell takes it only while it has not reached the level.</summary>
    private static float Stroke(float cell, float change, float level, bool amass)
    {
        if (amass)
        {
            return cell + change;
        }

        if (change > 0f)
        {
            return cell < level ? cell + change : cell;
        }

        return cell > level ? cell + change : cell;
    }

    /// <summary>The level a stroke without amass works towards: the first brush of the stroke sets it.</summary>
    private static float PlateauLevel(Terrain terrain, float fresh, float change)
    {
        if (Strokes(terrain) is not { } strokes)
        {
            return fresh;
        }

        var rising = change > 0f;
        if (strokes.Levels.TryGetValue(terrain, out var kept) && kept.Rising == rising)
        {
            return kept.Level;
        }

        strokes.Levels[terrain] = (fresh, rising);
        return fresh;
    }

    private static TerrainStrokes? Strokes(Terrain terrain) => terrain.SceneObject.World?.Statics.Get<TerrainStrokes>();
}

/// <summary>Per world: the plateau level of each terrain's stroke in progress.</summary>
public sealed class TerrainStrokes
{
    public Dictionary<Terrain, (float Level, bool Rising)> Levels { get; } = [];
}
