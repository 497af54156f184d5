using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>
/// A mesh renderer whose mesh bends by blend shapes; weights run 0..100. On a primitive mesh only shape 0 means
/// something: it is the "whole" shape of a seat.
/// <list type="bullet">
/// <item>Weight 100: the primitive is drawn whole, as a plain <see cref="MeshRenderer"/> would draw it.</item>
/// <item>Below 100: the primitive is drawn cut open along its local x = 0 plane, as the two pieces that
/// <see cref="GetCutPiece"/> places: each is the primitive squashed to half its width, and as the weight falls
/// the pieces part sideways (up to 0.2 of the width each) and sag (down to 70 % of the height).</item>
/// <item>Weight 0 (the default of a new mesh): fully cut open. A seat that starts whole sets weight 100 in its scene data.</item>
/// </list>
/// Shapes 1 and above are kept for the game but change nothing on a primitive.
/// </summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    /// <summary>Blend shape weights by index.</summary>
    public float[] blendShapeWeights = new float[4];

    /// <summary>The weight (0..100) of a blend shape; 0 for an index it does not have.</summary>
    public float GetBlendShapeWeight(int index) => index >= 0 && index < blendShapeWeights.Length ? blendShapeWeights[index] : 0f;

    /// <summary>Sets the weight (0..100) of a blend shape.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        if (index < 0) return;
        if (index >= blendShapeWeights.Length) Array.Resize(ref blendShapeWeights, index + 1);
        blendShapeWeights[index] = weight;
    }

    /// <summary>How far the mesh is cut open: 0 whole (shape 0 at 100) to 1 fully open (shape 0 at 0).</summary>
    public float Opening => 1f - System.Math.Clamp(GetBlendShapeWeight(0), 0f, 100f) / 100f;

    /// <summary>True when the mesh is drawn whole, in one piece.</summary>
    public bool IsWhole => Opening <= 0f;

    /// <inheritdoc/>
    public override Bounds WorldBounds
    {
        get
        {
            if (IsWhole) return base.WorldBounds;
            return PiecesBounds(LocalToWorldMatrix);
        }
    }

    /// <summary>
    /// The axis box around both pieces of the cut-open mesh carried by <paramref name="after"/> (mesh space itself
    /// for the identity): together they reach from one piece's outer side to the other's.
    /// </summary>
    public Bounds PiecesBounds(in Matrix4x4 after)
    {
        var local = PrimitiveBounds.Of(mesh);
        var left = PrimitiveBounds.Transform(local, GetCutPiece(-1) * after);
        var right = PrimitiveBounds.Transform(local, GetCutPiece(1) * after);
        return left.Join(right);
    }

    /// <summary>
    /// Mesh space to the object's space for one piece of the cut-open mesh (<paramref name="side"/> -1 the left
    /// half, +1 the right half); draw it with <c>GetCutPiece(side) * LocalToWorldMatrix</c>.
    /// </summary>
    public Matrix4x4 GetCutPiece(int side)
    {
        float s = side < 0 ? -1f : 1f;
        float open = Opening;
        float sag = 1f - 0.3f * open;
        return Matrix4x4.CreateScale(0.5f, sag, 1f) * Matrix4x4.CreateTranslation(s * (0.25f + 0.2f * open), -0.5f * (1f - sag), 0f);
    }
}
