namespace Checkpoint.Platform;

/// <summary>What one frame draws, as <see cref="RenderQueries.Collect(Engine, Camera?, RenderList)"/> fills it; reused frame after frame.</summary>
public sealed class RenderList
{
    internal readonly List<SortItem> SortScratch = new();

    /// <summary>Opaque renderers in scene-tree order.</summary>
    public List<MeshRenderer> Opaque { get; } = new();

    /// <summary>The world box of each of <see cref="Opaque"/>, at the same index.</summary>
    public List<Bounds> OpaqueBounds { get; } = new();

    /// <summary>Opaque renderers left out by culling, in scene-tree order: not drawn, but they may cast shadows into the view.</summary>
    public List<MeshRenderer> CulledOpaque { get; } = new();

    /// <summary>The world box of each of <see cref="CulledOpaque"/>, at the same index.</summary>
    public List<Bounds> CulledOpaqueBounds { get; } = new();

    /// <summary>Transparent renderers left out by culling, in scene-tree order.</summary>
    public List<MeshRenderer> CulledTransparent { get; } = new();

    /// <summary>Renderers, opaque and transparent, left out by culling.</summary>
    public int CulledCount => CulledOpaque.Count + CulledTransparent.Count;

    /// <summary>Transparent renderers, farthest from the camera first.</summary>
    public List<MeshRenderer> Transparent { get; } = new();

    /// <summary>Particle effects with particles in the air, in scene-tree order.</summary>
    public List<ParticleEffect> Particles { get; } = new();

    /// <summary>Enabled directional lights on active objects, in scene-tree order.</summary>
    public List<DirectionalLight> Lights { get; } = new();

    /// <summary>Empties the list for the next frame, keeping its storage.</summary>
    public void Clear()
    {
        Opaque.Clear();
        OpaqueBounds.Clear();
        CulledOpaque.Clear();
        CulledOpaqueBounds.Clear();
        CulledTransparent.Clear();
        Transparent.Clear();
        Particles.Clear();
        Lights.Clear();
        SortScratch.Clear();
    }

    internal readonly record struct SortItem(MeshRenderer Renderer, float DistanceSquared, int Order);
}
