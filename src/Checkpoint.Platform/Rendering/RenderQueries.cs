using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>
/// Lists what a frame draws: renderers, particle effects and lights that are enabled on active, live objects.
/// Opaque renderers come first in scene-tree order; transparent ones (material alpha below 1) are sorted back to
/// front by their distance from the camera (ties in tree order), to be drawn after the opaque ones.
/// With culling on, a renderer whose world box lies wholly outside the camera's view volume is left out; the
/// opaque ones left out are kept apart in <see cref="RenderList.CulledOpaque"/>, as they may still cast a shadow
/// into the view.
/// </summary>
public static class RenderQueries
{
    // a cached delegate: sorting through an IComparer would wrap it in a new delegate on every call
    private static readonly Comparison<RenderList.SortItem> BackToFront = static (a, b) =>
    {
        int byDistance = b.DistanceSquared.CompareTo(a.DistanceSquared);
        return byDistance != 0 ? byDistance : a.Order.CompareTo(b.Order);
    };

    /// <summary>Fills <paramref name="into"/> (cleared first) without allocating once its lists have grown; nothing is culled.</summary>
    public static void Collect(Engine engine, Camera? camera, RenderList into) => Collect(engine, camera, into, cull: false);

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) without allocating once its lists have grown; with
    /// <paramref name="cull"/> (and a camera) only what may show in the camera's view is listed to draw.
    /// </summary>
    public static void Collect(Engine engine, Camera? camera, RenderList into, bool cull)
    {
        into.Clear();
        var walk = new WalkState(into, cull && camera != null, camera != null ? new Frustum(camera.ViewMatrix * camera.ProjectionMatrix) : default);
        var roots = engine.Roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i].Transform, in walk);

        var eye = camera != null ? camera.Transform.Position : Vector3.Zero;
        var items = into.SortScratch;
        for (int i = 0; i < into.Transparent.Count; i++)
        {
            var r = into.Transparent[i];
            items.Add(new RenderList.SortItem(r, Vector3.DistanceSquared(r.Transform.Position, eye), i));
        }
        items.Sort(BackToFront);
        for (int i = 0; i < items.Count; i++) into.Transparent[i] = items[i].Renderer;
        items.Clear();
    }

    /// <summary>A new list of what the frame draws.</summary>
    public static RenderList Collect(Engine engine, Camera? camera)
    {
        var list = new RenderList();
        Collect(engine, camera, list);
        return list;
    }

    private readonly record struct WalkState(RenderList Into, bool Cull, Frustum View);

    private static void Walk(Transform t, in WalkState walk)
    {
        var into = walk.Into;
        var o = t.Object;
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case MeshRenderer r:
                    var box = r.WorldBounds;
                    if (walk.Cull && !walk.View.Intersects(box))
                    {
                        if (r.IsTransparent)
                        {
                            into.CulledTransparent.Add(r);
                        }
                        else
                        {
                            into.CulledOpaque.Add(r);
                            into.CulledOpaqueBounds.Add(box);
                        }
                    }
                    else if (r.IsTransparent)
                    {
                        into.Transparent.Add(r);
                    }
                    else
                    {
                        into.Opaque.Add(r);
                        into.OpaqueBounds.Add(box);
                    }
                    break;
                case ParticleEffect p when p.ParticleCount > 0:
                    into.Particles.Add(p);
                    break;
                case DirectionalLight l:
                    into.Lights.Add(l);
                    break;
            }
        }
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), in walk);
    }
}
