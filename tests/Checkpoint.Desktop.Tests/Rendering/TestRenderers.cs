using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Tests.Rendering;

/// <summary>Renderers for the draw-list tests: one object each, in the headless scene, at a place and in a material.</summary>
internal static class TestRenderers
{
    public static T Renderer<T>(HeadlessHost host, PrimitiveMesh mesh, Material material, Vector3 position) where T : MeshRenderer, new()
    {
        var o = host.Engine.CreateObject(typeof(T).Name);
        o.Transform.Position = position;
        var r = o.AddComponent<T>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        return r;
    }
}
