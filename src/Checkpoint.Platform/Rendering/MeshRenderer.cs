using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>Draws a primitive mesh with a shared material at its object's transform, while it is enabled on an active object.</summary>
public class MeshRenderer : Component
{
    /// <summary>The shape it draws.</summary>
    public PrimitiveMesh mesh = PrimitiveMesh.Cube;

    /// <summary>Shared: changing its colour changes every renderer that uses it. None draws plain white.</summary>
    public Material? sharedMaterial;

    /// <summary>Drawn in the transparent pass (after the opaque one, back to front).</summary>
    public bool IsTransparent => sharedMaterial is { IsTransparent: true };

    /// <summary>How strongly the renderer marks this object as the one to press next (0 none, 1 full); set by the game at run time, never from scene data.</summary>
    public float Highlight { get; set; }

    /// <summary>The world box around everything the renderer draws (for a cut-open skinned mesh, both pieces).</summary>
    public virtual Bounds WorldBounds => PrimitiveBounds.Transform(PrimitiveBounds.Of(mesh), LocalToWorldMatrix);

    /// <summary>Mesh space to world space: the object's lossy scale, then its world rotation, then its world position (row vectors).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        }
    }
}
