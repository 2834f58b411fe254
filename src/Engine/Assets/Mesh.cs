/*
 * Holds the arrays of a triangle mesh and refuses, on construction, any set that does not fit
 * together. The arrays are kept by reference, not copied, and both the checks and the bounds are
 * worked out once. Code that later writes into them must therefore keep the indices in range
 * itself, and moved positions do not change Bounds.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Assets;

/// <summary>
/// Triangles with per-vertex normals, texture coordinates and optional colours, in the game's
/// left-handed space. Triangles wind clockwise seen from the front (the side the normal faces).
/// </summary>
public sealed class Mesh : Asset
{
    public Mesh(Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
    {
        if (normals.Length != positions.Length || uvs.Length != positions.Length || (colors is not null && colors.Length != positions.Length))
        {
            throw new ArgumentException("Every vertex needs a position, a normal and a texture coordinate (and a colour when colours are given).");
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("Indices must come in threes.", nameof(indices));
        }

        foreach (var i in indices)
        {
            // The cast folds two checks into one: a negative index such as -1 becomes 4294967295
            // and fails the same comparison.
            if ((uint)i >= (uint)positions.Length)
            {
                throw new ArgumentException($"Index {i} is out of range for {positions.Length} vertices.", nameof(indices));
            }
        }

        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
        Bounds = ComputeBounds(positions);
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    public Color[]? Colors { get; }

    public int[] Indices { get; }

    public int VertexCount => Positions.Length;

    /// <summary>
    /// The division is exact, since the constructor demands a multiple of three.
    /// </summary>
    public int TriangleCount => Indices.Length / 3;

    /// <summary>The local bounding box: minimum and maximum corner.</summary>
    public (Vector3 Min, Vector3 Max) Bounds { get; }

    private static (Vector3, Vector3) ComputeBounds(Vector3[] positions)
    {
        if (positions.Length == 0)
        {
            return (Vector3.Zero, Vector3.Zero);
        }

        // Starting from the first vertex rather than zero keeps the origin out of the box: a lone
        // vertex at (5, 5, 5) gives that point for both corners.
        var min = positions[0];
        var max = positions[0];
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return (min, max);
    }
}
