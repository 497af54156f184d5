using Checkpoint.Platform;

namespace Checkpoint.Desktop.Sandbox;

/// <summary>Opens and closes the blend shape of its skinned mesh, over and over, so the cut-open look can be seen.</summary>
public sealed class SandboxCushion : Component
{
    /// <summary>Seconds for one open-and-close.</summary>
    public float period = 4f;

    protected override void OnUpdate()
    {
        if (GetComponent<SkinnedMeshRenderer>() is not { } mesh || period <= 0) return;
        float phase = (float)(Clock.Time / period % 1.0);
        mesh.SetBlendShapeWeight(0, 50f + 50f * MathF.Cos(phase * MathF.Tau));
    }
}
