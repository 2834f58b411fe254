using Engine.Logging;
using RL = Raylib_cs.Raylib;
using EngineMesh = Engine.Assets.Mesh;
using RaylibMesh = Raylib_cs.Mesh;

namespace Engine.Raylib.Rendering3D;

/// <summary>
/// Uploads engine meshes to the GPU on first use and again when their data changes; the uploaded
/// copy lives in the mesh's backend handle. Only the window thread may call this.
/// </summary>
public static class GpuMeshes
{
    private const int MaxVertices = ushort.MaxValue;

    /// <summary>The uploaded mesh, or false for one too big to draw (said once in the log).</summary>
    public static bool TryGet(EngineMesh mesh, out RaylibMesh gpu)
    {
        switch (mesh.BackendHandle)
        {
            case Uploaded up when up.Version == mesh.Version:
                gpu = up.Gpu;
                return true;
            case TooBig big when big.Version == mesh.Version:
                gpu = default;
                return false;
            case Uploaded stale:
                RL.UnloadMesh(stale.Gpu);
                break;
        }

        if (mesh.VertexCount > MaxVertices || mesh.VertexCount == 0)
        {
            Log.Warning($"{mesh} has {mesh.VertexCount} vertices; meshes need 1 to {MaxVertices} to draw. It is skipped.");
            mesh.BackendHandle = new TooBig(mesh.Version);
            gpu = default;
            return false;
        }

        gpu = Upload(mesh);
        mesh.BackendHandle = new Uploaded(gpu, mesh.Version);
        return true;
    }

    private static unsafe RaylibMesh Upload(EngineMesh source)
    {
        var n = source.VertexCount;
        var mesh = new RaylibMesh(n, source.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<float>();
        var normals = mesh.NormalsAs<float>();
        var uvs = mesh.TexCoordsAs<float>();
        for (var i = 0; i < n; i++)
        {
            var p = source.Positions[i];
            var q = source.Normals[i];
            vertices[i * 3] = p.X;
            vertices[(i * 3) + 1] = p.Y;
            vertices[(i * 3) + 2] = p.Z;
            normals[i * 3] = q.X;
            normals[(i * 3) + 1] = q.Y;
            normals[(i * 3) + 2] = q.Z;
            uvs[i * 2] = source.Uvs[i].X;
            uvs[(i * 2) + 1] = source.Uvs[i].Y;
        }

        if (source.Colors is { } colors)
        {
            mesh.AllocColors();
            var bytes = mesh.ColorsAs<byte>();
            for (var i = 0; i < n; i++)
            {
                var (r, g, b, a) = colors[i].ToBytes();
                bytes[i * 4] = r;
                bytes[(i * 4) + 1] = g;
                bytes[(i * 4) + 2] = b;
                bytes[(i * 4) + 3] = a;
            }
        }

        var indices = mesh.IndicesAs<ushort>();
        for (var i = 0; i < source.Indices.Length; i++)
        {
            indices[i] = (ushort)source.Indices[i];
        }

        RL.UploadMesh(ref mesh, false);

        // Drawing reads the vertex buffers on the GPU only; the engine mesh keeps the data for a
        // later upload. The indices stay: a draw tells indexed meshes by that pointer.
        RL.MemFree(mesh.Vertices);
        RL.MemFree(mesh.Normals);
        RL.MemFree(mesh.TexCoords);
        RL.MemFree(mesh.Colors);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.TexCoords = null;
        mesh.Colors = null;
        return mesh;
    }

    private sealed record Uploaded(RaylibMesh Gpu, int Version);

    private sealed record TooBig(int Version);
}
