using Engine.Terrains;
using RL = Raylib_cs.Raylib;
using RaylibMesh = Raylib_cs.Mesh;

namespace Engine.Raylib.Rendering3D;

/// <summary>
/// A terrain's chunks in GPU buffers. Made from the whole surface; after that, each frame takes
/// the terrain's changed block, recomputes only what it moved and rewrites only those vertex rows
/// in the buffers. A new size or resolution builds everything again.
/// </summary>
internal sealed class TerrainMesh : IDisposable
{
    private readonly List<ChunkSpan> touched = [];
    private TerrainGeometry geometry;
    private RaylibMesh[] gpu;

    public TerrainMesh(Terrain terrain)
    {
        terrain.TakeChanges();
        geometry = TerrainGeometry.Build(terrain);
        gpu = UploadAll(geometry);
    }

    public TerrainGeometry Geometry => geometry;

    public IReadOnlyList<RaylibMesh> Chunks => gpu;

    /// <summary>Brings the buffers up to date with the terrain's heights.</summary>
    public void Refresh(Terrain terrain)
    {
        if (terrain.ShapeVersion != geometry.ShapeVersion)
        {
            terrain.TakeChanges();
            Dispose();
            geometry = TerrainGeometry.Build(terrain);
            gpu = UploadAll(geometry);
            return;
        }

        var changed = terrain.TakeChanges();
        if (changed.IsEmpty)
        {
            return;
        }

        touched.Clear();
        geometry.Update(terrain, changed, touched);
        foreach (var span in touched)
        {
            var chunk = geometry.Chunks[span.Chunk];
            var mesh = gpu[span.Chunk];
            var block = span.Vertices;

            // Whole rows lie end to end in the buffers: one write for all of them.
            var rows = block.Width == chunk.Area.Width ? 1 : block.Length;
            var perWrite = rows == 1 ? block.Width * block.Length : block.Width;
            for (var z = block.Z; z < block.Z + rows; z++)
            {
                var first = (z * chunk.Area.Width) + block.X;
                var count = perWrite;
                RL.UpdateMeshBuffer(mesh, RaylibMesh.VboIdIndexVertices, chunk.Positions.AsSpan(first * 3, count * 3), first * 3 * sizeof(float));
                RL.UpdateMeshBuffer(mesh, RaylibMesh.VboIdIndexNormals, chunk.Normals.AsSpan(first * 3, count * 3), first * 3 * sizeof(float));
                RL.UpdateMeshBuffer(mesh, RaylibMesh.VboIdIndexColors, chunk.Colors.AsSpan(first * 4, count * 4), first * 4);
            }
        }
    }

    public void Dispose()
    {
        foreach (var mesh in gpu)
        {
            RL.UnloadMesh(mesh);
        }

        gpu = [];
    }

    private static unsafe RaylibMesh[] UploadAll(TerrainGeometry geometry)
    {
        var meshes = new RaylibMesh[geometry.Chunks.Count];
        for (var i = 0; i < meshes.Length; i++)
        {
            var chunk = geometry.Chunks[i];
            var mesh = new RaylibMesh(chunk.VertexCount, chunk.TriangleCount);
            fixed (float* positions = chunk.Positions)
            fixed (float* normals = chunk.Normals)
            fixed (float* uvs = chunk.Uvs)
            fixed (byte* colors = chunk.Colors)
            {
                // The vertex buffers are read straight from our arrays and the mesh keeps no copy;
                // the indices stay in the mesh, which draws indexed only while it has them.
                mesh.AllocIndices();
                chunk.Indices.CopyTo(mesh.IndicesAs<ushort>());
                mesh.Vertices = positions;
                mesh.Normals = normals;
                mesh.TexCoords = uvs;
                mesh.Colors = colors;
                RL.UploadMesh(ref mesh, true);
                mesh.Vertices = null;
                mesh.Normals = null;
                mesh.TexCoords = null;
                mesh.Colors = null;
            }

            meshes[i] = mesh;
        }

        return meshes;
    }
}
