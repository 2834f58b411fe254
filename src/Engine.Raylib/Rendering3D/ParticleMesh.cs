/*
 * Keeps one indexed mesh of quads for a particle system, sized at construction. The constructor
 * writes what stays the same (texture corners, normals, indices) and uploads the buffers; Fill
 * then rewrites positions and colours in the CPU arrays and sends just the used front part. The
 * caller draws through Gpu and must limit the draw to the number of quads Fill returned, as later
 * quads may still hold older data.
 */
using System.Numerics;
using Engine.Particles;
using RL = Raylib_cs.Raylib;
using RaylibMesh = Raylib_cs.Mesh;

namespace Engine.Raylib.Rendering3D;

/// <summary>One particle system's camera-facing quads in GPU buffers made once and refilled every frame.</summary>
internal sealed unsafe class ParticleMesh : IDisposable
{
    /// <summary>
    /// Indices are 16-bit and a quad takes four vertices: 65535 / 4 = 16383 quads, whose last index
    /// is 65531.
    /// </summary>
    private const int MaxQuads = ushort.MaxValue / 4;
    private RaylibMesh mesh;

    public ParticleMesh(int capacity)
    {
        Capacity = Math.Clamp(capacity, 1, MaxQuads);
        mesh = new RaylibMesh(Capacity * 4, Capacity * 2);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        var uvs = mesh.TexCoordsAs<float>();
        var normals = mesh.NormalsAs<float>();
        var indices = mesh.IndicesAs<ushort>();
        // u, v pairs in the order Fill writes the corners: bottom left, bottom right, top right,
        // top left. v is 1 at the bottom.
        ReadOnlySpan<float> corners = [0f, 1f, 1f, 1f, 1f, 0f, 0f, 0f];
        for (var q = 0; q < Capacity; q++)
        {
            corners.CopyTo(uvs.Slice(q * 8, 8));
            for (var k = 0; k < 4; k++)
            {
                normals[(((q * 4) + k) * 3) + 2] = -1f;
            }

            // Both triangles share the diagonal from corner 0 to corner 2: quad 1 gets 4, 5, 6 and
            // 4, 6, 7.
            var v = (ushort)(q * 4);
            indices[q * 6] = v;
            indices[(q * 6) + 1] = (ushort)(v + 1);
            indices[(q * 6) + 2] = (ushort)(v + 2);
            indices[(q * 6) + 3] = v;
            indices[(q * 6) + 4] = (ushort)(v + 2);
            indices[(q * 6) + 5] = (ushort)(v + 3);
        }

        // true asks for dynamic buffers, as Fill updates them; the CPU arrays are kept because
        // Fill writes into them.
        RL.UploadMesh(ref mesh, true);
    }

    public int Capacity { get; }

    public RaylibMesh Gpu => mesh;

    /// <summary>Writes the live particles as quads facing the camera; returns how many.</summary>
    public int Fill(ParticleSystem system, Vector3 right, Vector3 up)
    {
        var count = Math.Min(system.ParticleCount, Capacity);
        var vertices = mesh.VerticesAs<float>();
        var colors = mesh.ColorsAs<byte>();
        for (var i = 0; i < count; i++)
        {
            system.GetVisual(i, out var centre, out var size, out var color);
            var r = right * (size / 2f);
            var u = up * (size / 2f);
            Write(vertices, (i * 4) + 0, centre - r - u);
            Write(vertices, (i * 4) + 1, centre + r - u);
            Write(vertices, (i * 4) + 2, centre + r + u);
            Write(vertices, (i * 4) + 3, centre - r + u);
            var (cr, cg, cb, ca) = color.ToBytes();
            for (var k = 0; k < 4; k++)
            {
                var c = ((i * 4) + k) * 4;
                colors[c] = cr;
                colors[c + 1] = cg;
                colors[c + 2] = cb;
                colors[c + 3] = ca;
            }
        }

        if (count > 0)
        {
            // Buffer 0 holds raylib's positions and 3 its colours. Sizes are in bytes: 10
            // particles send 10 × 4 × 3 × 4 = 480 and 10 × 4 × 4 = 160.
            RL.UpdateMeshBuffer(mesh, 0, mesh.Vertices, count * 4 * 3 * sizeof(float), 0);
            RL.UpdateMeshBuffer(mesh, 3, mesh.Colors, count * 4 * 4, 0);
        }

        return count;
    }

    public void Dispose() => RL.UnloadMesh(mesh);

    private static void Write(Span<float> vertices, int vertex, Vector3 p)
    {
        vertices[vertex * 3] = p.X;
        vertices[(vertex * 3) + 1] = p.Y;
        vertices[(vertex * 3) + 2] = p.Z;
    }
}
