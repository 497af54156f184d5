using System.Numerics;
using Checkpoint.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Checkpoint.Desktop.Rendering;

/// <summary>
/// Shadows on receivers that stand still, worked out once instead of looked up for every pixel of every frame.
/// While the light's box holds still, a renderer that has not moved for a second gets its lit share, as the lit
/// shader's lookup would find it in the shadow map, stored at the light's own texels: each of our shapes is
/// convex, so the part of it that faces the light covers each texel of the light's view once. Receivers whose
/// outlines in the light's view keep apart share a layer; the layers are bands of one texture. A new receiver is
/// worked out a few rows of texels at a time within a budget a frame, and is drawn with the lookups until it is
/// done; wherever the shadow pass draws part of the map again (a caster moved), the receivers there are worked out
/// again over that part in the same frame, so what they read is always what the lookup would have found. A
/// receiver that moves takes the lookups until it has stood still again.
/// </summary>
internal sealed unsafe class StaticShadows : IDisposable
{
    /// <summary>Layers of the light's map's size side by side, and above one another; a receiver that fits in none is drawn with the lookups.</summary>
    public const int Columns = 2, Rows = 8;

    public const int MostLayers = Columns * Rows;

    /// <summary>Frames a receiver must stand still before it is worked out: what arrives and leaves at once is not.</summary>
    public const int StillFramesBeforeBaked = ShadowCasters.StillFramesBeforeStill;

    /// <summary>Texels of new receivers worked out a frame at most: the light's whole map takes about eight frames.</summary>
    public const int TexelsPerFrame = 1 << 19;

    /// <summary>
    /// Texels round a part of the map drawn again within which receivers are worked out again: the lookup's
    /// filter reaches a texel and a half past its point, and its push along the normal up to four and a half more.
    /// </summary>
    public const int ChangeMargin = 7;

    private const int Size = ShadowMap.Size;

    private readonly Dictionary<MeshRenderer, Receiver> receivers = new(ReferenceEqualityComparer.Instance);
    private readonly List<Receiver>[] layers = new List<Receiver>[MostLayers];
    private readonly Queue<Receiver> queue = new();
    private readonly List<(Receiver Receiver, MapRect Part)> again = new();
    private readonly List<MeshRenderer> gone = new();
    // what a receiver that moved or went left in its layer: drawn over with nothing at the next bake
    private readonly List<(PrimitiveMesh Mesh, Matrix4x4 World, int Layer)> erase = new();
    private readonly uint framebuffer;
    private readonly Texture2D texture;
    private Raylib_cs.Material eraser;
    private int mapDrawn = -1, frame;
    private bool active, clearAll = true;
    private Matrix4x4 box;
    private long readTotal, lookedUpTotal, bakedTexels, againTexels;
    private int activeFrames, bakedReceivers;

    public StaticShadows()
    {
        for (int i = 0; i < layers.Length; i++) layers[i] = new List<Receiver>();
        framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0) return;
        uint id = Rlgl.LoadTexture(null, Size * Columns, Size * Rows, PixelFormat.UncompressedGrayAlpha, 1);
        if (id == 0) return;
        Rlgl.FramebufferAttach(framebuffer, id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        texture = new Texture2D { Id = id, Width = Size * Columns, Height = Size * Rows, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        if (!Rlgl.FramebufferComplete(framebuffer)) return;
        // bilinear: a read between texels blends their answers as the lookup's own filter blends its texels
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
        Available = true;
    }

    /// <summary>False where the driver gave no framebuffer for it: every receiver takes the lookups.</summary>
    public bool Available { get; }

    /// <summary>The worked-out shadows: layers of the light's map's size, layer k at column k % <see cref="Columns"/> and row k / <see cref="Columns"/>; red the lit share times the coverage, green (read as alpha) the coverage.</summary>
    public Texture2D Texture => texture;

    /// <summary>
    /// Receivers worked out all told and their texels; texels worked out again where the map changed; over all
    /// frames, the reads of receivers' shadows from here and the receivers that took the lookups; the frames in use.
    /// </summary>
    public (int Receivers, long Texels, long AgainTexels, long Read, long LookedUp, int Frames) Work =>
        (bakedReceivers, bakedTexels, againTexels, readTotal, lookedUpTotal, activeFrames);

    /// <summary>Receivers that found no room in any layer (they take the lookups).</summary>
    public int NoRoom { get; private set; }

    /// <summary>Layers in use now.</summary>
    public int LayersUsed
    {
        get
        {
            int used = 0;
            for (int i = 0; i < layers.Length; i++)
            {
                if (layers[i].Count > 0) used = i + 1;
            }
            return used;
        }
    }

    /// <summary>After the shadow pass: which receivers stand still and are worked out, and where the map changed under them.</summary>
    public void Update(List<MeshRenderer> seen, List<MeshRenderer> culled, ShadowMap map)
    {
        frame++;
        active = Available && map.StillCurrent;
        if (!active) return;
        activeFrames++;
        box = map.LightViewProjection;
        if (map.Rendered != mapDrawn)
        {
            // the map was drawn whole (the box came back, or a still caster moved): everything again
            mapDrawn = map.Rendered;
            foreach (var e in receivers.Values) Unbake(e, erase: false);
            clearAll = true;
        }
        else if (map.Changed is { } changed)
        {
            foreach (var e in receivers.Values)
            {
                if (e.Layer < 0) continue;
                for (int i = 0; i < changed.Count; i++)
                {
                    // of a receiver still being worked out, only the rows done so far
                    var done = e.Ready ? e.Rect : e.Rect with { Y1 = e.NextRow };
                    var part = Grow(changed[i], ChangeMargin).Cut(done);
                    if (!part.IsEmpty) again.Add((e, part));
                }
            }
        }
        Visit(seen, map);
        Visit(culled, map);
        foreach (var pair in receivers)
        {
            if (pair.Value.Seen != frame) gone.Add(pair.Key);
        }
        for (int i = 0; i < gone.Count; i++)
        {
            Unbake(receivers[gone[i]]);
            receivers.Remove(gone[i]);
        }
        gone.Clear();
    }

    /// <summary>The layer a receiver's shadow is read from this frame; -1: it takes the lookups.</summary>
    public int LayerOf(MeshRenderer r)
    {
        if (!active) return -1;
        bool ready = receivers.TryGetValue(r, out var e) && e.Ready;
        if (ready) readTotal++;
        else lookedUpTotal++;
        return ready ? e!.Layer : -1;
    }

    /// <summary>
    /// Works out, into the layers, the parts of receivers where the map changed this frame, then receivers waiting
    /// for it, a band of rows at a time, up to <see cref="TexelsPerFrame"/>; the lit shader has this frame's light set.
    /// </summary>
    public void Bake(LitShader shader, PrimitiveMeshes meshes, ShadowMap map)
    {
        if (!active || (queue.Count == 0 && erase.Count == 0 && again.Count == 0 && !clearAll)) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.ClearColor(0, 0, 0, 0);
        if (clearAll)
        {
            Rlgl.Viewport(0, 0, Size * Columns, Size * Rows);
            Rlgl.ClearScreenBuffers();
            clearAll = false;
            erase.Clear();
        }
        Rlgl.DisableDepthTest();
        // only the faces towards the light: behind them, the same texels belong to the far side of the shape
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(box.GetDeterminant() > 0 ? 0 : 1);
        if (erase.Count > 0)
        {
            // the default shader in black: no coverage where the receiver's faces towards the light were drawn
            if (eraser.Shader.Id == 0)
            {
                eraser = RL.LoadMaterialDefault();
                eraser.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(0, 0, 0, 0);
            }
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(box));
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            for (int i = 0; i < erase.Count; i++)
            {
                LayerViewport(erase[i].Layer);
                RL.DrawMesh(meshes[erase[i].Mesh], eraser, Matrix4x4.Transpose(erase[i].World));
            }
            Rlgl.DrawRenderBatchActive();
            erase.Clear();
        }
        Rlgl.EnableScissorTest();
        for (int i = 0; i < again.Count; i++)
        {
            var (e, part) = again[i];
            if (e.Layer < 0) continue;
            Draw(shader, meshes, map, e, part);
            againTexels += part.Area;
        }
        again.Clear();
        long budget = TexelsPerFrame;
        while (budget > 0 && queue.Count > 0)
        {
            var e = queue.Peek();
            if (!e.Pending)
            {
                queue.Dequeue();
                continue;
            }
            int width = e.Rect.X1 - e.Rect.X0;
            // what a band costs is the texels the receiver covers in it, about its outline's share of its rectangle
            double covered = Math.Clamp(e.HullArea / Math.Max(e.Rect.Area, 1), 0.02, 1.0);
            int rows = (int)Math.Clamp(budget / Math.Max(width * covered, 1), 1, e.Rect.Y1 - e.NextRow);
            Draw(shader, meshes, map, e, new MapRect(e.Rect.X0, e.NextRow, e.Rect.X1, e.NextRow + rows));
            e.NextRow += rows;
            budget -= (long)(width * rows * covered);
            bakedTexels += (long)width * rows;
            if (e.NextRow < e.Rect.Y1) continue;
            e.Pending = false;
            e.Ready = true;
            bakedReceivers++;
            queue.Dequeue();
        }
        Rlgl.DisableScissorTest();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
        Rlgl.SetCullFace(1);
    }

    private static void Draw(LitShader shader, PrimitiveMeshes meshes, ShadowMap map, Receiver e, in MapRect part)
    {
        LayerViewport(e.Layer);
        Rlgl.Scissor(e.Layer % Columns * Size + part.X0, e.Layer / Columns * Size + part.Y0, part.X1 - part.X0, part.Y1 - part.Y0);
        shader.Bake(meshes[e.Mesh], e.World, map.Texture);
        Rlgl.DrawRenderBatchActive();
    }

    private static void LayerViewport(int layer) => Rlgl.Viewport(layer % Columns * Size, layer / Columns * Size, Size, Size);

    private void Visit(List<MeshRenderer> renderers, ShadowMap map)
    {
        var volume = map.Volume;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // a cut-open shape is two pieces of one mesh: it takes the lookups
            if (r is SkinnedMeshRenderer { IsWhole: false }) continue;
            int version = r.Transform.Version;
            float opening = r is SkinnedMeshRenderer s ? s.Opening : 0f;
            if (!receivers.TryGetValue(r, out var e))
            {
                if (!volume.Intersects(r.WorldBounds)) continue;
                e = new Receiver(r) { Version = version, Mesh = r.mesh, Opening = opening };
                receivers.Add(r, e);
            }
            else if (e.Version != version || e.Mesh != r.mesh || e.Opening != opening)
            {
                Unbake(e);
                e.Version = version;
                e.Mesh = r.mesh;
                e.Opening = opening;
                e.StillFrames = 0;
                e.Unplaceable = false;
            }
            e.Seen = frame;
            if (e.Layer < 0 && !e.Unplaceable && ++e.StillFrames >= StillFramesBeforeBaked) Place(e);
        }
    }

    private void Place(Receiver e)
    {
        var world = e.Renderer.LocalToWorldMatrix;
        var local = PrimitiveBounds.Of(e.Renderer.mesh);
        var rect = ShadowMap.TexelRect(local, world * box);
        if (rect.IsEmpty)
        {
            e.Unplaceable = true;
            return;
        }
        e.Rect = rect;
        e.World = world;
        e.HullCount = TexelHull(local, world * box, e.Hull);
        e.HullArea = 0;
        for (int i = 0; i < e.HullCount; i++) e.HullArea += Cross(default, e.Hull[i], e.Hull[(i + 1) % e.HullCount]) * 0.5;
        for (int k = 0; k < layers.Length; k++)
        {
            if (Collides(layers[k], e)) continue;
            layers[k].Add(e);
            e.Layer = k;
            Enqueue(e);
            return;
        }
        e.Unplaceable = true;
        NoRoom++;
    }

    /// <summary>Texels kept free between two receivers of a layer, so that a filtered read at one's edge never reaches the other.</summary>
    private const float HullGap = 2f;

    private static bool Collides(List<Receiver> layer, Receiver e)
    {
        for (int i = 0; i < layer.Count; i++)
        {
            var o = layer[i];
            if (!Grow(o.Rect, (int)HullGap).Overlaps(e.Rect)) continue;
            if (HullsMeet(o.Hull.AsSpan(0, o.HullCount), e.Hull.AsSpan(0, e.HullCount), HullGap)) return true;
        }
        return false;
    }

    private void Enqueue(Receiver e)
    {
        e.Pending = true;
        e.Ready = false;
        e.NextRow = e.Rect.Y0;
        queue.Enqueue(e);
    }

    private void Unbake(Receiver e, bool erase = true)
    {
        if (e.Layer >= 0)
        {
            layers[e.Layer].Remove(e);
            if (erase && (e.Ready || e.NextRow > e.Rect.Y0)) this.erase.Add((e.Mesh, e.World, e.Layer));
        }
        e.Layer = -1;
        e.Pending = false;
        e.Ready = false;
    }

    /// <summary>The convex outline, in texels of the light's map, of a box carried into the light's clip space; its corner count.</summary>
    internal static int TexelHull(in Bounds box, in Matrix4x4 toClip, Vector2[] hull)
    {
        Span<Vector2> points = stackalloc Vector2[8];
        for (int k = 0; k < 8; k++)
        {
            var c = Vector3.Transform(box.Corner(k), toClip);
            points[k] = new Vector2((c.X * 0.5f + 0.5f) * Size, (c.Y * 0.5f + 0.5f) * Size);
        }
        // by x, then y; then the lower and the upper chain (Andrew's monotone chain)
        for (int i = 1; i < 8; i++)
        {
            var p = points[i];
            int j = i - 1;
            while (j >= 0 && (points[j].X > p.X || (points[j].X == p.X && points[j].Y > p.Y)))
            {
                points[j + 1] = points[j];
                j--;
            }
            points[j + 1] = p;
        }
        Span<Vector2> chain = stackalloc Vector2[17];
        int n = 0;
        for (int i = 0; i < 8; i++)
        {
            while (n >= 2 && Cross(chain[n - 2], chain[n - 1], points[i]) <= 0) n--;
            chain[n++] = points[i];
        }
        for (int i = 6, lower = n + 1; i >= 0; i--)
        {
            while (n >= lower && Cross(chain[n - 2], chain[n - 1], points[i]) <= 0) n--;
            chain[n++] = points[i];
        }
        n = Math.Max(n - 1, 1);
        for (int i = 0; i < n && i < hull.Length; i++) hull[i] = chain[i];
        return Math.Min(n, hull.Length);
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    /// <summary>Whether two convex outlines come within <paramref name="gap"/> of each other (no axis of either's edges parts them by more).</summary>
    internal static bool HullsMeet(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b, float gap) =>
        !PartedAlongEdgesOf(a, a, b, gap) && !PartedAlongEdgesOf(b, a, b, gap);

    private static bool PartedAlongEdgesOf(ReadOnlySpan<Vector2> edges, ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b, float gap)
    {
        for (int i = 0; i < edges.Length; i++)
        {
            var d = edges[(i + 1) % edges.Length] - edges[i];
            if (d.LengthSquared() < 1e-12f) continue;
            var axis = Vector2.Normalize(new Vector2(-d.Y, d.X));
            var (minA, maxA) = Project(a, axis);
            var (minB, maxB) = Project(b, axis);
            if (maxA + gap < minB || maxB + gap < minA) return true;
        }
        return false;
    }

    private static (float Min, float Max) Project(ReadOnlySpan<Vector2> points, Vector2 axis)
    {
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < points.Length; i++)
        {
            float v = Vector2.Dot(points[i], axis);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        return (min, max);
    }

    private static MapRect Grow(in MapRect r, int by) =>
        new(Math.Max(r.X0 - by, 0), Math.Max(r.Y0 - by, 0), Math.Min(r.X1 + by, Size), Math.Min(r.Y1 + by, Size));

    public void Dispose()
    {
        if (texture.Id != 0) Rlgl.UnloadTexture(texture.Id);
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
    }

    private sealed class Receiver(MeshRenderer renderer)
    {
        public MeshRenderer Renderer { get; } = renderer;
        public int Version;
        public PrimitiveMesh Mesh;
        public float Opening;
        public int Seen, StillFrames;
        public int Layer = -1, NextRow;
        public MapRect Rect;
        // the pose it was worked out at, and its outline then
        public Matrix4x4 World;
        public readonly Vector2[] Hull = new Vector2[8];
        public int HullCount;
        public double HullArea;
        public bool Pending, Ready, Unplaceable;
    }
}
