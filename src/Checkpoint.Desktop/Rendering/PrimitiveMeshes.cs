/*
 * Builds every primitive shape up front: the constructor turns each kind's geometry into unmanaged
 * buffers, uploads them and keeps the handle for the indexer to look up. A raylib window must be
 * open from construction through Dispose.
 */
using Checkpoint.Platform;
using Mesh = Raylib_cs.Mesh;
using RL = Raylib_cs.Raylib;

namespace Checkpoint.Desktop.Rendering;

/// <summary>The GPU meshes of the primitive kinds, generated and uploaded once per window.</summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    private readonly Mesh[] meshes;

    /// <param name="coarse">Half the segments and rings round the curved shapes (for the shadow map, and copies small on screen).</param>
    public PrimitiveMeshes(bool coarse = false)
    {
        var kinds = Enum.GetValues<PrimitiveMesh>();
        // Slots are addressed by enum value, so the kinds must run from 0 without gaps.
        meshes = new Mesh[kinds.Length];
        foreach (var kind in kinds) meshes[(int)kind] = Upload(PrimitiveGeometry.For(kind, coarse));
    }

    public Mesh this[PrimitiveMesh kind] => meshes[(int)kind];

    private static Mesh Upload(PrimitiveGeometry g)
    {
        // The Alloc calls size their buffers from these counts: 36 indices make 12 triangles.
        var mesh = new Mesh(g.Positions.Count, g.Indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<float>();
        var n = mesh.NormalsAs<float>();
        var t = mesh.TexCoordsAs<float>();
        for (int i = 0; i < g.Positions.Count; i++)
        {
            v[i * 3] = g.Positions[i].X;
            v[i * 3 + 1] = g.Positions[i].Y;
            v[i * 3 + 2] = g.Positions[i].Z;
            n[i * 3] = g.Normals[i].X;
            n[i * 3 + 1] = g.Normals[i].Y;
            n[i * 3 + 2] = g.Normals[i].Z;
            t[i * 2] = g.TexCoords[i].X;
            t[i * 2 + 1] = g.TexCoords[i].Y;
        }
        var idx = mesh.IndicesAs<ushort>();
        // Indices are 16-bit: one above 65535 throws here instead of wrapping to a wrong vertex.
        for (int i = 0; i < g.Indices.Count; i++) idx[i] = checked((ushort)g.Indices[i]);
        // Writes the GPU buffer ids into the struct, so it must precede the return by value.
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in meshes) RL.UnloadMesh(m);
    }
}
