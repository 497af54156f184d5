using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Rendering;

/// <summary>
/// The shadow map's casters grouped by mesh alone, each group's world matrices ready for one instanced draw
/// (transposed to raylib's column layout): depth takes no colour or picture, so all the copies of a shape share a
/// draw whatever their materials. A cut-open skinned mesh adds its two pieces. Allocates only while its arrays grow.
/// </summary>
internal sealed class DepthBatches
{
    private readonly Matrix4x4[][] worlds = new Matrix4x4[Enum.GetValues<PrimitiveMesh>().Length][];
    private readonly int[] counts = new int[Enum.GetValues<PrimitiveMesh>().Length];

    public DepthBatches()
    {
        for (int i = 0; i < worlds.Length; i++) worlds[i] = new Matrix4x4[8];
    }

    /// <summary>Number of meshes there are groups for.</summary>
    public int Meshes => counts.Length;

    /// <summary>Copies of a mesh added since the last <see cref="Clear"/>.</summary>
    public int Count(PrimitiveMesh mesh) => counts[(int)mesh];

    /// <summary>The copies of a mesh, transposed for raylib; the first <see cref="Count"/> are current.</summary>
    public Matrix4x4[] Worlds(PrimitiveMesh mesh) => worlds[(int)mesh];

    public void Clear() => Array.Clear(counts);

    /// <summary>A renderer's copies at a world matrix (the map's pose of it, which may lag where it is now by a hair).</summary>
    public void Add(MeshRenderer r, in Matrix4x4 world)
    {
        if (r is SkinnedMeshRenderer { IsWhole: false } skinned)
        {
            Add(r.mesh, skinned.GetCutPiece(-1) * world);
            Add(r.mesh, skinned.GetCutPiece(1) * world);
        }
        else
        {
            Add(r.mesh, world);
        }
    }

    private void Add(PrimitiveMesh mesh, in Matrix4x4 world)
    {
        int m = (int)mesh;
        if (counts[m] == worlds[m].Length) Array.Resize(ref worlds[m], counts[m] * 2);
        worlds[m][counts[m]++] = Matrix4x4.Transpose(world);
    }
}
