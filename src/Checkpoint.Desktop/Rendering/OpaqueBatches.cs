using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Rendering;

/// <summary>
/// Opaque renderers grouped by mesh and shared material, each group's world matrices ready for one
/// instanced draw (transposed to raylib's column layout). A cut-open skinned mesh adds its two pieces. With
/// colours per copy, the untextured materials of a mesh share one group, each copy's colour carried in the
/// bottom row of its matrix (unused by an affine transform), so a mesh takes one draw call whatever its colours.
/// Given the eye, the copies in a batch and the batches themselves come nearest first, so that the depth
/// test throws away hidden pixels before they are shaded. Rebuilt every frame without allocating once its
/// arrays have grown. With the view's scale given, a round shape small on screen goes to a batch of the coarse
/// mesh (half the segments and rings): far trees, hills and people cost a quarter of the triangles.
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

    /// <summary>
    /// On-screen size (pixels across the box's widest side) under which a round shape is drawn coarse. At that
    /// size the two meshes' outlines part by under half a pixel, and their shading by less than a step of colour.
    /// </summary>
    internal const float CoarseBelow = 48f;

    /// <summary>Size over which a coarse copy goes back to the fine mesh: the gap keeps a copy that sits near the line from switching back and forth as the camera glides.</summary>
    internal const float FineAbove = 60f;

    private readonly Dictionary<(PrimitiveMesh, bool, Material?), Batch> byKey = new();
    // the copies drawn coarse in the build before and in this one, swapped at each build
    private HashSet<MeshRenderer> wasCoarse = new(ReferenceEqualityComparer.Instance);
    private HashSet<MeshRenderer> isCoarse = new(ReferenceEqualityComparer.Instance);
    private readonly List<Batch> batches = new();
    private readonly List<MeshRenderer> highlighted = new();
    private readonly bool splitHighlighted;
    private readonly bool colourPerCopy;
    private int nextSerial;

    /// <param name="splitHighlighted">Keep renderers with a hint highlight out of the batches, in <see cref="Highlighted"/>: each of them is drawn alone with its own highlight.</param>
    /// <param name="colourPerCopy">Put each copy's material colour in its matrix's bottom row (see <see cref="Batch.ColorOf"/>) and batch untextured materials by mesh alone.</param>
    public OpaqueBatches(bool splitHighlighted = false, bool colourPerCopy = false)
    {
        this.splitHighlighted = splitHighlighted;
        this.colourPerCopy = colourPerCopy;
    }

    /// <summary>Batches made so far (dropped ones included).</summary>
    public int Made => nextSerial;

    /// <summary>The renderers of the last build with a highlight above 0, when they are kept apart.</summary>
    public List<MeshRenderer> Highlighted => highlighted;

    /// <summary>
    /// Every batch met so far: after a build with the eye, nearest first, and those with <see cref="Batch.Count"/>
    /// 0 (nothing to draw this frame) last; without it, in the order first met.
    /// </summary>
    public IReadOnlyList<Batch> Batches => batches;

    /// <summary>Copies of the last build drawn with a coarse mesh.</summary>
    public int CoarseCount => isCoarse.Count;

    /// <summary>Batches of the renderers in the order given.</summary>
    public void Build(List<MeshRenderer> opaque) => Build(opaque, null, default);

    /// <summary>
    /// Batches of the renderers; with their world boxes (<paramref name="bounds"/>, at the same indices) they are
    /// ordered nearest first by the distance of each box's centre from <paramref name="eye"/>. Given
    /// <paramref name="pixelsPerUnit"/> (pixels a unit spans at a distance of one unit: the view's height over twice
    /// the tangent of half its angle), round shapes small on screen go to coarse batches.
    /// </summary>
    public void Build(List<MeshRenderer> opaque, List<Bounds>? bounds, Vector3 eye, float pixelsPerUnit = 0f)
    {
        for (int i = 0; i < batches.Count; i++) batches[i].Reset();
        highlighted.Clear();
        (wasCoarse, isCoarse) = (isCoarse, wasCoarse);
        isCoarse.Clear();
        bool detail = bounds != null && pixelsPerUnit > 0f;
        for (int i = 0; i < opaque.Count; i++)
        {
            var r = opaque[i];
            if (splitHighlighted && r.Highlight > 0f)
            {
                highlighted.Add(r);
                continue;
            }
            var material = r.sharedMaterial;
            bool coarse = detail && HasCoarse(r.mesh) && DrawnCoarse(ScreenSize(bounds![i], eye, pixelsPerUnit), wasCoarse.Contains(r));
            if (coarse) isCoarse.Add(r);
            var key = (r.mesh, coarse, colourPerCopy && material?.Picture == null && material?.Lettering == null ? null : material);
            if (!byKey.TryGetValue(key, out var batch))
            {
                batch = new Batch(key.Item1, key.Item3, nextSerial++, coarse);
                byKey.Add(key, batch);
                batches.Add(batch);
            }
            var order = new Order(bounds != null ? Vector3.DistanceSquared(bounds[i].Center, eye) : 0f, i);
            var world = r.LocalToWorldMatrix;
            Vector3? colour = colourPerCopy ? Bytes(material?.Color ?? Color.White) : null;
            if (r is SkinnedMeshRenderer { IsWhole: false } skinned)
            {
                batch.Add(skinned.GetCutPiece(-1) * world, order, colour);
                batch.Add(skinned.GetCutPiece(1) * world, order, colour);
            }
            else
            {
                batch.Add(world, order, colour);
            }
        }
        if (batches.Count > KeptBatches) DropEmpty();
        if (bounds == null) return;
        for (int i = 0; i < batches.Count; i++) batches[i].SortNearestFirst();
        batches.Sort(NearestFirst);
    }

    /// <summary>The shapes whose coarse mesh differs from the fine one.</summary>
    internal static bool HasCoarse(PrimitiveMesh mesh) =>
        mesh is PrimitiveMesh.Sphere or PrimitiveMesh.Capsule or PrimitiveMesh.Cylinder or PrimitiveMesh.Cone;

    /// <summary>Pixels across the widest side of a box seen from <paramref name="eye"/>; infinite with the eye inside or at its edge.</summary>
    internal static float ScreenSize(in Bounds box, Vector3 eye, float pixelsPerUnit)
    {
        var e = box.Extents;
        float half = MathF.Max(e.X, MathF.Max(e.Y, e.Z));
        float distance = Vector3.Distance(box.Center, eye);
        // within the box's reach the copy may fill the view: always fine
        if (distance <= e.Length()) return float.PositiveInfinity;
        return 2f * half * pixelsPerUnit / distance;
    }

    /// <summary>Coarse under <see cref="CoarseBelow"/>; a copy coarse already stays so up to <see cref="FineAbove"/>.</summary>
    internal static bool DrawnCoarse(float screenSize, bool wasCoarse) => screenSize < (wasCoarse ? FineAbove : CoarseBelow);

    /// <summary>A colour as the lit shader gets it from a material: each channel in whole 255ths.</summary>
    private static Vector3 Bytes(Color c)
    {
        var b = c.ToRaylib();
        return new Vector3(b.R / 255f, b.G / 255f, b.B / 255f);
    }

    /// <summary>Where a copy goes in its batch: nearest first, and copies at the same distance in the order the renderers came.</summary>
    internal readonly record struct Order(float DistanceSquared, int Index) : IComparable<Order>
    {
        public int CompareTo(Order other)
        {
            int byDistance = DistanceSquared.CompareTo(other.DistanceSquared);
            return byDistance != 0 ? byDistance : Index.CompareTo(other.Index);
        }
    }

    private void DropEmpty()
    {
        int kept = 0;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Count == 0 && b.IdleBuilds >= IdleBuildsBeforeDrop)
            {
                byKey.Remove((b.Mesh, b.Coarse, b.Material));
                continue;
            }
            batches[kept++] = b;
        }
        batches.RemoveRange(kept, batches.Count - kept);
    }

    /// <summary>Copies of one mesh (fine or coarse) in one material.</summary>
    internal sealed class Batch(PrimitiveMesh mesh, Material? material, int serial, bool coarse = false)
    {
        /// <summary>Drawn with the coarse mesh of its shape.</summary>
        public bool Coarse { get; } = coarse;

        /// <summary>The order in which batches were first met.</summary>
        public int Serial { get; } = serial;

        private Order[] orders = new Order[8];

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

        public void Add(Matrix4x4 world, Order order = default, Vector3? colour = null)
        {
            if (Count == Worlds.Length)
            {
                var grown = Worlds;
                Array.Resize(ref grown, Count * 2);
                Worlds = grown;
                Array.Resize(ref orders, Count * 2);
            }
            orders[Count] = order;
            var m = Matrix4x4.Transpose(world);
            if (colour is { } c)
            {
                m.M41 = c.X;
                m.M42 = c.Y;
                m.M43 = c.Z;
            }
            Worlds[Count++] = m;
            if (order.DistanceSquared < Nearest) Nearest = order.DistanceSquared;
        }

        /// <summary>The colour a copy carries in its matrix's bottom row (with colours per copy), in raylib's bytes.</summary>
        public Raylib_cs.Color ColorOf(int i)
        {
            ref readonly var m = ref Worlds[i];
            return new Raylib_cs.Color((byte)MathF.Round(m.M41 * 255f), (byte)MathF.Round(m.M42 * 255f), (byte)MathF.Round(m.M43 * 255f), (byte)255);
        }

        /// <summary>A copy's world matrix (System.Numerics' row-vector layout), without the colour it carries.</summary>
        public Matrix4x4 WorldOf(int i)
        {
            var m = Worlds[i];
            m.M41 = m.M42 = m.M43 = 0f;
            return Matrix4x4.Transpose(m);
        }

        public void SortNearestFirst()
        {
            if (Count > 1) Array.Sort(orders, Worlds, 0, Count);
        }
    }
}
