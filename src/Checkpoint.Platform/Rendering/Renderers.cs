namespace Checkpoint.Platform;

/// <summary>Built-in meshes, each fitting a unit cube (the plane: 10 x 10 units, the quad 1 x 1, both facing up / back).</summary>
public enum PrimitiveMesh
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Quad,
    Cone,
}

/// <summary>Draws a primitive mesh with a shared material at its object's transform.</summary>
public class MeshRenderer : Component
{
    public PrimitiveMesh mesh = PrimitiveMesh.Cube;

    /// <summary>Shared: changing its colour changes every renderer that uses it.</summary>
    public Material? sharedMaterial;
}

/// <summary>A mesh renderer whose mesh bends by blend shapes (a seat cut open, say); weights 0..100.</summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    /// <summary>Blend shape weights by index.</summary>
    public float[] blendShapeWeights = new float[4];

    public float GetBlendShapeWeight(int index) => index >= 0 && index < blendShapeWeights.Length ? blendShapeWeights[index] : 0f;

    public void SetBlendShapeWeight(int index, float weight)
    {
        if (index < 0) return;
        if (index >= blendShapeWeights.Length) Array.Resize(ref blendShapeWeights, index + 1);
        blendShapeWeights[index] = weight;
    }
}

/// <summary>A particle effect (exhaust smoke, sparks) that plays and stops.</summary>
public sealed class ParticleEffect : Component
{
    public Color startColor = new(0.8f, 0.8f, 0.8f, 0.6f);
    public float rate = 20f;
    public float lifetime = 1.5f;
    public float speed = 1f;
    public float size = 0.3f;
    public bool playOnStart;

    public bool IsPlaying { get; private set; }

    public void Play() => IsPlaying = true;

    public void Stop() => IsPlaying = false;
}
