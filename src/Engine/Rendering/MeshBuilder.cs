using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Collects vertices and triangles for a generated mesh. Triangles are wound to face the way their
/// vertex normals point (clockwise seen from the front, as <see cref="Mesh"/> expects), so a
/// generator only has to get its normals right.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<Color> colors = [];
    private readonly List<int> indices = [];
    private bool hasColors;

    public int VertexCount => positions.Count;

    /// <summary>Makes room for this many more vertices and indices, so combining many parts grows each list once.</summary>
    public void Reserve(int vertices, int indexCount)
    {
        var total = positions.Count + vertices;
        positions.EnsureCapacity(total);
        normals.EnsureCapacity(total);
        uvs.EnsureCapacity(total);
        colors.EnsureCapacity(total);
        indices.EnsureCapacity(indices.Count + indexCount);
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(position);
        normals.Add(normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY);
        uvs.Add(uv);
        colors.Add(Color.White);
        return positions.Count - 1;
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        var index = AddVertex(position, normal, uv);
        colors[index] = color;
        hasColors = true;
        return index;
    }

    /// <summary>Adds a triangle, swapping two corners if needed so its front faces along its normals.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        var normal = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(face, normal) < 0f)
        {
            (b, c) = (c, b);
        }

        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>Adds a quad as two triangles; corners go round its edge in either direction.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>
    /// Adds a surface sampled on a (columns + 1) × (rows + 1) grid of (u, v) in 0..1; the texture
    /// coordinates are (u, v).
    /// </summary>
    public void AddGrid(int columns, int rows, Func<float, float, (Vector3 Position, Vector3 Normal)> surface)
    {
        columns = Math.Max(1, columns);
        rows = Math.Max(1, rows);
        var first = VertexCount;
        for (var row = 0; row <= rows; row++)
        {
            for (var column = 0; column <= columns; column++)
            {
                var u = column / (float)columns;
                var v = row / (float)rows;
                var (position, normal) = surface(u, v);
                AddVertex(position, normal, new Vector2(u, v));
            }
        }

        for (var row = 0; row < rows; row++)
        {
            for (var column = 0; column < columns; column++)
            {
                var i = first + (row * (columns + 1)) + column;
                var above = i + columns + 1;
                if (IsDegenerate(i, i + 1, above + 1))
                {
                    AddTriangle(i, above + 1, above);
                }
                else if (IsDegenerate(i, above + 1, above))
                {
                    AddTriangle(i, i + 1, above + 1);
                }
                else
                {
                    AddQuad(i, i + 1, above + 1, above);
                }
            }
        }
    }

    /// <summary>Appends another mesh moved by a transform; a mirroring transform keeps faces outward.</summary>
    public void AddMesh(Mesh mesh, Matrix4x4 transform, Color? color = null)
    {
        var normalMatrix = Matrix4x4.Invert(transform, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
        var first = VertexCount;
        Reserve(mesh.VertexCount, mesh.Indices.Length);
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var position = Vector3.Transform(mesh.Positions[i], transform);
            var normal = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            var tint = color ?? Color.White;
            if (mesh.Colors is not null)
            {
                tint *= mesh.Colors[i];
            }

            if (color is not null || mesh.Colors is not null)
            {
                AddVertex(position, normal, mesh.Uvs[i], tint);
            }
            else
            {
                AddVertex(position, normal, mesh.Uvs[i]);
            }
        }

        var mirrored = transform.GetDeterminant() < 0f;
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = first + mesh.Indices[i];
            var b = first + mesh.Indices[i + 1];
            var c = first + mesh.Indices[i + 2];
            indices.Add(a);
            indices.Add(mirrored ? c : b);
            indices.Add(mirrored ? b : c);
        }
    }

    public Mesh ToMesh(string name = "") => new([.. positions], [.. normals], [.. uvs], [.. indices], hasColors ? [.. colors] : null) { Name = name };

    private bool IsDegenerate(int a, int b, int c) =>
        Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]).LengthSquared() < 1e-14f;
}
