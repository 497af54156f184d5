using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Review;

/// <summary>One solid the frame draws: a primitive at a world matrix, in the colour of its material.</summary>
public sealed class Block
{
    internal Block(SceneObject obj, MeshRenderer? renderer, Matrix4x4 world, PrimitiveMesh mesh)
    {
        Object = obj;
        Renderer = renderer;
        World = world;
        Matrix4x4.Invert(world, out var inverse);
        Inverse = inverse;
        Mesh = mesh;
        Bounds = PrimitiveBounds.Transform(PrimitiveBounds.Of(mesh), world);
    }

    /// <summary>The renderer that draws it (a cut-open seat gives two blocks of one renderer); null for a part that draws nothing of its own and stands in by its collider.</summary>
    public MeshRenderer? Renderer { get; }

    /// <summary>The object it is drawn for.</summary>
    public SceneObject Object { get; }

    /// <summary>A box standing in for an object that draws nothing itself (a window pane's collider).</summary>
    public static Block OfBox(SceneObject obj, Bounds box) =>
        new(obj, null, Matrix4x4.CreateScale(box.Size) * Matrix4x4.CreateTranslation(box.Center), PrimitiveMesh.Cube);

    /// <summary>Mesh space to world space.</summary>
    public Matrix4x4 World { get; }

    /// <summary>World space to mesh space.</summary>
    public Matrix4x4 Inverse { get; }

    /// <summary>The primitive it draws.</summary>
    public PrimitiveMesh Mesh { get; }

    /// <summary>Its world box.</summary>
    public Bounds Bounds { get; }

    /// <summary>The colour it is drawn in (white without a material).</summary>
    public Color Color => Renderer?.sharedMaterial?.Color ?? Color.White;

    /// <summary>The material it is drawn with, if any.</summary>
    public Material? Material => Renderer?.sharedMaterial;

    /// <summary>Where the ray first meets its surface (a distance along the unit direction), or null; 0 for a ray that starts inside it.</summary>
    public float? Hit(Vector3 from, Vector3 direction, float reach)
    {
        if (!SlabHit(Bounds, from, direction, reach)) return null;
        var o = Vector3.Transform(from, Inverse);
        // a view that starts inside a solid (a camera in a seat's back) is blocked by it from the start
        if (PrimitiveShape.Contains(Mesh, o)) return 0f;
        var d = Vector3.TransformNormal(direction, Inverse);
        // the mesh-space parameter is the world one: the direction was carried through the same matrix
        return PrimitiveShape.Hit(Mesh, o, d) is float t && t <= reach ? t : null;
    }

    /// <summary>True when the world point lies inside the solid.</summary>
    public bool Contains(Vector3 world) => Bounds.Contains(world) && PrimitiveShape.Contains(Mesh, Vector3.Transform(world, Inverse));

    private static bool SlabHit(in Bounds b, Vector3 o, Vector3 d, float reach)
    {
        var min = b.Min;
        var max = b.Max;
        float enter = 0f, exit = reach;
        for (int axis = 0; axis < 3; axis++)
        {
            float p = o[axis], v = d[axis];
            if (MathF.Abs(v) < 1e-12f)
            {
                if (p < min[axis] || p > max[axis]) return false;
                continue;
            }
            float t1 = (min[axis] - p) / v, t2 = (max[axis] - p) / v;
            if (t1 > t2) (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            exit = MathF.Min(exit, t2);
            if (enter > exit) return false;
        }
        return true;
    }

    /// <inheritdoc/>
    public override string ToString() => Object.Path;
}

/// <summary>
/// The opaque solids of a scene as the frame draws them, for tests of what the camera sees: the first solid a
/// ray meets, and the solids under an object. Transparent renderers (glass, the hint's glow) let the eye
/// through; a seat cut open is its two pieces.
/// </summary>
public sealed class SceneBlocks
{
    private readonly List<Block> blocks = [];

    private readonly Func<SceneObject, bool>? skip;

    /// <summary>
    /// The drawn opaque solids under <paramref name="roots"/> (active objects, enabled renderers), leaving out
    /// every object for which <paramref name="skip"/> holds and everything under it.
    /// </summary>
    public SceneBlocks(IEnumerable<SceneObject> roots, Func<SceneObject, bool>? skip = null)
    {
        this.skip = skip;
        foreach (var root in roots) Collect(root.Transform);
    }

    /// <summary>Every solid, in scene-tree order.</summary>
    public IReadOnlyList<Block> All => blocks;

    /// <summary>The solids of <paramref name="obj"/> and everything under it.</summary>
    public IEnumerable<Block> Under(SceneObject obj) => blocks.Where(b => b.Object == obj || b.Object.Transform.IsChildOf(obj.Transform));

    /// <summary>The first solid the ray meets within <paramref name="reach"/>, and how far along it.</summary>
    public (Block? Block, float Distance) FirstHit(Vector3 from, Vector3 direction, float reach = 100f)
    {
        Block? best = null;
        float nearest = reach;
        foreach (var b in blocks)
        {
            if (b.Hit(from, direction, nearest) is float t && t < nearest)
            {
                nearest = t;
                best = b;
            }
        }
        return (best, nearest);
    }

    private void Collect(Transform t)
    {
        var o = t.Object;
        if (!o.ActiveSelf || o.IsDestroyed || (skip != null && skip(o))) return;
        foreach (var c in o.Components)
        {
            if (c is not MeshRenderer r || !r.Enabled || r.IsDestroyed || r.IsTransparent) continue;
            var world = r.LocalToWorldMatrix;
            if (r is SkinnedMeshRenderer { IsWhole: false } cut)
            {
                blocks.Add(new Block(o, r, cut.GetCutPiece(-1) * world, r.mesh));
                blocks.Add(new Block(o, r, cut.GetCutPiece(1) * world, r.mesh));
            }
            else
            {
                blocks.Add(new Block(o, r, world, r.mesh));
            }
        }
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
    }
}
