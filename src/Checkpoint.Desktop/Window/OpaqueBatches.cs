using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// Opaque renderers grouped by mesh and shared material, each group's world matrices ready for one
/// instanced draw (transposed to raylib's column layout). A cut-open skinned mesh adds its two pieces.
/// Rebuilt every frame without allocating once its arrays have grown.
/// </summary>
internal sealed class OpaqueBatches
{
    private readonly Dictionary<(PrimitiveMesh, Material?), Batch> byKey = new();
    private readonly List<Batch> batches = new();

    /// <summary>Every batch met so far, in the order first met; those with <see cref="Batch.Count"/> 0 draw nothing this frame.</summary>
    public IReadOnlyList<Batch> Batches => batches;

    public void Build(List<MeshRenderer> opaque)
    {
        foreach (var b in batches) b.Count = 0;
        foreach (var r in opaque)
        {
            var key = (r.mesh, r.sharedMaterial);
            if (!byKey.TryGetValue(key, out var batch))
            {
                batch = new Batch(r.mesh, r.sharedMaterial);
                byKey.Add(key, batch);
                batches.Add(batch);
            }
            var world = r.LocalToWorldMatrix;
            if (r is SkinnedMeshRenderer { IsWhole: false } skinned)
            {
                batch.Add(skinned.GetCutPiece(-1) * world);
                batch.Add(skinned.GetCutPiece(1) * world);
            }
            else
            {
                batch.Add(world);
            }
        }
        // materials of a scene that was left do not pile up
        if (batches.Count > 64) batches.RemoveAll(b => b.Count == 0 && byKey.Remove((b.Mesh, b.Material)));
    }

    /// <summary>Copies of one mesh in one material.</summary>
    internal sealed class Batch(PrimitiveMesh mesh, Material? material)
    {
        public PrimitiveMesh Mesh { get; } = mesh;

        public Material? Material { get; } = material;

        /// <summary>World matrices, transposed for raylib; the first <see cref="Count"/> are this frame's.</summary>
        public Matrix4x4[] Worlds { get; private set; } = new Matrix4x4[8];

        public int Count { get; set; }

        public void Add(Matrix4x4 world)
        {
            if (Count == Worlds.Length)
            {
                var grown = Worlds;
                Array.Resize(ref grown, Count * 2);
                Worlds = grown;
            }
            Worlds[Count++] = Matrix4x4.Transpose(world);
        }
    }
}
