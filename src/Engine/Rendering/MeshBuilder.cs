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
    // Plain arrays rather than lists: a builder filled to its reserved size hands them to the
    // mesh as they are, with no second copy of every vertex.
    private Vector3[] positions = [];
    private Vector3[] normals = [];
    private Vector2[] uvs = [];
    private Color[] colors = [];
    private int[] indices = [];
    private int vertexCount;
    private int indexCount;
    private bool hasColors;

    // The arrays now belong to a mesh too; the next change copies them first.
    private bool handedOver;

    public int VertexCount => vertexCount;

    /// <summary>Makes room for this many more vertices and indices, so combining many parts grows each array once.</summary>
    public void Reserve(int vertices, int indexCount)
    {
        Own();
        if (vertexCount + vertices > positions.Length)
        {
            var size = vertexCount + vertices;
            Array.Resize(ref positions, size);
            Array.Resize(ref normals, size);
            Array.Resize(ref uvs, size);
            Array.Resize(ref colors, size);
        }

        if (this.indexCount + indexCount > indices.Length)
        {
            Array.Resize(ref indices, this.indexCount + indexCount);
        }
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        Own();
        if (vertexCount == positions.Length)
        {
            var size = Math.Max(16, positions.Length * 2);
            Array.Resize(ref positions, size);
            Array.Resize(ref normals, size);
            Array.Resize(ref uvs, size);
            Array.Resize(ref colors, size);
        }

        positions[vertexCount] = position;
        normals[vertexCount] = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
        uvs[vertexCount] = uv;
        colors[vertexCount] = Color.White;
        return vertexCount++;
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

        AddIndices(a, b, c);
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
            AddIndices(a, mirrored ? c : b, mirrored ? b : c);
        }
    }

    public Mesh ToMesh(string name = "")
    {
        handedOver = true;
        return new Mesh(Exact(positions, vertexCount), Exact(normals, vertexCount), Exact(uvs, vertexCount), Exact(indices, indexCount), hasColors ? Exact(colors, vertexCount) : null) { Name = name };
    }

    private static T[] Exact<T>(T[] array, int count) => array.Length == count ? array : array.AsSpan(0, count).ToArray();

    private void AddIndices(int a, int b, int c)
    {
        Own();
        if (indexCount + 3 > indices.Length)
        {
            Array.Resize(ref indices, Math.Max(48, indices.Length * 2));
        }

        indices[indexCount] = a;
        indices[indexCount + 1] = b;
        indices[indexCount + 2] = c;
        indexCount += 3;
    }

    private void Own()
    {
        if (handedOver)
        {
            handedOver = false;
            positions = (Vector3[])positions.Clone();
            normals = (Vector3[])normals.Clone();
            uvs = (Vector2[])uvs.Clone();
            colors = (Color[])colors.Clone();
            indices = (int[])indices.Clone();
        }
    }

    private bool IsDegenerate(int a, int b, int c) =>
        Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]).LengthSquared() < 1e-14f;
}
