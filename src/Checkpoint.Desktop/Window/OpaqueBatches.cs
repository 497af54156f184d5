using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// Opaque renderers grouped by mesh and shared material, each group's world matrices ready for one
/// instanced draw (transposed to raylib's column layout). A cut-open skinned mesh adds its two pieces.
/// Given the eye, the copies in a batch and the batches themselves come nearest first, so that the depth
/// test throws away hidden pixels before they are shaded. Rebuilt every frame without allocating once its
/// arrays have grown.
/// </summary>
internal sealed class OpaqueBatches
{
    /// <summary>Past this many batches, those that drew nothing for <see cref="IdleBuildsBeforeDrop"/> builds are dropped (materials of a scene that was left).</summary>
    private const int KeptBatches = 64;

    /// <summary>
    /// Builds a batch may stay empty before it can go: a batch culled for a moment (the camera turned away)
    /// is kept, or it would be made anew each time it comes back into view.
    /// </summary>
    private const int IdleBuildsBeforeDrop = 600;

    // cached: a lambda that captures nothing is made once, not at every sort
    // (ties go by the order first met, so that coplanar faces of two batches settle the same way every frame)
    private static readonly Comparison<Batch> NearestFirst = static (a, b) =>
    {
        int byDistance = a.Nearest.CompareTo(b.Nearest);
        return byDistance != 0 ? byDistance : a.Serial.CompareTo(b.Serial);
    };

    private readonly Dictionary<(PrimitiveMesh, Material?), Batch> byKey = new();
    private readonly List<Batch> batches = new();
    private readonly List<MeshRenderer> highlighted = new();
    private readonly bool splitHighlighted;
    private int nextSerial;

    /// <param name="splitHighlighted">Keep renderers with a hint highlight out of the batches, in <see cref="Highlighted"/>: each of them is drawn alone with its own highlight.</param>
    public OpaqueBatches(bool splitHighlighted = false) => this.splitHighlighted = splitHighlighted;

    /// <summary>Batches made so far (dropped ones included).</summary>
    public int Made => nextSerial;

    /// <summary>The renderers of the last build with a highlight above 0, when they are kept apart.</summary>
    public List<MeshRenderer> Highlighted => highlighted;

    /// <summary>
    /// Every batch met so far: after a build with the eye, nearest first, and those with <see cref="Batch.Count"/>
    /// 0 (nothing to draw this frame) last; without it, in the order first met.
    /// </summary>
    public IReadOnlyList<Batch> Batches => batches;

    /// <summary>Batches of the renderers in the order given.</summary>
    public void Build(List<MeshRenderer> opaque) => Build(opaque, null, default);

    /// <summary>
    /// Batches of the renderers; with their world boxes (<paramref name="bounds"/>, at the same indices) they are
    /// ordered nearest first by the distance of each box's centre from <paramref name="eye"/>.
    /// </summary>
    public void Build(List<MeshRenderer> opaque, List<Bounds>? bounds, Vector3 eye)
    {
        for (int i = 0; i < batches.Count; i++) batches[i].Reset();
        highlighted.Clear();
        for (int i = 0; i < opaque.Count; i++)
        {
            var r = opaque[i];
            if (splitHighlighted && r.Highlight > 0f)
            {
                highlighted.Add(r);
                continue;
            }
            var key = (r.mesh, r.sharedMaterial);
            if (!byKey.TryGetValue(key, out var batch))
            {
                batch = new Batch(r.mesh, r.sharedMaterial, nextSerial++);
                byKey.Add(key, batch);
                batches.Add(batch);
            }
            float distance = bounds != null ? Vector3.DistanceSquared(bounds[i].Center, eye) : 0f;
            var world = r.LocalToWorldMatrix;
            if (r is SkinnedMeshRenderer { IsWhole: false } skinned)
            {
                batch.Add(skinned.GetCutPiece(-1) * world, distance);
                batch.Add(skinned.GetCutPiece(1) * world, distance);
            }
            else
            {
                batch.Add(world, distance);
            }
        }
        if (batches.Count > KeptBatches) DropEmpty();
        if (bounds == null) return;
        for (int i = 0; i < batches.Count; i++) batches[i].SortNearestFirst();
        batches.Sort(NearestFirst);
    }

    private void DropEmpty()
    {
        int kept = 0;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Count == 0 && b.IdleBuilds >= IdleBuildsBeforeDrop)
            {
                byKey.Remove((b.Mesh, b.Material));
                continue;
            }
            batches[kept++] = b;
        }
        batches.RemoveRange(kept, batches.Count - kept);
    }

    /// <summary>Copies of one mesh in one material.</summary>
    internal sealed class Batch(PrimitiveMesh mesh, Material? material, int serial)
    {
        /// <summary>The order in which batches were first met.</summary>
        public int Serial { get; } = serial;

        private float[] distances = new float[8];

        public PrimitiveMesh Mesh { get; } = mesh;

        public Material? Material { get; } = material;

        /// <summary>World matrices, transposed for raylib; the first <see cref="Count"/> are this frame's.</summary>
        public Matrix4x4[] Worlds { get; private set; } = new Matrix4x4[8];

        public int Count { get; private set; }

        /// <summary>Squared distance of the nearest copy from the eye; infinite for a batch with nothing to draw.</summary>
        public float Nearest { get; private set; } = float.PositiveInfinity;

        /// <summary>Builds in a row in which the batch drew nothing.</summary>
        public int IdleBuilds { get; private set; }

        public void Reset()
        {
            IdleBuilds = Count == 0 ? IdleBuilds + 1 : 0;
            Count = 0;
            Nearest = float.PositiveInfinity;
        }

        public void Add(Matrix4x4 world, float distanceSquared = 0f)
        {
            if (Count == Worlds.Length)
            {
                var grown = Worlds;
                Array.Resize(ref grown, Count * 2);
                Worlds = grown;
                Array.Resize(ref distances, Count * 2);
            }
            distances[Count] = distanceSquared;
            Worlds[Count++] = Matrix4x4.Transpose(world);
            if (distanceSquared < Nearest) Nearest = distanceSquared;
        }

        public void SortNearestFirst()
        {
            if (Count > 1) Array.Sort(distances, Worlds, 0, Count);
        }
    }
}
